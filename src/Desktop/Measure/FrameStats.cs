using System.Diagnostics;
using System.Globalization;

namespace Hearthwood.Desktop;

/// <summary>
/// Per-frame costs of a run: simulation and drawing times, the longest frame and where it fell,
/// the bytes each frame allocated, and the wait for the first picture. Kept as histograms and
/// running sums, so a run of any length takes the same memory.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Allocation is counted apart from this much game time on: the start and the first level's setup are over.</summary>
    public const double SteadyAfterSeconds = 60;

    private readonly TimeHistogram _simulationMs = new();
    private readonly TimeHistogram _drawMs = new();
    private readonly TimeHistogram _frameMs = new();

    public long Frames { get; private set; }

    /// <summary>Seconds from process start to the end of the first drawn frame, once there is one.</summary>
    public double? FirstFrameSeconds { get; private set; }

    private long _firstFrameTicks;

    // The frame under way: its work so far and the allocation count at its start.
    private double _simulationNow, _drawNow, _shadowNow, _litNow, _uiNow;
    private long _allocatedAtStart;
    private int _gen0AtStart, _gen1AtStart, _gen2AtStart;

    // The longest frames so far, longest first: one spike is seldom alone, and the others say
    // whether it is a level load, a first use or the machine.
    public const int LongestKept = 5;
    private readonly LongFrame[] _longest = new LongFrame[LongestKept];
    private int _longestCount;
    private long _allocated, _allocatedSteady, _steadyFrames, _steadyAllocating, _mostSteady;
    // The first frame's work and its whole length up to the next frame's start (its showing with it).
    private double _firstWork, _firstWhole;

    /// <summary>Call before a frame's work; <see cref="EndFrame"/> after it.</summary>
    public void StartFrame()
    {
        _simulationNow = _drawNow = _shadowNow = _litNow = _uiNow = 0;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        (_gen0AtStart, _gen1AtStart, _gen2AtStart) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
    }

    public void AddSimulation(long startTicks, long endTicks)
    {
        Frames++;
        _simulationNow = Milliseconds(startTicks, endTicks);
        _simulationMs.Add(_simulationNow);
    }

    public void AddDrawing(long startTicks, long endTicks)
    {
        _drawNow = Milliseconds(startTicks, endTicks);
        _drawMs.Add(_drawNow);
    }

    /// <summary>Where the frame's drawing went: the shadow pass, the lit passes and the UI; the rest is clearing, gathering and warming.</summary>
    public void SplitDrawing(double shadowMs, double litMs, double uiMs) => (_shadowNow, _litNow, _uiNow) = (shadowMs, litMs, uiMs);

    /// <summary>Closes the frame: its bytes, and whether it is the longest so far (at this game time, in this build index).</summary>
    public void EndFrame(double gameSeconds, int scene)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        _allocated += bytes;
        if (gameSeconds >= SteadyAfterSeconds)
        {
            _allocatedSteady += bytes;
            _steadyFrames++;
            if (bytes > 0) _steadyAllocating++;
            _mostSteady = Math.Max(_mostSteady, bytes);
        }
        var work = _simulationNow + _drawNow;
        if (Frames == 1) _firstWork = work;
        if (_longestCount == LongestKept && work <= _longest[LongestKept - 1].Ms) return;
        var at = Math.Min(_longestCount, LongestKept - 1);
        while (at > 0 && _longest[at - 1].Ms < work)
        {
            _longest[at] = _longest[at - 1];
            at--;
        }
        _longest[at] = new LongFrame(work, _simulationNow, _drawNow, _shadowNow, _litNow, _uiNow, Frames - 1, gameSeconds, scene, CollectedSinceStart());
        _longestCount = Math.Min(_longestCount + 1, LongestKept);
    }

    /// <summary>Whole frame, from one frame's start to the next: what a player feels.</summary>
    public void AddFrame(double milliseconds)
    {
        if (_frameMs.Count == 0) _firstWhole = milliseconds;
        _frameMs.Add(milliseconds);
    }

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
        if (_frameMs.Count > 0)
        {
            lines.Add(Line("frame ms", _frameMs));
            lines.Add(string.Format(inv, "first frame: {0:0.000} ms of work, {1:0.000} ms with its showing", _firstWork, _firstWhole));
        }
        if (_longestCount > 0)
        {
            var median = _simulationMs.Percentile(50) + (_drawMs.Count > 0 ? _drawMs.Percentile(50) : 0);
            lines.Add("longest frame: " + _longest[0].Describe(median));
            for (var i = 1; i < _longestCount; i++) lines.Add("  then: " + _longest[i].Describe(median));
            lines.Add(string.Format(inv, "allocated per frame: {0:0} B over the run, {1}", (double)_allocated / Math.Max(1, Frames),
                _steadyFrames == 0
                    ? string.Format(inv, "none of it after {0:0} s of game time", SteadyAfterSeconds)
                    : string.Format(inv, "{0:0} B after {1:0} s of game time ({2} of {3} frames allocated, at most {4} B in one)",
                        (double)_allocatedSteady / _steadyFrames, SteadyAfterSeconds, _steadyAllocating, _steadyFrames, _mostSteady)));
        }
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

    /// <summary>The oldest generation collected since the frame began (a collection of one takes the younger ones along); -1 for none.</summary>
    private int CollectedSinceStart()
    {
        if (GC.CollectionCount(2) != _gen2AtStart) return 2;
        if (GC.CollectionCount(1) != _gen1AtStart) return 1;
        return GC.CollectionCount(0) != _gen0AtStart ? 0 : -1;
    }

    // A collection (any thread's allocation may start one) stops the frame's thread too; it is named
    // so a spike can be told apart from the work the frame did.
    private readonly record struct LongFrame(double Ms, double SimulationMs, double DrawMs, double ShadowMs, double LitMs, double UiMs, long Frame, double At, int Scene, int Collected)
    {
        public string Describe(double median) => string.Format(CultureInfo.InvariantCulture,
            "{0:0.000} ms ({1:0.0}x the median), frame {2} at {3:0.00} s of game time, build index {4}: simulation {5:0.000} ms, drawing {6:0.000} ms{7}{8}",
            Ms, Ms / median, Frame, At, Scene, SimulationMs, DrawMs,
            ShadowMs + LitMs + UiMs <= 0 ? "" : string.Format(CultureInfo.InvariantCulture, " (shadow pass {0:0.0}, lit passes {1:0.0}, UI {2:0.0})", ShadowMs, LitMs, UiMs),
            Collected < 0 ? "" : string.Format(CultureInfo.InvariantCulture, ", with a garbage collection of generation {0}", Collected));
    }
}
