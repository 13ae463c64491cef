using Hearthwood.Engine;

/// <summary>A manager of which the first live one wins; a later duplicate removes its own object.</summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    protected override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        Instance = (T)this;
    }
}
