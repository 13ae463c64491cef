namespace Hearthwood.Engine;

/// <summary>An object of a scene: name, tag, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeFlag;

    // Layout and pointer raycasts ask every UI object for these two each frame; the answers hold
    // until a component is added, removed or destroyed here.
    private int _componentsVersion;
    private int _lookupVersion = -1;
    private RectTransform? _rectTransform;
    private Canvas? _canvas;

    // The contact step asks each object in a contact, every step, whether any of its behaviours
    // has a trigger hook at all; most scenery has none. Kept the same way as the two above.
    private int _triggerHooksVersion = -1;
    private bool _hasTriggerEnter, _hasTriggerStay, _hasTriggerExit;
    // Where the components with a stay hook are in the list, kept the same way.
    private List<int>? _stayHooks;

    /// <summary>On a root: the change count when something in its tree last changed.</summary>
    internal long treeStamp;

    // A change of the flag changes what tree queries see.
    private bool _activeInHierarchy
    {
        get => _activeFlag;
        set
        {
            if (_activeFlag == value) return;
            _activeFlag = value;
            HierarchyVersion.Changed(this);
        }
    }

    public SceneObject(string name = "New Object")
    {
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }
    public string tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            tagChanges++;
        }
    }

    private string _tag = "Untagged";

    /// <summary>Counts changes of any object's tag, so an answer worked out from tags knows when to look again.</summary>
    internal static long tagChanges { get; private set; }
    public Transform transform { get; }
    public Scene? scene { get; private set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    internal bool IsDestroyed { get; private set; }

    /// <summary>
    /// True from the start of this object's destruction (its own, a parent's or its scene's unload):
    /// its disable and destroy hooks still see it alive, but it will not be alive after them.
    /// </summary>
    public bool isBeingDestroyed { get; private set; }

    internal bool KeepOnLoad { get; set; }

    /// <summary>Content asked for copies of this template to be reused (see <see cref="TemplatePool"/>).</summary>
    internal bool Poolable { get; set; }

    /// <summary>On a pooled template: how many copies its pool makes ahead, at the first scene load that uses it.</summary>
    internal int PoolReady { get; set; }

    /// <summary>On an object of a pooled copy: that copy, and this object's place in its tree order.</summary>
    internal PooledCopy? PoolCopy { get; set; }
    internal int PoolIndex { get; set; }

    /// <summary>Counts the destructions of a pooled copy, so what was asked of an earlier one is not carried out on the next.</summary>
    internal int incarnation { get; private set; }
    internal List<Component> Components => _components;

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var c = Component.Create(type, this);
        _components.Add(c);
        ComponentsChanged();
        HierarchyVersion.Changed(this);
        if (_activeInHierarchy && scene is { IsBuilding: false }) c.OnObjectActivated();
        return c;
    }

    /// <summary>Adds a component without running hooks; content loading and cloning fill fields first.</summary>
    internal Component AddComponentQuiet(Type type)
    {
        var c = Component.Create(type, this);
        _components.Add(c);
        ComponentsChanged();
        HierarchyVersion.Changed(this);
        return c;
    }

    /// <summary>The same as <c>GetComponent&lt;RectTransform&gt;()</c>, without the search.</summary>
    internal RectTransform? rectTransformComponent
    {
        get
        {
            if (_lookupVersion != _componentsVersion) RefreshLookups();
            return _rectTransform;
        }
    }

    /// <summary>The same as <c>GetComponent&lt;Canvas&gt;()</c>, without the search.</summary>
    internal Canvas? canvasComponent
    {
        get
        {
            if (_lookupVersion != _componentsVersion) RefreshLookups();
            return _canvas;
        }
    }

    /// <summary>Whether a behaviour here overrides OnTriggerEnter (enabled or not).</summary>
    internal bool hasTriggerEnter => TriggerHooksKnown()._hasTriggerEnter;

    internal bool hasTriggerStay => TriggerHooksKnown()._hasTriggerStay;

    internal bool hasTriggerExit => TriggerHooksKnown()._hasTriggerExit;

    /// <summary>Where in the component list the behaviours with a stay hook are (enabled or not); read after <see cref="hasTriggerStay"/> said there are some.</summary>
    internal List<int> stayHookIndices => TriggerHooksKnown()._stayHooks!;

    /// <summary>Moves on whenever a component here is added, removed or destroyed.</summary>
    internal int componentsVersion => _componentsVersion;

    private SceneObject TriggerHooksKnown()
    {
        if (_triggerHooksVersion != _componentsVersion || !ChangeTracking.enabled) RefreshTriggerHooks();
        return this;
    }

    private void RefreshTriggerHooks()
    {
        _hasTriggerEnter = _hasTriggerStay = _hasTriggerExit = false;
        _stayHooks?.Clear();
        for (var i = 0; i < _components.Count; i++)
        {
            var b = _components[i].AsBehaviour;
            if (b == null) continue;
            _hasTriggerEnter |= b.Hooks.HasTriggerEnter;
            _hasTriggerExit |= b.Hooks.HasTriggerExit;
            if (!b.Hooks.HasTriggerStay) continue;
            _hasTriggerStay = true;
            (_stayHooks ??= new List<int>(2)).Add(i);
        }
        _triggerHooksVersion = _componentsVersion;
    }

    /// <summary>Moves on whenever any object's components change, so the contact step can keep what it read of its pairs' hooks until then.</summary>
    internal static int componentChanges;

    private void ComponentsChanged()
    {
        _componentsVersion++;
        componentChanges++;
    }

    /// <summary>A component of this object was destroyed (it stays in the list until removed).</summary>
    internal void ComponentDestroyed() => ComponentsChanged();

    private void RefreshLookups()
    {
        _rectTransform = null;
        _canvas = null;
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            if (_rectTransform == null && c is RectTransform rt) _rectTransform = rt;
            if (_canvas == null && c is Canvas canvas) _canvas = canvas;
        }
        _lookupVersion = _componentsVersion;
    }

    public T? GetComponent<T>() where T : class
    {
        // An index walk: the list's enumerator costs more than the test on each component.
        var components = _components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The same components into a list the caller keeps (cleared first), so asking often allocates nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        var components = _components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same components into a list the caller keeps (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        var components = _components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].gameObject.CollectInChildren(into, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        RefreshActive(was);
    }

    /// <summary>Sets the flag of an object not yet awake, without hooks.</summary>
    internal void SetActiveQuiet(bool value) => _activeSelf = value;

    internal bool ParentActive => transform.parent == null ? scene != null && !IsDestroyed : transform.parent.gameObject._activeInHierarchy;

    /// <summary>Recomputes the cached hierarchy flag and runs enable or disable hooks on a change.</summary>
    internal void RefreshActive(bool wasActive)
    {
        var now = _activeSelf && ParentActive && scene is { IsBuilding: false };
        if (scene is { IsBuilding: true }) { _activeInHierarchy = _activeSelf && ParentActive; return; }
        _activeInHierarchy = now;
        if (now != wasActive)
        {
            if (now) Activate(); else Deactivate();
            return;
        }
        using var children = new ListSnapshot<Transform>(transform.ChildList);
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            go.RefreshActive(go._activeInHierarchy);
        }
    }

    // Hooks run parent before child, in component order; the lists are walked through pooled
    // snapshots because hooks may add, remove or reparent while they run.
    private void Activate()
    {
        _activeInHierarchy = true;
        using (var components = new ListSnapshot<Component>(_components))
            for (var i = 0; i < components.Count; i++)
                if (!components[i].IsDestroyed) components[i].OnObjectActivated();
        using var children = new ListSnapshot<Transform>(transform.ChildList);
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (go._activeSelf && !go._activeInHierarchy) go.Activate();
        }
    }

    private void Deactivate()
    {
        _activeInHierarchy = false;
        using (var components = new ListSnapshot<Component>(_components))
            for (var i = 0; i < components.Count; i++)
                if (!components[i].IsDestroyed) components[i].OnObjectDeactivated();
        using var children = new ListSnapshot<Transform>(transform.ChildList);
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (go._activeInHierarchy) go.Deactivate();
        }
    }

    /// <summary>Brings an object built quietly (scene file or clone) to life: awake and enable hooks in tree order.</summary>
    internal void Awaken()
    {
        _activeInHierarchy = _activeSelf && ParentActive;
        for (var i = 0; i < _components.Count; i++) _components[i].EnteredScene();
        if (_activeInHierarchy)
            using (var components = new ListSnapshot<Component>(_components))
                for (var i = 0; i < components.Count; i++)
                    if (!components[i].IsDestroyed) components[i].OnObjectActivated();
        using var children = new ListSnapshot<Transform>(transform.ChildList);
        for (var i = 0; i < children.Count; i++) children[i].gameObject.Awaken();
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var child in transform.ChildList) child.gameObject.SetSceneRecursive(s);
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.parent == null) scene?.RemoveRoot(this);
        SetSceneRecursive(target);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsChanged();
        HierarchyVersion.Changed(this);
    }

    /// <summary>
    /// Runs disable and destroy hooks below and on this object, then marks it dead. The root of an
    /// intact pooled copy goes through the same hooks in the same order but keeps its own children
    /// attached, and waits in its pool.
    /// </summary>
    internal void DestroyImmediateInternal()
    {
        if (IsDestroyed) return;
        var keep = PoolIndex == 0 && PoolCopy is { } copy && copy.CanRetire() ? PoolCopy : null;
        MarkBeingDestroyed();
        if (_activeInHierarchy) Deactivate();
        DestroyTree(keep);
        if (transform.parent == null) scene?.RemoveRoot(this);
        transform.DetachFromParentForDestroy();
        scene = null;
        keep?.Retired();
    }

    // Children first, then this object's components; a pooled copy's own objects stay in its tree.
    private void DestroyTree(PooledCopy? keep)
    {
        using (var children = new ListSnapshot<Transform>(transform.ChildList))
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].gameObject;
                if (keep != null && child.PoolCopy == keep)
                {
                    child.DestroyTree(keep);
                    child.scene = null;
                }
                else child.DestroyImmediateInternal();
            }
        using (var components = new ListSnapshot<Component>(_components))
            for (var i = 0; i < components.Count; i++) components[i].DestroyInternal();
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (keep != null) incarnation++;
    }

    /// <summary>A pooled object comes back as its copy was made: alive, asleep, in no scene.</summary>
    internal void Revive(string name, string tag, bool activeSelf)
    {
        this.name = name;
        this.tag = tag;
        _activeSelf = activeSelf;
        _activeFlag = false;
        IsDestroyed = false;
        isBeingDestroyed = false;
        KeepOnLoad = false;
        ComponentsChanged();
    }

    // The whole tree is marked before any hook runs: a parent's deactivation reaches the
    // children's disable hooks before their own destruction starts.
    private void MarkBeingDestroyed()
    {
        if (isBeingDestroyed) return;
        isBeingDestroyed = true;
        foreach (var child in transform.ChildList) child.gameObject.MarkBeingDestroyed();
    }

    public override string ToString() => name;

    public static SceneObject Instantiate(SceneObject template) => Instantiate(template, template.transform.localPosition, template.transform.localRotation, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) => Instantiate(template, position, rotation, null);

    public static SceneObject Instantiate(SceneObject template, Transform? parent) =>
        Instantiate(template, template.transform.localPosition, template.transform.localRotation, parent, worldSpace: false);

    /// <summary>Copies a template (or a live object) into the active scene and wakes it.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent, bool worldSpace = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = parent?.gameObject.scene ?? SceneManager.ActiveSceneOrThrow;
        var copy = TemplatePool.CopyOf(template);
        copy.SetSceneRecursive(scene);
        if (parent != null)
        {
            copy.transform.SetParentQuiet(parent);
            if (worldSpace) { copy.transform.position = position; copy.transform.rotation = rotation; }
            else { copy.transform.localPosition = position; copy.transform.localRotation = rotation; }
        }
        else
        {
            scene.AddRoot(copy);
            copy.transform.localPosition = position;
            copy.transform.localRotation = rotation;
        }
        copy.Awaken();
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        var copy = Instantiate(templateComponent.gameObject, position, rotation);
        return (T)ObjectCloner.FindCounterpart(templateComponent, copy);
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        var copy = Instantiate(templateComponent.gameObject, parent);
        return (T)ObjectCloner.FindCounterpart(templateComponent, copy);
    }

    /// <summary>Marks for destruction at the end of the frame, or once the delay in scaled time has passed.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (!obj.IsAlive()) return;
        Lifetime.ScheduleDestroy(obj!, delaySeconds);
    }

    public static void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (!component.IsAlive()) return;
        Lifetime.ScheduleDestroy(component!, delaySeconds);
    }

    /// <summary>Keeps a root object across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.transform.root.gameObject;
        root.KeepOnLoad = true;
    }

    /// <summary>
    /// The first live component of the type in the loaded scenes, in tree order. The answer is the
    /// first of the kept walk: a type the scene lacks was a walk of every tree, every time it was asked.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (ChangeTracking.enabled)
        {
            var found = Found<T>(includeInactive);
            return found.Count > 0 ? found[0] : null;
        }
        // The scene lists are walked by index: through their read-only interfaces a foreach would box an enumerator.
        var scenes = SceneManager.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            var roots = scenes[i].Roots;
            for (var j = 0; j < roots.Count; j++)
            {
                var found = roots[j].GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Every live component of the type in the loaded scenes, in tree order, as a new array. The
    /// walk is kept until the hierarchy changes, so asking every frame costs a copy.
    /// </summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Found<T>(includeInactive).ToArray();

    /// <summary>The same components into a list the caller keeps (cleared first): no copy to allocate.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        results.AddRange(Found<T>(includeInactive));
    }

    private static List<T> Found<T>(bool includeInactive) where T : class
    {
        var found = includeInactive ? FoundOfType<T>.WithInactive : FoundOfType<T>.Active;
        if (found.version != HierarchyVersion.current) found.Refresh(includeInactive);
        return found.items;
    }

    private sealed class FoundOfType<T> where T : class
    {
        public static readonly FoundOfType<T> Active = new(), WithInactive = new();
        public readonly List<T> items = [];
        public long version;

        // Each root's part of the answer, as of its tree's last change; only changed trees are walked again.
        private Dictionary<SceneObject, (long stamp, T[] part)> _parts = new(), _next = new();
        private readonly List<T> _walk = [];

        public void Refresh(bool includeInactive)
        {
            items.Clear();
            var scenes = SceneManager.LoadedScenes;
            for (var i = 0; i < scenes.Count; i++)
            {
                var roots = scenes[i].Roots;
                for (var j = 0; j < roots.Count; j++)
                {
                    var r = roots[j];
                    if (!_parts.TryGetValue(r, out var kept) || kept.stamp != r.treeStamp)
                    {
                        _walk.Clear();
                        r.CollectInChildren(_walk, includeInactive);
                        // A tree that changed but holds as many as before (most do) refills its array.
                        var part = kept.part is { } old && old.Length == _walk.Count ? old : _walk.Count == 0 ? [] : new T[_walk.Count];
                        _walk.CopyTo(part);
                        kept = (r.treeStamp, part);
                    }
                    _next[r] = kept;
                    items.AddRange(kept.part);
                }
            }
            (_parts, _next) = (_next, _parts);
            _next.Clear();
            version = HierarchyVersion.current;
        }
    }

    public static SceneObject? Find(string name)
    {
        var scenes = SceneManager.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            var roots = scenes[i].Roots;
            for (var j = 0; j < roots.Count; j++)
            {
                var found = FindByName(roots[j], name);
                if (found != null) return found;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o._activeInHierarchy) return null;
        if (o.name == name) return o;
        foreach (var c in o.transform.ChildList)
        {
            var f = FindByName(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }
}
