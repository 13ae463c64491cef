using Hearthwood.Engine;

/// <summary>
/// What the guide's last search for a place in view was worked out from (the camera's view, the
/// screen, the obstacles, the place and the player) and what it found, so the search runs again
/// only when one of them moved. Values are compared exactly: a hit gives the very answer a new
/// search would.
/// </summary>
internal sealed class GuideSearchKey
{
    private readonly List<Rect> _obstacles = new();
    private CameraView _camera;
    private Rect _window;
    private Vector3 _place, _player;
    private bool _kept;

    public Vector3 result { get; private set; }

    public bool Holds(in CameraView camera, Rect window, ReadOnlySpan<Rect> obstacles, Vector3 place, Vector3 player)
    {
        if (!_kept || !Same(place, _place) || !Same(player, _player) || window != _window || obstacles.Length != _obstacles.Count
            || camera != _camera) return false;
        for (var i = 0; i < _obstacles.Count; i++)
            if (obstacles[i] != _obstacles[i]) return false;
        return true;
    }

    public void Keep(in CameraView camera, Rect window, ReadOnlySpan<Rect> obstacles, Vector3 place, Vector3 player, Vector3 found)
    {
        _camera = camera;
        _window = window;
        (_place, _player) = (place, player);
        _obstacles.Clear();
        _obstacles.AddRange(obstacles);
        result = found;
        _kept = true;
    }

    // Bit for bit, so that a signed zero or a NaN never passes for another value.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
