using Hearthwood.Engine;

/// <summary>A manager reachable through a static reference; the last one created wins.</summary>
public abstract class StaticInstance<T> : Behaviour where T : StaticInstance<T>
{
    protected static InstanceSlot<T> Slot;

    public static T? Instance => Slot.Value;

    protected override void Awake() => Slot.KeepLast((T)this);

    protected override void OnApplicationQuit()
    {
        Slot.Clear();
        SceneObject.Destroy(gameObject);
    }
}
