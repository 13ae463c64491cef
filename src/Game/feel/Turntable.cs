using Hearthwood.Engine;

/// <summary>
/// Sways its object slowly to and fro about the vertical axis, on unscaled time: the title screen's
/// camera drifting over its little village, so the picture behind the buttons is alive but stays framed.
/// </summary>
public class Turntable : Behaviour
{
    /// <summary>Degrees to either side of where the object was placed.</summary>
    public float swing = 10f;

    /// <summary>Seconds for one sway there and back.</summary>
    public float period = 24f;

    private Vector3 _placed;
    private float _t;

    protected override void Start() => _placed = transform.localEulerAngles;

    protected override void Update()
    {
        if (period <= 0f) return;
        _t = (_t + Time.unscaledDeltaTime) % period;
        var angle = swing * MathF.Sin(_t / period * 2f * MathF.PI);
        transform.localEulerAngles = new Vector3(_placed.X, _placed.Y + angle, _placed.Z);
    }
}
