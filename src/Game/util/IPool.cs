namespace SO.ObjectPoolButBetter;

/// <summary>A source of reusable items: pull one out, push it back.</summary>
public interface IPool<T>
{
    T Pull();
    void Push(T t);
}
