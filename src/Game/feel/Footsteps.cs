using Hearthwood.Engine;

/// <summary>The character's steps, called by the run animation each time a foot lands.</summary>
public class Footsteps : Behaviour
{
    public void Footstep() => Sound.Play(GameCues.Footstep);
}
