using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The whole program, headless from the logo, played through its scripted input.</summary>
public sealed class WalkToTreeRunTests : ProgramRunTest
{
    [Fact]
    public void A_joystick_drag_to_the_nearest_tree_ends_with_logs_on_the_characters_back()
    {
        var dump = PathOf("dump.json");
        var data = ProgramRun.MeadowDataDir(DataDir);
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "WalkToNearestTree.jsonl");

        var run = ProgramRun.Start(["--headless", "--seconds", "20", "--input", script, "--dump", dump, "--data-dir", data, "--log-level", "debug"]);

        Assert.True(run.ExitCode == 0, run.Error);
        var stack = CarriedStack.Read(dump);
        Assert.NotEmpty(stack);
        foreach (var (path, fields) in stack)
        {
            // Each carried item sits in a stack slot on the back and is a log.
            Assert.Matches(@"/StackPos\d+/[^/]+$", path);
            Assert.Equal("Log", fields.GetProperty("materialType").GetString());
        }
        Assert.Contains("Event Debug Level Start Level_002", run.Error + run.Output, StringComparison.Ordinal);
    }
}
