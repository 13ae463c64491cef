namespace Hearthwood.Engine;

/// <summary>
/// One copy of a pooled template: its tree as it was copied (objects in tree order, their names,
/// tags, flags, poses and every component field) so that, destroyed and handed out again, it
/// starts exactly as a new copy would.
/// </summary>
internal sealed class PooledCopy
{
    private readonly TemplatePool.Pool _pool;
    public readonly SceneObject root;
    private readonly SceneObject[] _nodes;
    private readonly int[] _parents, _siblings;
    private readonly string[] _names, _tags;
    private readonly bool[] _active;
    private readonly Vector3[] _positions, _scales;
    private readonly Quaternion[] _rotations;
    private readonly int[] _firstComponent, _componentCount;
    private readonly Component[] _components;
    private readonly bool[] _enabled;
    private readonly object?[][] _fields;

    /// <summary>The frame at whose end it was destroyed.</summary>
    public int retiredFrame;

    public PooledCopy(TemplatePool.Pool pool, SceneObject copy)
    {
        _pool = pool;
        root = copy;
        var nodes = PreOrder(copy);
        _nodes = nodes.ToArray();
        var n = _nodes.Length;
        (_parents, _siblings) = (new int[n], new int[n]);
        (_names, _tags, _active) = (new string[n], new string[n], new bool[n]);
        (_positions, _scales, _rotations) = (new Vector3[n], new Vector3[n], new Quaternion[n]);
        (_firstComponent, _componentCount) = (new int[n], new int[n]);
        var components = new List<Component>();
        for (var i = 0; i < n; i++)
        {
            var node = _nodes[i];
            node.PoolCopy = this;
            node.PoolIndex = i;
            var parent = node.transform.parent;
            _parents[i] = parent == null ? -1 : Array.IndexOf(_nodes, parent.gameObject);
            _siblings[i] = parent == null ? -1 : parent.ChildList.IndexOf(node.transform);
            (_names[i], _tags[i], _active[i]) = (node.name, node.tag, node.activeSelf);
            var t = node.transform;
            (_positions[i], _rotations[i], _scales[i]) = (t.localPosition, t.localRotation, t.localScale);
            _firstComponent[i] = components.Count;
            _componentCount[i] = node.Components.Count;
            components.AddRange(node.Components);
        }
        _components = components.ToArray();
        _enabled = new bool[_components.Length];
        _fields = new object?[_components.Length][];
        for (var c = 0; c < _components.Length; c++)
        {
            var component = _components[c];
            _enabled[c] = component is not Behaviour b || b.enabled;
            var fields = TemplatePool.FieldsOf(component.GetType());
            var values = new object?[fields.Length];
            for (var f = 0; f < fields.Length; f++) values[f] = fields[f].GetValue(component);
            _fields[c] = values;
        }
    }

    public static List<SceneObject> PreOrder(SceneObject root)
    {
        var list = new List<SceneObject>();
        var pending = new Stack<Transform>();
        pending.Push(root.transform);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            list.Add(t.gameObject);
            for (var i = t.childCount - 1; i >= 0; i--) pending.Push(t.GetChild(i));
        }
        return list;
    }

    /// <summary>
    /// Whether a destruction of the root can keep this tree for reuse: its pool still stands and
    /// nothing was added to, taken from or moved within it (children added from outside are fine:
    /// they are destroyed as usual).
    /// </summary>
    public bool CanRetire()
    {
        if (!_pool.current) return false;
        foreach (var node in _nodes)
            if (node.IsDestroyed) return false;
        return Intact();
    }

    private bool Intact()
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            var node = _nodes[i];
            if (i > 0)
            {
                var parent = node.transform.parent;
                if (parent == null || parent.gameObject != _nodes[_parents[i]]) return false;
                var siblings = parent.ChildList;
                if (_siblings[i] >= siblings.Count || siblings[_siblings[i]] != node.transform) return false;
            }
            var own = node.Components;
            if (own.Count != _componentCount[i]) return false;
            for (var c = 0; c < own.Count; c++)
                if (own[c] != _components[_firstComponent[i] + c]) return false;
        }
        return true;
    }

    /// <summary>Its destruction is over: it waits in the pool, unless a destroy hook took its tree apart.</summary>
    public void Retired()
    {
        if (!Intact()) return;
        retiredFrame = Time.frameCount;
        _pool.free.Enqueue(this);
    }

    /// <summary>A copy made ahead, never used: it waits in the pool and may be handed out at once.</summary>
    public void MadeAhead()
    {
        retiredFrame = int.MinValue;
        _pool.free.Enqueue(this);
    }

    /// <summary>Back to the state it had when first copied, alive and in no scene; the caller places and wakes it.</summary>
    public void Revive()
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            var node = _nodes[i];
            node.Revive(_names[i], _tags[i], _active[i]);
            node.transform.RestorePose(_positions[i], _rotations[i], _scales[i]);
        }
        for (var c = 0; c < _components.Length; c++)
        {
            var component = _components[c];
            component.Revive();
            if (component is Behaviour b) b.Revive(_enabled[c]);
            var fields = TemplatePool.FieldsOf(component.GetType());
            var values = _fields[c];
            for (var f = 0; f < fields.Length; f++) fields[f].SetValue(component, values[f]);
        }
        HierarchyVersion.Changed(root);
    }
}
