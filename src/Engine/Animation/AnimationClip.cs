namespace Hearthwood.Engine;

/// <summary>
/// A keyframed motion loaded from content: tracks on the animated object and its children, and
/// events that call methods by name. A length of 0 means "up to the last key or event".
/// </summary>
public sealed class AnimationClip : DataAsset
{
    public float length;
    public bool loop;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();

    private bool _prepared;

    /// <summary>The playing length once prepared: the given one, or the last key or event time.</summary>
    internal float Duration { get; private set; }

    protected internal override void OnEnable() => Prepare();

    /// <summary>Sorts keys and events by time once, so playback can walk them in order.</summary>
    internal void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        var last = 0f;
        tracks.RemoveAll(static t => t == null || t.keys.Count == 0);
        foreach (var track in tracks)
        {
            SortByTime(track.keys, static k => k.time);
            last = MathF.Max(last, track.keys[^1].time);
        }
        events.RemoveAll(static e => e == null);
        SortByTime(events, static e => e.time);
        if (events.Count > 0) last = MathF.Max(last, events[^1].time);
        Duration = length > 0f ? length : last;
    }

    // Insertion sort: stable, so events at the same time keep their written order.
    private static void SortByTime<T>(List<T> items, Func<T, float> time)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var t = time(item);
            var j = i - 1;
            while (j >= 0 && time(items[j]) > t)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
