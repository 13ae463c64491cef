using System.Diagnostics;
using System.Globalization;

namespace Hearthwood.Desktop;

/// <summary>
/// Per-frame costs of a run: simulation and drawing times, and the wait for the first picture.
/// Kept as histograms, so a run of any length takes the same memory.
/// </summary>
internal sealed class FrameStats
{
    private readonly TimeHistogram _simulationMs = new();
    private readonly TimeHistogram _drawMs = new();
    private readonly TimeHistogram _frameMs = new();

    public long Frames { get; private set; }

    /// <summary>Seconds from process start to the end of the first drawn frame, once there is one.</summary>
    public double? FirstFrameSeconds { get; private set; }

    private long _firstFrameTicks;

    public void AddSimulation(long startTicks, long endTicks)
    {
        Frames++;
        _simulationMs.Add(Milliseconds(startTicks, endTicks));
    }

    public void AddDrawing(long startTicks, long endTicks) => _drawMs.Add(Milliseconds(startTicks, endTicks));

    /// <summary>Whole frame, from one frame's start to the next: what a player feels.</summary>
    public void AddFrame(double milliseconds) => _frameMs.Add(milliseconds);

    public void MarkFirstFrame()
    {
        if (FirstFrameSeconds != null) return;
        _firstFrameTicks = Stopwatch.GetTimestamp();
        FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    public static double Milliseconds(long startTicks, long endTicks) => (endTicks - startTicks) * 1000.0 / Stopwatch.Frequency;

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string> { string.Format(inv, "frames: {0}", Frames) };
        lines.Add(Line("simulation ms", _simulationMs));
        lines.Add(_drawMs.Count == 0 ? "drawing ms: none (headless)" : Line("drawing ms", _drawMs));
        if (_frameMs.Count > 0) lines.Add(Line("frame ms", _frameMs));
        if (FirstFrameSeconds is { } s)
        {
            lines.Add(string.Format(inv, "start to first frame: {0:0.000} s", s));
            lines.Add(StartTimeline.Report(s, _firstFrameTicks));
        }
        else
        {
            lines.Add("start to first frame: none (nothing drawn)");
        }
        return string.Join(Environment.NewLine, lines);
    }

    // A run of no frames has no median to tell, and NaN would read as a fault.
    private static string Line(string label, TimeHistogram samples) => samples.Count == 0
        ? $"{label}: none (no frames)"
        : string.Format(CultureInfo.InvariantCulture, "{0}: median {1:0.000}, p99 {2:0.000}", label, samples.Percentile(50), samples.Percentile(99));
}
