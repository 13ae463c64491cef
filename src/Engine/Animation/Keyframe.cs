namespace Hearthwood.Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time with its in and out slopes.</summary>
public sealed class Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe() { }

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
