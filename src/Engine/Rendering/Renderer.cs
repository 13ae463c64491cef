namespace Hearthwood.Engine;

/// <summary>
/// Draws its object as a primitive shape in a colour. <see cref="color"/> is the shared colour from
/// content; <see cref="materialColor"/> is this object's own copy, which code may change without
/// touching other objects that share the look.
/// </summary>
public sealed class Renderer : Behaviour
{
    private static readonly List<Renderer> Enabled = new();

    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Color color = Color.white;
    public bool castShadows = true;

    private Color _ownColor;
    private bool _hasOwnColor;
    private int _slot = -1;

    /// <summary>Every enabled renderer on an active object, for the front end to draw.</summary>
    public static IReadOnlyList<Renderer> All => Enabled;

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
        _slot = Enabled.Count;
        Enabled.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_slot < 0) return;
        // Drawing order does not matter, so the last renderer fills the gap.
        var last = Enabled[^1];
        Enabled[_slot] = last;
        last._slot = _slot;
        Enabled.RemoveAt(Enabled.Count - 1);
        _slot = -1;
    }

    internal static void ResetAll()
    {
        foreach (var r in Enabled) r._slot = -1;
        Enabled.Clear();
    }
}
