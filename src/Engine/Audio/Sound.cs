using Hearthwood.Engine.Hosting;

namespace Hearthwood.Engine;

/// <summary>
/// Sound effects and a music bed, by name: the game names its cues, the front end's player makes
/// them. Without a registered player (headless, tests, no audio device) playing does nothing, so
/// game code never has to ask. While game time stands still (paused, or hidden) nothing plays.
/// </summary>
public static class Sound
{
    private static ISoundPlayer? _player;

    public static bool HasPlayer => _player != null;

    /// <summary>The player's switch for effects; off drops every cue.</summary>
    public static bool effectsOn { get; set; } = true;

    /// <summary>The player's switch for the music bed.</summary>
    public static bool musicOn { get; set; } = true;

    /// <summary>The bed the game wants looping under play, or null for none.</summary>
    public static string? music { get; set; }

    /// <summary>The music bed should be heard now: one is chosen, it is switched on, and time runs.</summary>
    public static bool MusicAudible => music != null && musicOn && Time.timeScale > 0f;

    internal static void SetPlayer(ISoundPlayer? player) => _player = player;

    public static void Play(string name)
    {
        if (string.IsNullOrEmpty(name) || !effectsOn || Time.timeScale <= 0f) return;
        // Logged whether or not a device plays it, so a run without an audio device can still be checked.
        if (Log.Shows(LogLevel.Debug)) Log.Debug("Sound cue: " + name);
        if (_player == null) return;
        try { _player.Play(name); }
        catch (Exception e) { Log.Exception(e, "Sound"); }
    }

    internal static void Reset()
    {
        _player = null;
        effectsOn = true;
        musicOn = true;
        music = null;
    }
}
