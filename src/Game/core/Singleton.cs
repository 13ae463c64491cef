/// <summary>A manager of which the first live one wins; a later duplicate removes its own object.</summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    protected override void Awake() => Registered = Slot.KeepFirstOrRemove((T)this);

    /// <summary>This one holds the slot (set at creation).</summary>
    protected bool Registered { get; private set; }
}
