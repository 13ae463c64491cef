using Hearthwood.Engine;

/// <summary>
/// The guide's arrow as each frame since the screen was last read left it to be worked out: whether
/// it was to show, the place and the player, the time (for its bob), the camera's view and the
/// screen's room and bars at that moment. Where a hidden arrow stands is where it last showed, so
/// the frames before the last are kept too: the newest one that shows decides its place.
/// </summary>
internal sealed class ArrowMoments
{
    /// <summary>Frames kept before they are worked out anyway: about a second.</summary>
    public const int Capacity = 64;

    private readonly Moment[] _moments = new Moment[Capacity];
    private readonly List<Rect> _obstacles = new();

    public int count { get; private set; }

    public bool isFull => count == Capacity;

    /// <summary>A frame in which the arrow is hidden whatever the view.</summary>
    public void AddHidden() => _moments[count++] = new Moment(false, default, default, 0f, null, default, _obstacles.Count, 0);

    /// <summary>A frame in which the arrow shows where it can be seen; no camera, over the place itself.</summary>
    public void AddShown(Vector3 place, Vector3 player, float time, Camera? camera)
    {
        if (camera == null)
        {
            _moments[count++] = new Moment(true, place, player, time, null, default, _obstacles.Count, 0);
            return;
        }
        var view = ScreenPlacement.GatherScreenView();
        var first = _obstacles.Count;
        for (var i = 0; i < view.obstacleCount; i++) _obstacles.Add(view.Obstacle(i));
        _moments[count++] = new Moment(true, place, player, time, camera.view, view.window, first, view.obstacleCount);
    }

    /// <summary>The frame <paramref name="back"/> frames before the newest.</summary>
    public ref readonly Moment Newest(int back) => ref _moments[count - 1 - back];

    public ReadOnlySpan<Rect> ObstaclesOf(in Moment m) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_obstacles).Slice(m.firstObstacle, m.obstacleCount);

    public void Clear()
    {
        count = 0;
        _obstacles.Clear();
    }

    internal readonly record struct Moment(bool shown, Vector3 place, Vector3 player, float time, CameraView? camera, Rect window, int firstObstacle, int obstacleCount);
}
