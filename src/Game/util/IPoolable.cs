namespace SO.ObjectPoolButBetter;

/// <summary>An item that knows the way back to the pool that handed it out.</summary>
public interface IPoolable<T>
{
    void Initialize(Action<T> returnAction);
    void ReturnToPool();
}
