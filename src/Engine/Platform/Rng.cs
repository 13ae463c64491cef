using System.Runtime.CompilerServices;

namespace Hearthwood.Engine;

/// <summary>
/// The one shared random generator (xorshift128), deterministic for a seed. Everything that draws
/// from it draws in order, so a run with the same seed and input repeats exactly.
/// </summary>
public static class Rng
{
    // 1 / (2^23 - 1) in single precision: multiplying by it gives the same float as dividing by
    // 2^23 - 1 for every 23-bit draw (a test checks all of them), and a multiply is far cheaper.
    private const float UnitScale = 1f / 0x7FFFFF;

    // Field initialisers rather than a static constructor: the type stays free to initialise early,
    // so the compiled draws carry no initialisation check.
    private static uint _x = (uint)Environment.TickCount;
    private static uint _y = _x * 1812433253u + 1;
    private static uint _z = _y * 1812433253u + 1;
    private static uint _w = _z * 1812433253u + 1;

    public static void InitState(int seed)
    {
        // Spread the seed over the state with a linear congruential step, as a generator of this kind expects.
        _x = (uint)seed;
        _y = _x * 1812433253u + 1;
        _z = _y * 1812433253u + 1;
        _w = _z * 1812433253u + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Next()
    {
        var t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>An integer in [minInclusive, maxExclusive); the minimum when the range is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)(maxExclusive - minInclusive);
        return (int)(minInclusive + Next() % span);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => UnitFromBits(Next() & 0x7FFFFF);
    }

    /// <summary>The value in [0, 1] of a 23-bit draw: <paramref name="bits"/> / (2^23 - 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float UnitFromBits(uint bits) => bits * UnitScale;

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
