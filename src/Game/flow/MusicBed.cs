using Hearthwood.Engine;

/// <summary>Chooses the scene's music bed and takes the player's stored sound switches, as the scene starts.</summary>
public class MusicBed : Behaviour
{
    public string music = GameCues.MeadowMusic;

    protected override void Awake()
    {
        AudioSettings.Load();
        Sound.music = string.IsNullOrEmpty(music) ? null : music;
    }
}
