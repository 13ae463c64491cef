namespace Hearthwood.Engine;

/// <summary>
/// Counts changes to what an object-tree query can see: scenes loaded or unloaded, roots, children
/// and their order, components added or destroyed, objects activated, deactivated or destroyed.
/// A query whose answer was worked out at the current count can hand that answer out again, and a
/// root whose tree has not changed since (its <see cref="SceneObject.treeStamp"/>) keeps its part of it.
/// </summary>
internal static class HierarchyVersion
{
    public static long current { get; private set; } = 1;

    /// <summary>A change to which trees there are: scenes loaded or unloaded, roots added or removed.</summary>
    public static void Changed() => current++;

    /// <summary>A change inside the tree that holds the object; that tree's root takes the new count.</summary>
    public static void Changed(SceneObject inTree)
    {
        current++;
        inTree.transform.root.gameObject.treeStamp = current;
    }
}
