using System.Runtime.CompilerServices;

namespace Hearthwood.Engine;

/// <summary>Placement of a scene object: local pose relative to its parent, and its ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Every change of a local pose or a parent takes a new stamp from one rising count, so the
    // highest stamp up a chain changes whenever anything that places this transform does.
    private static long _stamps;
    private long _stamp = ++_stamps;
    private long _worldStamp;
    private Matrix4x4 _world;

    /// <summary>An animator that has sampled a pose for this transform but not written it yet: anything that reads or writes the pose has it written first.</summary>
    internal Animator? posePending;

    // Colliders in the contact step on this object or below it: only such a transform tells the
    // step it moved, so the step looks at what moved instead of at every collider.
    internal int colliderCount;

    // Waiting in the contact step's list of moved transforms.
    internal bool contactNoted;

    internal Transform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for this many children ahead: a slot that items are parented to in play then makes nothing when the first arrives.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Transform root => _parent == null ? this : _parent.root;

    public Vector3 localPosition
    {
        get
        {
            Settle();
            return _localPosition;
        }
        set
        {
            Settle();
            // Layout writes every frame what is already there; that moves nothing.
            if (Same(value, _localPosition)) return;
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion localRotation
    {
        get
        {
            Settle();
            return _localRotation;
        }
        set
        {
            Settle();
            var rotation = Quaternion.Normalize(value);
            if (Same(rotation, _localRotation)) return;
            _localRotation = rotation;
            Moved();
        }
    }

    public Vector3 localScale
    {
        get
        {
            Settle();
            return _localScale;
        }
        set
        {
            Settle();
            if (Same(value, _localScale)) return;
            _localScale = value;
            Moved();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(localRotation);
        set
        {
            Settle();
            var rotation = Mathf.Euler(value);
            if (Same(rotation, _localRotation)) return;
            _localRotation = rotation;
            Moved();
        }
    }

    /// <summary>
    /// The highest stamp from here up to the root: it changes whenever this transform or one above
    /// it moves, turns, scales or changes parent, so anything worked out from the world pose can be
    /// kept while it stays the same.
    /// </summary>
    /// <summary>The stamp of this transform's own local pose and parent, without those above it.</summary>
    internal long ownStamp
    {
        get
        {
            Settle();
            return _stamp;
        }
    }

    internal long chainStamp
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            Settle();
            var stamp = _stamp;
            for (var p = _parent; p != null; p = p._parent)
            {
                p.Settle();
                if (p._stamp > stamp) stamp = p._stamp;
            }
            return stamp;
        }
    }

    /// <summary>
    /// World matrix in row-vector convention: local * parent. Kept until this transform or one
    /// above it moves or changes parent; the kept matrix is the one the product would give again.
    /// </summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var stamp = chainStamp;
            if (stamp != _worldStamp)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldStamp = stamp;
            }
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? localRotation : Quaternion.Normalize(_parent.rotation * localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get
        {
            // The camera's heading is read every frame (the joystick, the built-in player) while the
            // camera seldom turns: the last answer is kept, for the transform it was of, while
            // nothing up its chain moved.
            var stamp = chainStamp;
            if (ChangeTracking.enabled && ReferenceEquals(this, _eulerOf) && stamp == _eulerStamp) return _euler;
            var euler = Mathf.ToEuler(rotation);
            (_eulerOf, _eulerStamp, _euler) = (this, stamp, euler);
            return euler;
        }
        set => rotation = Mathf.Euler(value);
    }

    private static Transform? _eulerOf;
    private static long _eulerStamp;
    private static Vector3 _euler;

    /// <summary>Product of the scales up the hierarchy; exact for unrotated or uniformly scaled parents.</summary>
    public Vector3 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRotation * Mathf.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() > 1e-12f) rotation = Mathf.LookRotation(dir, Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;
        HierarchyVersion.Changed(gameObject);
        _parent?._children.Remove(this);
        CarryColliders(_parent, newParent);
        _parent = newParent;
        Moved();
        newParent?._children.Add(this);
        HierarchyVersion.Changed(gameObject);
        if (newParent != null && newParent.gameObject.scene != gameObject.scene && newParent.gameObject.scene != null)
            gameObject.MoveToScene(newParent.gameObject.scene);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        gameObject.scene?.OnRootsChanged(this);
        gameObject.RefreshActive(wasActive);
    }

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
        HierarchyVersion.Changed(gameObject);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Child by slash-separated path of names, as scene files and UI code address them.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public string GetPath() => _parent == null ? name : _parent.GetPath() + "/" + name;

    internal List<Transform> ChildList => _children;

    /// <summary>Parents without hooks or world-placement keeping; used while building copies.</summary>
    internal void SetParentQuiet(Transform newParent)
    {
        HierarchyVersion.Changed(gameObject);
        _parent?._children.Remove(this);
        CarryColliders(_parent, newParent);
        _parent = newParent;
        Moved();
        newParent._children.Add(this);
        HierarchyVersion.Changed(gameObject);
    }

    /// <summary>Puts a pooled object's local pose back exactly as it was copied.</summary>
    internal void RestorePose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Settle();
        (_localPosition, _localRotation, _localScale) = (position, rotation, scale);
        Moved();
    }

    internal void DetachFromParentForDestroy()
    {
        HierarchyVersion.Changed(gameObject);
        _parent?._children.Remove(this);
        CarryColliders(_parent, null);
        _parent = null;
        Moved();
        HierarchyVersion.Changed(gameObject);
    }

    private void Moved()
    {
        _stamp = ++_stamps;
        if (colliderCount != 0) Contacts.NoteMoved(this);
    }

    /// <summary>Adds colliders to the counts from a transform up to its root (a negative delta takes them off).</summary>
    internal static void CountColliders(Transform? from, int delta)
    {
        for (var t = from; t != null; t = t._parent) t.colliderCount += delta;
    }

    private void CarryColliders(Transform? from, Transform? to)
    {
        if (colliderCount == 0) return;
        CountColliders(from, -colliderCount);
        CountColliders(to, colliderCount);
    }

    // Written by the animator before anything sees the pose; a plain field check while none is waiting.
    private void Settle()
    {
        if (posePending != null) posePending.SettlePoses();
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
