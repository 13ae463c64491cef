using System.Runtime.CompilerServices;

namespace Hearthwood.Engine;

/// <summary>
/// The one shared random generator (xorshift128), deterministic for a seed. Everything that draws
/// from it draws in order, so a run with the same seed and input repeats exactly.
/// </summary>
public static class Rng
{
    // A field initialiser rather than a static constructor: the type stays free to initialise
    // early, so compiled draws carry no initialisation check.
    private static RngState _state = RngState.FromSeed(Environment.TickCount);

    /// <summary>
    /// The generator's state: saving it and setting it back later repeats the draws made between.
    /// </summary>
    public static RngState state
    {
        get => _state;
        set => _state = value;
    }

    public static void InitState(int seed) => _state = RngState.FromSeed(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); the minimum when the range is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Range(int minInclusive, int maxExclusive) => _state.NextRange(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Range(float min, float max) => _state.NextRange(min, max);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _state.NextValue();
    }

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
