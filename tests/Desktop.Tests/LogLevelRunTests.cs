using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The game's debug lines and its sound cues: hidden by default, written at the debug level.</summary>
public sealed class LogLevelRunTests : ProgramRunTest
{
    [Fact]
    public void Debug_lines_and_sound_cues_show_only_at_the_debug_level()
    {
        var quiet = Play("quiet");
        var loud = Play("loud", "--log-level", "debug");

        foreach (var debugLine in new[] { "Event Debug Level Start", "fonksiyon cagrildi", "Sound cue: " })
        {
            Assert.DoesNotContain(debugLine, quiet, StringComparison.Ordinal);
            Assert.Contains(debugLine, loud, StringComparison.Ordinal);
        }
        // Headless has no audio device; the cues of the tutorial's first chops are still named.
        Assert.Contains("[debug] Sound cue: hit-wood", loud, StringComparison.Ordinal);
        Assert.Contains("[debug] Sound cue: pickup", loud, StringComparison.Ordinal);
    }

    private string Play(string name, params string[] extra)
    {
        var run = ProgramRun.Start(["--headless", "--autoplay", "--scene", "2", "--seconds", "40", "--data-dir", PathOf(name), .. extra]);
        Assert.True(run.ExitCode == 0, run.Error);
        return run.Output + run.Error + File.ReadAllText(PathOf(name, "hearthwood.log"));
    }
}
