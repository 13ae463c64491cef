using Hearthwood.Engine;

namespace ZarnGames.Utils;

/// <summary>Small stateless operations on transforms, scene objects and lists.</summary>
public static class ExtensionMethods
{
    /// <summary>The vector with each given coordinate replaced.</summary>
    public static Vector3 GetAxisPosition(this Vector3 vector, float? x = null, float? y = null, float? z = null) =>
        new(x ?? vector.X, y ?? vector.Y, z ?? vector.Z);

    /// <summary>Replaces the given coordinates of the world position.</summary>
    public static void ChangeAxisPos(this Transform transform, float? x = null, float? y = null, float? z = null) =>
        transform.position = transform.position.GetAxisPosition(x, y, z);

    /// <summary>Drops the world position onto the ground plane (y = 0).</summary>
    public static void ChangeAxisPosFlat(this Transform transform) => transform.ChangeAxisPos(y: 0f);

    /// <summary>Unit vector from source to target; zero when they (nearly) coincide.</summary>
    public static Vector3 GetDirectionBetween(this Transform source, Transform target)
    {
        var offset = target.position - source.position;
        var distance = offset.Length();
        return distance <= 0.00001f ? Vector3.Zero : offset / distance;
    }

    public static void ResetTransformation(this Transform transform)
    {
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    /// <summary>Copies a template at a world pose and parents it there, keeping that pose.</summary>
    public static void SpawnAndSetParent(this Transform transform, Transform parent, SceneObject go, Vector3 pos, Quaternion rotation)
    {
        var copy = SceneObject.Instantiate(go, pos, rotation);
        copy.transform.SetParent(parent, true);
    }

    /// <summary>Destroys every child, last first.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        for (var i = transform.childCount - 1; i >= 0; i--)
            SceneObject.Destroy(transform.GetChild(i).gameObject);
    }

    /// <summary>Re-parents every child of one object to another, keeping world positions.</summary>
    public static void MoveChildren(this SceneObject from, SceneObject to)
    {
        // Snapshot first: each move shrinks the child list being read.
        var children = new Transform[from.transform.childCount];
        for (var i = 0; i < children.Length; i++) children[i] = from.transform.GetChild(i);
        foreach (var child in children) child.SetParent(to.transform, true);
    }

    public static T GetOrAddComponent<T>(this SceneObject gameObject) where T : Component, new() =>
        gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    public static bool HasComponent<T>(this SceneObject gameObject) where T : class => gameObject.GetComponent<T>() != null;

    /// <summary>A new list with the items from last to first.</summary>
    public static List<T> GetReversedListMembers<T>(this List<T> list)
    {
        var reversed = new List<T>(list);
        reversed.Reverse();
        return reversed;
    }

    /// <summary>A new list sorted by distance from the centre, nearest first; ties keep their order.</summary>
    public static List<Transform> OrderByDistance(this List<Transform> list, Transform center)
    {
        var from = center.position;
        return list.OrderBy(t => Vector3.Distance(from, t.position)).ToList();
    }

    public static T GetRandomItemFromList<T>(this List<T> list) => list[Rng.Range(0, list.Count)];

    /// <summary>
    /// Shuffles in place (Fisher-Yates over every position), drawing from the shared generator so
    /// that a seeded run shuffles alike every time.
    /// </summary>
    public static void ShuffleList<T>(this List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = Rng.Range(0, i + 1);
            (list[j], list[i]) = (list[i], list[j]);
        }
    }

    /// <summary>Removes and returns the item at a random index.</summary>
    public static T RemoveRandom<T>(this List<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        var index = Rng.Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }
}
