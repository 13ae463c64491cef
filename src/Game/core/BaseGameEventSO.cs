using Hearthwood.Engine;

/// <summary>Base of data-asset events that carry one value.</summary>
public abstract class BaseGameEventSO<T> : DataAsset
{
    public Action<T>? GameEvent { get; set; }

    public virtual void InvokeEvent(T value) => GameEvent?.Invoke(value);
}
