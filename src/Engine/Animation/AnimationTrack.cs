namespace Hearthwood.Engine;

/// <summary>
/// Keys for one property of one object below the animator, addressed by a slash-separated path
/// of child names (empty for the animator's own object). Values between keys are linear.
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public TrackProperty property;
    public List<TrackKey> keys = new();

    public AnimationTrack() { }

    public AnimationTrack(string path, TrackProperty property, params TrackKey[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys = new List<TrackKey>(keys);
    }

    /// <summary>The value at a time; keys must be in time order (the clip sorts them).</summary>
    internal Vector3 Sample(float t)
    {
        var n = keys.Count;
        if (t <= keys[0].time || n == 1) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        var i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        if (property == TrackProperty.Active) return t >= b.time ? b.value : a.value;
        var span = b.time - a.time;
        return span <= 0f ? b.value : Vector3.Lerp(a.value, b.value, (t - a.time) / span);
    }
}
