/// <summary>A manager of which the first live one wins; a later duplicate removes its own object.</summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    protected override void Awake() => Slot.KeepFirstOrRemove((T)this);
}
