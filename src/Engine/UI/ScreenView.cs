namespace Hearthwood.Engine;

/// <summary>
/// The window's room and the screen's obstacles as they were gathered at one moment, for many tests
/// of that moment (a search along a line) without gathering again for each. It holds until the
/// next gather; using it after that is a fault.
/// </summary>
public readonly struct ScreenView
{
    internal ScreenView(Rect window, int obstacleCount, int gather)
    {
        this.window = window;
        this.obstacleCount = obstacleCount;
        this.gather = gather;
    }

    /// <summary>Where a rectangle may stand: the window less its margin, in pixels.</summary>
    public Rect window { get; }

    public int obstacleCount { get; }

    internal int gather { get; }

    /// <summary>One obstacle's rectangle on screen, in pixels, padded.</summary>
    public Rect Obstacle(int index) => ScreenPlacement.ObstacleOf(this, index);

    /// <summary>Whether work whose inputs did not change may be skipped; off in runs that redo everything as a reference.</summary>
    public static bool skipUnchanged => ChangeTracking.enabled;
}
