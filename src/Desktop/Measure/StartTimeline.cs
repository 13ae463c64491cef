using System.Diagnostics;
using System.Globalization;

namespace Hearthwood.Desktop;

/// <summary>
/// When each step of the start ended, to show where the wait for the first picture goes. Each
/// phase is marked once, by one thread; the report is read after those threads are joined.
/// </summary>
internal static class StartTimeline
{
    private static readonly long[] Ticks = new long[Enum.GetValues<StartPhase>().Length];

    public static void Mark(StartPhase phase) => Ticks[(int)phase] = Stopwatch.GetTimestamp();

    /// <summary>Seconds from process start to the end of each marked phase, given one moment known both ways.</summary>
    public static string Report(double secondsAtReference, long ticksAtReference)
    {
        var parts = new List<string>();
        foreach (var phase in Enum.GetValues<StartPhase>())
        {
            var ticks = Ticks[(int)phase];
            if (ticks == 0) continue;
            var seconds = secondsAtReference - (ticksAtReference - ticks) / (double)Stopwatch.Frequency;
            parts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:0.000}", Name(phase), seconds));
        }
        return "start phases s: " + string.Join(", ", parts);
    }

    private static string Name(StartPhase phase) => phase switch
    {
        StartPhase.FrontEnd => "front end",
        _ => phase.ToString().ToLowerInvariant(),
    };
}
