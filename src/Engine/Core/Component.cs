namespace Hearthwood.Engine;

/// <summary>Something attached to a scene object. Hooks live on <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private SceneObject? _gameObject;

    // The throw lives in its own method so this getter, read everywhere each frame, can be inlined.
    public SceneObject gameObject => _gameObject ?? NotAttached();
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    internal bool IsDestroyed { get; private set; }

    /// <summary>This component when it is a behaviour: a field read where the contact step's inner loop would otherwise cast.</summary>
    internal Behaviour? AsBehaviour { get; private protected set; }
    private bool _beingRemoved;

    /// <summary>True from the start of this component's destruction, alone or with its object.</summary>
    public bool isBeingDestroyed => _beingRemoved || (_gameObject?.isBeingDestroyed ?? false);

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal static Component Create(Type type, SceneObject owner)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c._gameObject = owner;
        return c;
    }

    /// <summary>The object became active in the hierarchy (or the component was added to an active one).</summary>
    internal virtual void OnObjectActivated() { }

    internal virtual void OnObjectDeactivated() { }

    /// <summary>
    /// The object entered a scene (loaded with it or copied into it), active or not: what the
    /// component will need in play can be made now, at the load, rather than in some later frame.
    /// </summary>
    internal virtual void EnteredScene() { }

    /// <summary>
    /// Counts the components destroyed so far: code that keeps a list of components can tell by it
    /// that none of them can have gone since it last looked.
    /// </summary>
    public static int destructions { get; private set; }

    internal virtual void DestroyInternal()
    {
        IsDestroyed = true;
        destructions++;
        _gameObject?.ComponentDestroyed();
        if (_gameObject != null) HierarchyVersion.Changed(_gameObject);
        else HierarchyVersion.Changed();
    }

    internal void RemoveFromOwner()
    {
        if (IsDestroyed) return;
        _beingRemoved = true;
        var owner = _gameObject;
        if (owner is { activeInHierarchy: true }) OnObjectDeactivated();
        DestroyInternal();
        owner?.RemoveComponent(this);
    }

    /// <summary>A pooled copy's component comes back undestroyed; its fields are the pool's to restore.</summary>
    internal void Revive()
    {
        IsDestroyed = false;
        _beingRemoved = false;
    }

    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";

    /// <summary>Writes what <see cref="ToString"/> says into the span, without making a string (log lines name their component every frame).</summary>
    internal bool TryDescribe(Span<char> into, out int written) => _gameObject == null
        ? into.TryWrite($"{GetType().Name}", out written)
        : into.TryWrite($"{_gameObject.name} ({GetType().Name})", out written);
}
