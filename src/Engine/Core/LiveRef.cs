namespace Hearthwood.Engine;

/// <summary>A registry slot that reads empty once the component it holds is no longer alive.</summary>
public struct LiveRef<T> where T : Component
{
    private T? _value;

    public T? Value
    {
        readonly get => _value.IsAlive() ? _value : null;
        set => _value = value;
    }

    public readonly bool HasValue => _value.IsAlive();
}
