using Hearthwood.Engine;

/// <summary>A manager reachable through a static reference; the last one created wins.</summary>
public abstract class StaticInstance<T> : Behaviour where T : StaticInstance<T>
{
    private static LiveRef<T> _instance;

    public static T? Instance
    {
        get => _instance.Value;
        protected set => _instance.Value = value;
    }

    protected override void Awake() => Instance = (T)this;

    protected override void OnApplicationQuit()
    {
        Instance = null;
        SceneObject.Destroy(gameObject);
    }
}
