using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hearthwood.Engine;

/// <summary>A contact volume. Triggers report overlaps; solid ones also block navigation agents.</summary>
public abstract class Collider : Behaviour
{
    // A property so that a change reaches the contact step, which looks only at what changed.
    [field: SerializeField]
    public bool isTrigger
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            Contacts.NoteChanged(this);
        }
    }

    /// <summary>Index in the contact system while enabled on an active object; -1 otherwise.</summary>
    internal int Slot = -1;

    /// <summary>Live contacts this collider takes part in, so leaving skips the scan when there are none.</summary>
    internal int ContactCount;

    // The last shape worked out and the chain stamp it came from (stamps start at 1, so the first
    // call always works it out).
    private WorldShape _shape;
    private long _shapeStamp;

    /// <summary>
    /// Moves on whenever a shape is worked out that differs, bit for bit, from the one kept before,
    /// so the contact step can tell an unchanged volume by one number instead of comparing shapes.
    /// </summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>World-space box around the volume as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            ref readonly var shape = ref World;
            return Bounds.FromMinMax(shape.Min, shape.Max);
        }
    }

    /// <summary>The point of the volume nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => NarrowPhase.ClosestPoint(in World, point);

    /// <summary>The volume in world space from the transform's current pose; kept while neither the pose nor the volume changes.</summary>
    internal ref readonly WorldShape World
    {
        get
        {
            Refresh();
            return ref _shape;
        }
    }

    internal void ComputeWorld(out WorldShape shape) => shape = World;

    /// <summary>The shape as last worked out, for the contact step, which refreshes every shape before it reads them.</summary>
    internal ref readonly WorldShape KeptShape => ref _shape;

    /// <summary>Works the shape out again unless the transform chain and the volume's own fields are those it came from.</summary>
    internal void Refresh() => Refresh(transform.chainStamp);

    /// <summary>The same, for the transform chain's stamp as the caller just read it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Refresh(long chainStamp)
    {
        if (chainStamp != _shapeStamp || !InputsKeptHere() || !ChangeTracking.enabled) Rework(chainStamp);
    }

    // Apart from the check above, so the check stays small enough to inline into the contact step's loop.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Rework(long chainStamp)
    {
        Compute(out var shape);
        KeepInputs();
        _shapeStamp = chainStamp;
        if (!SameBits(in shape, in _shape)) ShapeVersion++;
        _shape = shape;
    }

    // Both kinds are sealed, so a type test is one compare and spares the contact step a virtual call per collider.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InputsKeptHere() => this switch
    {
        BoxCollider box => box.InputsKept(),
        SphereCollider sphere => sphere.InputsKept(),
        _ => InputsKept(),
    };

    /// <summary>Whether the volume's own fields are those the kept shape was worked out from.</summary>
    private protected abstract bool InputsKept();

    /// <summary>Notes the volume's own fields as those of the shape just worked out.</summary>
    private protected abstract void KeepInputs();

    private protected abstract void Compute(out WorldShape shape);

    protected internal sealed override void OnEnable() => Contacts.Register(this);

    protected internal sealed override void OnDisable() => Contacts.Unregister(this);

    internal static bool SameBits(in WorldShape a, in WorldShape b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in b)));

    // Bit for bit, so a kept shape is only reused for exactly the inputs it came from.
    internal static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    internal static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    // A shape field's setter: the contact step hears of a change only when the bits differ.
    private protected void SetShape(ref float field, float value)
    {
        if (Same(field, value)) return;
        field = value;
        Contacts.NoteChanged(this);
    }

    private protected void SetShape(ref Vector3 field, Vector3 value)
    {
        if (Same(field, value)) return;
        field = value;
        Contacts.NoteChanged(this);
    }

    /// <summary>Largest absolute scale component: a sphere stays a sphere under any scale.</summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
