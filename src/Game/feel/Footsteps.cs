using Hearthwood.Engine;

/// <summary>A character's steps, called by the run animation each time a foot lands.</summary>
public class Footsteps : Behaviour
{
    /// <summary>The cue a step plays; helpers step more softly than the player.</summary>
    public string cue = GameCues.Footstep;

    public void Footstep() => Sound.Play(cue);
}
