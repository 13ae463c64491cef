namespace Hearthwood.Engine;

/// <summary>
/// Carries out the work of the frame that only changes what the screen shows, when something is
/// about to read it: drawing (<see cref="Hosting.Host.Renderers"/>, the UI draw list), a dump, a new
/// screen size or scene, or code that calls <see cref="Settle"/>. Headless, with nobody looking, it
/// is not done at all. World canvases kept on screen are placed first, so a presenter sees where
/// they show. A run that redoes everything as a reference carries it out every frame, right after
/// the cameras moved.
/// </summary>
public static class Presentation
{
    private static readonly List<IPresenter> Pending = new();
    // The cameras moved since the pending work was handed in: what it reads is final for the frame.
    private static bool _complete;
    private static bool _settling;

    /// <summary>
    /// Asks for the presenter's work to be done before anything next reads the screen. Asked again
    /// before that, it is done once, for the scene as it then stands.
    /// </summary>
    public static void Defer(IPresenter presenter)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        _complete = false;
        // Asked every frame by each presenter: a walk by reference, where the list's own search goes
        // through the general equality of an interface for every item.
        for (var i = 0; i < Pending.Count; i++)
            if (ReferenceEquals(Pending[i], presenter)) return;
        Pending.Add(presenter);
    }

    /// <summary>Places the world canvases kept on screen and carries out every presenter's pending work, now.</summary>
    public static void Settle()
    {
        ScreenPlacement.Settle();
        if (Pending.Count == 0 || _settling) return;
        _settling = true;
        try
        {
            // A presenter may hand in more work while it runs: that waits for the next reader.
            var count = Pending.Count;
            for (var i = 0; i < count; i++)
            {
                var p = Pending[i];
                if (p is not Component c || c.IsAlive()) p.Present();
            }
            // Read before the frame's cameras moved, the work is done again for the frame's end.
            if (_complete) Pending.RemoveRange(0, count);
        }
        finally { _settling = false; }
    }

    /// <summary>Frame step 8, after the cameras moved and the placement fell due.</summary>
    internal static void Run()
    {
        _complete = true;
        if (!ChangeTracking.enabled) Settle();
    }

    internal static void Reset()
    {
        Pending.Clear();
        _complete = false;
        _settling = false;
    }
}
