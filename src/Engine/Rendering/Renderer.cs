namespace Hearthwood.Engine;

/// <summary>
/// Draws its object as a primitive shape in a colour. <see cref="color"/> is the shared colour from
/// content; <see cref="materialColor"/> is this object's own copy, which code may change without
/// touching other objects that share the look.
/// </summary>
public sealed class Renderer : Behaviour, ISlotted
{
    // Room for a large level's looks from the start, so a level showing more of them than ever does not grow it in play.
    private static readonly SlotList<Renderer> Enabled = new(4096);

    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Color color = Color.white;
    public bool castShadows = true;

    private Color _ownColor;
    private bool _hasOwnColor;
    private int _slot = -1;

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    /// <summary>Every enabled renderer on an active object, for the front end to draw.</summary>
    internal static IReadOnlyList<Renderer> All => Enabled.Items;

    /// <summary>The colour this object is drawn in: the shared colour until code sets its own.</summary>
    public Color materialColor
    {
        get => _hasOwnColor ? _ownColor : color;
        set
        {
            _ownColor = value;
            _hasOwnColor = true;
        }
    }

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
    }

    protected internal override void OnDisable()
    {
        // Drawing order does not matter, so the last renderer fills the gap.
        Enabled.Remove(this);
    }

    internal static void ResetAll()
    {
        Enabled.Clear();
    }
}
