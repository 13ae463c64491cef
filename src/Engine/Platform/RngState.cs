using System.Runtime.CompilerServices;

namespace Hearthwood.Engine;

/// <summary>
/// The whole state of the shared generator (xorshift128) as a value. Drawing from a copy leaves the
/// shared stream alone, so a caller can draw ahead in registers and then hand back, through
/// <see cref="Rng.state"/>, the copy that stands where the stream should go on.
/// </summary>
public struct RngState
{
    // 1 / (2^23 - 1) in single precision: multiplying by it gives the same float as dividing by
    // 2^23 - 1 for every 23-bit draw (a test checks all of them), and a multiply is far cheaper.
    private const float UnitScale = 1f / 0x7FFFFF;

    private uint _x, _y, _z, _w;

    public static RngState FromSeed(int seed)
    {
        // Spread the seed over the state with a linear congruential step, as a generator of this kind expects.
        var state = new RngState { _x = (uint)seed };
        state._y = state._x * 1812433253u + 1;
        state._z = state._y * 1812433253u + 1;
        state._w = state._z * 1812433253u + 1;
        return state;
    }

    /// <summary>The next raw 32-bit draw.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextBits()
    {
        var t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>An integer in [minInclusive, maxExclusive); the minimum, drawing nothing, when the range is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NextRange(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)(maxExclusive - minInclusive);
        return (int)(minInclusive + NextBits() % span);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextRange(float min, float max) => min + (max - min) * NextValue();

    /// <summary>A value in [0, 1], both ends included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextValue() => UnitFromBits(NextBits() & 0x7FFFFF);

    /// <summary>The value in [0, 1] of a 23-bit draw: <paramref name="bits"/> / (2^23 - 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float UnitFromBits(uint bits) => bits * UnitScale;
}
