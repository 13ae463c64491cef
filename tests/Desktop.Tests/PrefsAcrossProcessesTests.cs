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
        Host.SetDataPath(null);
        Host.ReloadPrefs();

        var run = ProgramRun.Start(["--headless", "--seconds", "3", "--data-dir", Dir, "--log-level", "debug"]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Event Debug Level Start Level_005", run.Error + run.Output, StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllText(PathOf("prefs.json")));
        Assert.Equal(5, prefs.RootElement.GetProperty("CurrentLevel").GetInt32());
    }
}
