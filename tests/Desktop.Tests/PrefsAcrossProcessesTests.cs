using Hearthwood.Engine.Hosting;
using System.Text.Json;

namespace Hearthwood.Desktop.Tests;

/// <summary>Preferences written by one process are what the next one reads.</summary>
public sealed class PrefsAcrossProcessesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hw-prefs").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_level_stored_by_one_process_names_the_level_of_the_next()
    {
        // This process writes through the engine's store; the program started next reads it.
        Host.SetDataPath(_dir);
        Engine.Prefs.Reload();
        Engine.Prefs.SetInt("CurrentLevel", 5);
        Host.SetDataPath(null);
        Engine.Prefs.Reload();

        var run = ProgramRun.Start(["--headless", "--seconds", "3", "--data-dir", _dir]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Event Debug Level Start Level_005", run.Error + run.Output, StringComparison.Ordinal);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "prefs.json")));
        Assert.Equal(5, prefs.RootElement.GetProperty("CurrentLevel").GetInt32());
    }
}
