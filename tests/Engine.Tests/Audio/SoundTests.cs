/*
 * Checks when Sound passes a name on to the registered player and when the music counts as
 * audible. The player is a recording double set through the Host, and log output is caught in a
 * sink. Sound, Time and Host are static, so the constructor resets the Host before each test.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class SoundTests : IDisposable
{
    private readonly CaptureLogSink _log = new();

    public SoundTests()
    {
        Host.Reset();
        Host.SetDataPath(Directory.CreateTempSubdirectory("hw-sound").FullName);
        Host.AddLogSink(_log);
    }

    public void Dispose() => Host.RemoveLogSink(_log);

    /// <summary>
    /// Keeps the names it is given in order; the name broken makes it throw as a failing device
    /// would.
    /// </summary>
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
        Assert.False(Sound.HasPlayer);
        Sound.Play("chop");
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_registered_player_gets_each_name_and_a_reset_removes_it()
    {
        var player = new RecordingPlayer();
        Host.SetSoundPlayer(player);
        Sound.Play("pop");
        // An empty name is dropped before it reaches the player.
        Sound.Play("");
        Sound.Play("win");
        Assert.Equal(new[] { "pop", "win" }, player.Played);

        Host.Reset();
        Sound.Play("chop");
        // Still the two names from before the reset, so chop did not reach the old player.
        Assert.Equal(2, player.Played.Count);
    }

    [Fact]
    public void A_failing_player_is_logged_not_thrown()
    {
        Host.SetSoundPlayer(new RecordingPlayer());
        Sound.Play("broken");
        Assert.True(_log.Contains("device lost"));
    }

    [Fact]
    public void Switched_off_or_with_time_stopped_nothing_plays()
    {
        var player = new RecordingPlayer();
        Host.SetSoundPlayer(player);
        Sound.effectsOn = false;
        Sound.Play("pop");
        Sound.effectsOn = true;
        Time.timeScale = 0f;
        Sound.Play("pop");
        Assert.Empty(player.Played);
        Time.timeScale = 1f;
        Sound.Play("pop");
        // Only the last call arrives: sounds asked for while switched off or stopped are dropped,
        // not kept for later.
        Assert.Single(player.Played);
    }

    [Fact]
    public void The_music_bed_is_audible_only_when_chosen_switched_on_and_time_runs()
    {
        Assert.False(Sound.MusicAudible);
        // Choosing a name is enough, as the music switch is on after a reset.
        Sound.music = "bed";
        Assert.True(Sound.MusicAudible);
        Time.timeScale = 0f;
        Assert.False(Sound.MusicAudible);
        Time.timeScale = 1f;
        Sound.musicOn = false;
        Assert.False(Sound.MusicAudible);
    }
}
