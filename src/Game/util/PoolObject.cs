using Hearthwood.Engine;

namespace SO.ObjectPoolButBetter;

/// <summary>The simplest pooled item: deactivating it by any means sends it back to its pool.</summary>
public class PoolObject : Behaviour, IPoolable<PoolObject>
{
    private Action<PoolObject>? returnToPool;

    public virtual void Initialize(Action<PoolObject> returnAction) => returnToPool = returnAction;

    public virtual void ReturnToPool() => returnToPool?.Invoke(this);

    protected override void OnDisable() => ReturnToPool();
}
