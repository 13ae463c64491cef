namespace Hearthwood.Engine.Hosting;

/// <summary>Plays a named sound effect; the front end supplies one when it has an audio device.</summary>
public interface ISoundPlayer
{
    void Play(string name);
}
