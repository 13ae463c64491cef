namespace Hearthwood.Engine;

/// <summary>
/// Sound effects by name ("chop", "pop", "deliver", "win"). Without a registered player (headless,
/// tests, no audio device) playing does nothing, so game code never has to ask.
/// </summary>
public static class Sound
{
    public const string Chop = "chop";
    public const string Pop = "pop";
    public const string Deliver = "deliver";
    public const string Win = "win";

    private static ISoundPlayer? _player;

    public static bool hasPlayer => _player != null;

    public static void SetPlayer(ISoundPlayer? player) => _player = player;

    public static void Play(string name)
    {
        if (_player == null || string.IsNullOrEmpty(name)) return;
        try { _player.Play(name); }
        catch (Exception e) { Log.Exception(e, "Sound"); }
    }
}
