namespace Hearthwood.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    // Membership apart from the order: asking the list itself made a load of n roots take n² steps.
    private readonly HashSet<SceneObject> _rootSet = new(ReferenceEqualityComparer.Instance);
    private bool _unloading;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    /// <summary>
    /// A digest (SHA-256, hex) of the content files this scene was built from: its own file and
    /// every template and data asset it used, nested ones too. Any edit to one of them changes it;
    /// empty for a scene built in code.
    /// </summary>
    public string contentDigest { get; internal set; } = "";
    internal bool IsBuilding { get; set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates an empty named object at the root of this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(name);
        o.SetSceneRecursive(this);
        _roots.Add(o);
        _rootSet.Add(o);
        HierarchyVersion.Changed();
        if (!IsBuilding) o.Awaken();
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_rootSet.Add(o)) return;
        _roots.Add(o);
        HierarchyVersion.Changed();
    }

    /// <summary>
    /// The scene is being unloaded: its roots leave the list all at once at <see cref="EndUnload"/>
    /// instead of one by one from its front, which took n² steps for n roots. Until then the list
    /// still holds those already destroyed, which no query returns.
    /// </summary>
    internal void BeginUnload() => _unloading = true;

    internal void EndUnload()
    {
        _roots.Clear();
        _rootSet.Clear();
        _unloading = false;
        HierarchyVersion.Changed();
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!_rootSet.Remove(o)) return;
        if (!_unloading) _roots.Remove(o);
        HierarchyVersion.Changed();
    }

    internal void OnRootsChanged(Transform t)
    {
        if (t.parent == null) AddRoot(t.gameObject);
        else RemoveRoot(t.gameObject);
    }

    public override string ToString() => $"{buildIndex}:{name}";
}
