using Hearthwood.Engine;

namespace SO.ObjectPoolButBetter;

/// <summary>
/// A pool of components of one template on a stack: the most recently returned item goes out first,
/// and an empty stack makes a new copy. Items return themselves through the callback that each pull
/// hands them.
/// </summary>
public class ObjectPoolZarn<T> : IPool<T> where T : Component, IPoolable<T>
{
    private readonly Action<T>? pullObject;
    private readonly Action<T>? pushObject;
    private readonly Stack<T> pooledObjects;
    private readonly SceneObject template;

    // Items on the stack. Push deactivates its item, and an item's disable hook returns it again;
    // this set absorbs that second return (and any other return of an idle item), so each idle item
    // is on the stack once.
    private readonly HashSet<T> idle = new(ReferenceEqualityComparer.Instance);

    // One callback for every pull, so handing it out allocates nothing.
    private readonly Action<T> returnToThisPool;

    public ObjectPoolZarn(SceneObject template, int count)
        : this(template, null, null, count)
    {
    }

    public ObjectPoolZarn(SceneObject template, Action<T>? pullObject, Action<T>? pushObject, int count)
    {
        pooledObjects = new Stack<T>(Math.Max(count, 0));
        this.template = template;
        this.pullObject = pullObject;
        this.pushObject = pushObject;
        returnToThisPool = Push;
        Spawn(count);
    }

    public int PooledCount => pooledObjects.Count;

    public virtual T Pull()
    {
        var t = TakeIdle() ?? Create();
        t.gameObject.SetActive(true);
        t.Initialize(returnToThisPool);
        pullObject?.Invoke(t);
        return t;
    }

    public T Pull(Vector3 position)
    {
        var t = Pull();
        t.transform.position = position;
        return t;
    }

    public T Pull(Vector3 position, Quaternion rotation)
    {
        var t = Pull();
        t.transform.position = position;
        t.transform.rotation = rotation;
        return t;
    }

    public SceneObject PullSceneObject() => Pull().gameObject;

    public SceneObject PullSceneObject(Vector3 position) => Pull(position).gameObject;

    public SceneObject PullSceneObject(Vector3 position, Quaternion rotation) => Pull(position, rotation).gameObject;

    public virtual void Push(T t)
    {
        // An item whose scene unloads (or that is destroyed in use) disables on its way out; it is
        // gone for good, so it is neither kept for a later pull nor shown to the push callback.
        if (!t.IsAlive() || t.isBeingDestroyed) return;
        if (!idle.Add(t)) return;
        pooledObjects.Push(t);
        pushObject?.Invoke(t);
        t.gameObject.SetActive(false);
    }

    // Pre-spawned items get no return callback and no push callback.
    private void Spawn(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var t = Create();
            idle.Add(t);
            pooledObjects.Push(t);
            t.gameObject.SetActive(false);
        }
    }

    /// <summary>The most recently returned item that still exists; items destroyed while idle are dropped.</summary>
    private T? TakeIdle()
    {
        while (pooledObjects.TryPop(out var t))
        {
            idle.Remove(t);
            if (t.IsAlive()) return t;
        }
        return null;
    }

    private T Create() => SceneObject.Instantiate(template).GetComponent<T>()!;
}
