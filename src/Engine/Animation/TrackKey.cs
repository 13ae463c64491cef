namespace Hearthwood.Engine;

/// <summary>A keyed value of an <see cref="AnimationTrack"/> at a time in seconds.</summary>
public sealed class TrackKey
{
    public float time;
    public Vector3 value;

    public TrackKey() { }

    public TrackKey(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
