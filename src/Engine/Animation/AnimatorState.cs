namespace Hearthwood.Engine;

/// <summary>A named state of an <see cref="Animator"/>: the clip it plays and the layer it plays on (0 is the base).</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public int layer;

    /// <summary>The state its layer plays at start and returns to when a non-looping state ends.</summary>
    public bool isDefault;

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip, int layer = 0, bool isDefault = false)
    {
        this.name = name;
        this.clip = clip;
        this.layer = layer;
        this.isDefault = isDefault;
    }
}
