using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public int Scene { get; init; }

    /// <summary>--scene was on the command line (a replay otherwise starts where its recording did).</summary>
    public bool SceneGiven { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? InputFile { get; init; }
    public string? Record { get; init; }
    /// <summary>Start without the saved level in progress.</summary>
    public bool Fresh { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>Quit as soon as a game scene of this level (or a later one) starts.</summary>
    public int? UntilLevel { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Frames (from 0, ascending) to save a picture of, in a run without frame pacing that draws only them.</summary>
    public IReadOnlyList<int>? ScreenshotAt { get; init; }
    public bool Stats { get; init; }
    public string? Dump { get; init; }

    /// <summary>The window's size in pixels; the phone-upright default when not given.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Check the content and exit, running nothing.</summary>
    public bool Check { get; init; }

    /// <summary>The content folder to read instead of the program's own.</summary>
    public string? Content { get; init; }

    /// <summary>Where to write a JSON line per level the built-in player played.</summary>
    public string? LevelReport { get; init; }

    /// <summary>Extra lit objects scattered over the scene, for measuring the renderer.</summary>
    public int BenchObjects { get; init; }

    /// <summary>Draw the scene's meshes with a bare Raylib loop instead of the front end, for comparison.</summary>
    public bool BenchBare { get; init; }

    /// <summary>Window mode without the 60 fps cap, so frame times measure the work.</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Redo every frame what the engine skips when nothing changed, and draw every look one by one:
    /// the reference a normal run must match.
    /// </summary>
    public bool FullWork { get; init; }
}
