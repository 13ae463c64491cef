namespace Shared;

/// <summary>
/// The tests' one way to say "this value, give or take": floats within a range, vectors within a
/// distance. Tests that need it tighter than the default pass their own tolerance.
/// </summary>
public static class Closeness
{
    public const float DefaultTolerance = 1e-3f;

    public static void Near(float expected, float actual, float tolerance = DefaultTolerance) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = DefaultTolerance) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = DefaultTolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
