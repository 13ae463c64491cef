using Hearthwood.Engine;

/// <summary>
/// How many objects scenery makes when its scene is created, counting scatters and fences inside
/// the templates it copies: a scatter of fields that each scatter fields multiplies, and each
/// limit alone would not see it.
/// </summary>
internal static class SceneryBudget
{
    /// <summary>Most objects one scatter or fence may make, everything inside its copies included.</summary>
    public const int MaxObjects = 200_000;

    /// <summary>Objects in a tree, and those its scatters and fences make; each template is counted once per question.</summary>
    public static double ObjectsIn(SceneObject? root, Dictionary<SceneObject, double> known)
    {
        if (root == null) return 0;
        if (known.TryGetValue(root, out var count)) return count;
        count = 0;
        var pending = new Stack<Transform>();
        pending.Push(root.transform);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            count++;
            foreach (var scatter in node.gameObject.GetComponents<SceneryScatter>()) count += scatter.ObjectsMade(known);
            foreach (var fence in node.gameObject.GetComponents<FenceLine>()) count += fence.ObjectsMade(known);
            for (var i = 0; i < node.childCount; i++) pending.Push(node.GetChild(i));
        }
        known[root] = count;
        return count;
    }
}
