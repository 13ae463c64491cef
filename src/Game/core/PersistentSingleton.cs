using Hearthwood.Engine;

/// <summary>A singleton that outlives the scene that created it.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : PersistentSingleton<T>
{
    protected override void Awake()
    {
        base.Awake();
        if (Instance == this) SceneObject.DontDestroyOnLoad(gameObject);
    }
}
