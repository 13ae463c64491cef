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

    /// <summary>Turns the sound over and shows both switches on their buttons (the pause menu's or the title's).</summary>
    public static void ToggleSound(TextField? soundLabel, TextField? musicLabel)
    {
        SetSound(!Sound.effectsOn);
        ShowOn(soundLabel, musicLabel);
    }

    public static void ToggleMusic(TextField? soundLabel, TextField? musicLabel)
    {
        SetMusic(!Sound.musicOn);
        ShowOn(soundLabel, musicLabel);
    }

    /// <summary>Writes what each switch holds on its button; a panel without one leaves it out.</summary>
    public static void ShowOn(TextField? soundLabel, TextField? musicLabel)
    {
        if (soundLabel != null) soundLabel.text = Sound.effectsOn ? "Sound: On" : "Sound: Off";
        if (musicLabel != null) musicLabel.text = Sound.musicOn ? "Music: On" : "Music: Off";
    }
}
