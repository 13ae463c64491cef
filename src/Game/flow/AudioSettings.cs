using Hearthwood.Engine;

/// <summary>The player's sound and music switches, kept in the preference store so they survive a restart.</summary>
public static class AudioSettings
{
    public const string SoundKey = "SoundOn";
    public const string MusicKey = "MusicOn";

    /// <summary>Takes the stored switches into the engine's sound (both on when never set).</summary>
    public static void Load()
    {
        Sound.effectsOn = Prefs.GetInt(SoundKey, 1) != 0;
        Sound.musicOn = Prefs.GetInt(MusicKey, 1) != 0;
    }

    /// <summary>What the sound switch's button says, in the pause menu and on the title screen.</summary>
    public static string SoundLabel => Sound.effectsOn ? "Sound: On" : "Sound: Off";

    public static string MusicLabel => Sound.musicOn ? "Music: On" : "Music: Off";

    public static void SetSound(bool on)
    {
        Sound.effectsOn = on;
        Prefs.SetInt(SoundKey, on ? 1 : 0);
    }

    public static void SetMusic(bool on)
    {
        Sound.musicOn = on;
        Prefs.SetInt(MusicKey, on ? 1 : 0);
    }
}
