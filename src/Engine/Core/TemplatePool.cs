using System.Reflection;

namespace Hearthwood.Engine;

/// <summary>
/// Copies of the templates that content marks <c>"pool": true</c>, kept after their destruction
/// and handed out again by <see cref="SceneObject.Instantiate(SceneObject)"/>, so what a game makes
/// and throws away by the hundred (drops, made items) costs no allocation once the pool has grown.
/// A destroyed copy runs every hook a destroyed object runs and reads not alive; it is handed out
/// again only after a whole frame in which it was dead, so the engine's systems have let go of it,
/// and then with the name, tag, flags, pose and component fields it had when it was first copied,
/// running Awake, OnEnable and Start as a new copy does.
/// </summary>
internal static class TemplatePool
{
    private static readonly Dictionary<SceneObject, Pool> Pools = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();

    // The last frame that ran to its end: a copy retired in frame R waits until frame R + 1 has.
    private static int _framesEnded = -1;

    public static void FrameEnded() => _framesEnded = Time.frameCount;

    /// <summary>A copy of the template: a pooled one made fresh again when one is ready, else a new one.</summary>
    public static SceneObject CopyOf(SceneObject template)
    {
        if (!IsPoolRoot(template)) return ObjectCloner.Clone(template);
        var pool = PoolOf(template);
        if (!pool.canPool) return ObjectCloner.Clone(template);
        if (pool.free.Count > 0 && pool.free.Peek().retiredFrame < _framesEnded)
        {
            var reused = pool.free.Dequeue();
            reused.Revive();
            return reused.root;
        }
        var copy = ObjectCloner.Clone(template);
        copy.PoolCopy = new PooledCopy(pool, copy);
        return copy;
    }

    /// <summary>
    /// Makes the copies each pooled template asks to have ready, for the templates that have no pool
    /// yet: a level's first drops and made items then come from the pool, not from new trees.
    /// </summary>
    public static void FillReady(IEnumerable<SceneObject> templates)
    {
        foreach (var template in templates)
        {
            if (template.PoolReady == 0 || !IsPoolRoot(template) || Pools.ContainsKey(template)) continue;
            var pool = PoolOf(template);
            if (!pool.canPool) continue;
            for (var i = 0; i < template.PoolReady; i++)
            {
                var copy = ObjectCloner.Clone(template);
                copy.PoolCopy = new PooledCopy(pool, copy);
                copy.PoolCopy.MadeAhead();
            }
        }
    }

    private static bool IsPoolRoot(SceneObject template) => template.Poolable && template.scene == null && template.transform.parent == null;

    private static Pool PoolOf(SceneObject template)
    {
        if (Pools.TryGetValue(template, out var pool)) return pool;
        pool = new Pool(Refusal(template) == null);
        Pools[template] = pool;
        return pool;
    }

    /// <summary>
    /// Why copies of this tree could not be made fresh again, or null when they can: a component
    /// field holding a list, an array or another object of its own would keep what the last copy
    /// did to it.
    /// </summary>
    public static string? Refusal(SceneObject template)
    {
        foreach (var node in PooledCopy.PreOrder(template))
            foreach (var c in node.Components)
                foreach (var f in FieldsOf(c.GetType()))
                {
                    var value = f.GetValue(c);
                    if (value == null || IsShared(value)) continue;
                    return $"{c.GetType().Name}.{f.Name} on '{node.name}' holds a {value.GetType().Name}, which a reused copy would keep as the last one left it";
                }
        return null;
    }

    // Values a copy shares or holds by value: restoring them restores the copy's state exactly.
    private static bool IsShared(object value) =>
        value.GetType().IsValueType || value is string or SceneObject or Transform or Component or DataAsset or Delegate or Type;

    /// <summary>Every instance field a component type adds to the engine's base classes, whose own state is reset by hand.</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldsByType.TryGetValue(type, out var fields)) return fields;
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        fields = list.ToArray();
        FieldsByType[type] = fields;
        return fields;
    }

    /// <summary>Forgets every pool: the templates they copy are gone (a content reload or a fresh engine).</summary>
    public static void Reset()
    {
        foreach (var pool in Pools.Values) pool.current = false;
        Pools.Clear();
        _framesEnded = -1;
    }

    internal sealed class Pool(bool canPool)
    {
        public readonly bool canPool = canPool;
        public bool current = true;

        // In the order they were destroyed, so the one at the front has waited longest.
        public readonly Queue<PooledCopy> free = new();
    }
}
