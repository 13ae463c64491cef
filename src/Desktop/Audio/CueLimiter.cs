namespace Hearthwood.Desktop;

/// <summary>
/// Decides whether a cue may start now. A cue asked for again within its gap, or while all its
/// voices still sound, is dropped: a burst of twenty pick-ups in one frame is one pop, not a roar.
/// </summary>
internal sealed class CueLimiter
{
    private readonly Dictionary<string, Voices> _cues = new(StringComparer.Ordinal);

    /// <summary>Knows a cue lasting <paramref name="seconds"/> with its limit.</summary>
    public void Add(string name, CueLimit limit, double seconds) => _cues[name] = new Voices(limit, seconds);

    /// <summary>The voice to start the cue on at <paramref name="now"/> seconds, or -1 to drop it.</summary>
    public int TryStart(string name, double now)
    {
        if (!_cues.TryGetValue(name, out var cue)) return -1;
        if (now - cue.lastStart < cue.limit.MinGap) return -1;
        for (var i = 0; i < cue.endsAt.Length; i++)
        {
            if (cue.endsAt[i] > now) continue;
            cue.endsAt[i] = now + cue.seconds;
            cue.lastStart = now;
            return i;
        }
        return -1;
    }

    private sealed class Voices(CueLimit limit, double seconds)
    {
        public readonly CueLimit limit = limit;
        public readonly double seconds = seconds;
        public readonly double[] endsAt = new double[Math.Max(1, limit.Voices)];
        public double lastStart = double.NegativeInfinity;
    }
}
