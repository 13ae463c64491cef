namespace Hearthwood.Engine;

/// <summary>A moment of a clip that calls a parameterless method, by name, on the animated object's behaviours.</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }
}
