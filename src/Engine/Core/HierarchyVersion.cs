namespace Hearthwood.Engine;

/// <summary>
/// Counts changes to what an object-tree query can see: scenes loaded or unloaded, roots, children
/// and their order, components added or destroyed, objects activated, deactivated or destroyed.
/// A query whose answer was worked out at the current count can hand that answer out again.
/// </summary>
internal static class HierarchyVersion
{
    public static long current { get; private set; } = 1;

    public static void Changed() => current++;
}
