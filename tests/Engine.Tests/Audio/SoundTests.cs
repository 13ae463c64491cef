using Hearthwood.Engine;

namespace Hearthwood.Engine.Tests.Audio;

public sealed class SoundTests : IDisposable
{
    private readonly CaptureLogSink _log = new();

    public SoundTests()
    {
        GameLoop.Reset();
        Application.SetDataPath(Directory.CreateTempSubdirectory("hw-sound").FullName);
        Log.AddSink(_log);
    }

    public void Dispose() => Log.RemoveSink(_log);

    private sealed class RecordingPlayer : ISoundPlayer
    {
        public List<string> Played { get; } = new();
        public void Play(string name)
        {
            if (name == "broken") throw new InvalidOperationException("device lost");
            Played.Add(name);
        }
    }

    [Fact]
    public void Without_a_player_playing_is_silent_and_harmless()
    {
        Assert.False(Sound.hasPlayer);
        Sound.Play(Sound.Chop);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_registered_player_gets_each_name_and_a_reset_removes_it()
    {
        var player = new RecordingPlayer();
        Sound.SetPlayer(player);
        Sound.Play(Sound.Pop);
        Sound.Play("");
        Sound.Play(Sound.Win);
        Assert.Equal(new[] { "pop", "win" }, player.Played);

        GameLoop.Reset();
        Sound.Play(Sound.Chop);
        Assert.Equal(2, player.Played.Count);
    }

    [Fact]
    public void A_failing_player_is_logged_not_thrown()
    {
        Sound.SetPlayer(new RecordingPlayer());
        Sound.Play("broken");
        Assert.True(_log.Contains("device lost"));
    }
}
