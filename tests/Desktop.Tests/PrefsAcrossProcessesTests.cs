/*
 * Checks that prefs.json carries settings from one process to the next. One test writes the level
 * through the engine inside the test process, the other writes the file by hand with a broken
 * setting. Both then start the program, press Enter on the title screen and look for the stored
 * level in its log.
 */
using Hearthwood.Engine.Hosting;
using System.Text.Json;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>Preferences written by one process are what the next one reads.</summary>
public sealed class PrefsAcrossProcessesTests : ProgramRunTest
{
    [Fact]
    public void A_level_stored_by_one_process_names_the_level_of_the_next()
    {
        // This process writes through the engine's store; the program started next reads it.
        Host.SetDataPath(Dir);
        Host.ReloadPrefs();
        Hearthwood.Engine.Prefs.SetInt("CurrentLevel", 5);
        // The path and the loaded preferences belong to the whole test process, so both are put
        // back. Nothing saves explicitly, so the child finds level 5 only if it has reached the
        // file by now.
        Host.SetDataPath(null);
        Host.ReloadPrefs();

        // The script releases Enter at 1.15 s, which leaves about 1.85 s of the three for the
        // level to start.
        var run = ProgramRun.Start(["--headless", "--seconds", "3", "--input", ProgramRun.PressPlayScript(Dir), "--data-dir", Dir, "--log-level", "debug"]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Event Debug Level Start Level_005", run.Error + run.Output, StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllText(PathOf("prefs.json")));
        Assert.Equal(5, prefs.RootElement.GetProperty("CurrentLevel").GetInt32());
    }

    [Theory]
    [InlineData("\"off\"")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("1.5")]
    public void A_setting_with_a_wrong_value_falls_back_alone_and_the_level_is_kept(string soundOn)
    {
        // The value goes in as raw JSON, so the cases yield a string, a null, an array and a
        // fraction.
        File.WriteAllText(PathOf("prefs.json"), $"{{ \"CurrentLevel\": 4, \"SoundOn\": {soundOn} }}");

        var run = ProgramRun.Start(["--headless", "--seconds", "3", "--input", ProgramRun.PressPlayScript(Dir), "--data-dir", Dir, "--log-level", "debug"]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Event Debug Level Start Level_004", run.Error + run.Output, StringComparison.Ordinal);
        var warning = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("[warn]", StringComparison.Ordinal));
        Assert.Contains("\"SoundOn\"", warning, StringComparison.Ordinal);
        Assert.Contains("using its default", warning, StringComparison.Ordinal);
    }
}
