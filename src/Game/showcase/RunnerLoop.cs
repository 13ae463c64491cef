using Hearthwood.Engine;

/// <summary>
/// Keeps an object that runs ever forward on a stretch of track: once it has gone
/// <see cref="length"/> past where it started, it is set back by that length, keeping its lane.
/// </summary>
public class RunnerLoop : Behaviour
{
    public float length = 6f;

    private Vector3 _start;
    private Vector3 _direction;

    /// <summary>Where the run starts over, taken at start.</summary>
    public Vector3 trackStart => _start;

    protected override void Start()
    {
        _start = transform.position;
        _direction = transform.forward;
    }

    // After the movers' frame tick, so the runner is never drawn past the end of its track.
    protected override void LateUpdate()
    {
        var p = transform.position;
        var run = Vector3.Dot(p - _start, _direction);
        if (run > length) transform.position = p - _direction * length;
    }
}
