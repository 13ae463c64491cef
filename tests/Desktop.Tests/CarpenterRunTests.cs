using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The whole program, headless from the logo: gather logs, have the carpenter work them, walk back.</summary>
public sealed class CarpenterRunTests : ProgramRunTest
{
    [Fact]
    public void A_walk_from_the_trees_to_the_carpenter_and_back_ends_with_planks_on_the_characters_back()
    {
        var dump = PathOf("dump.json");
        var script = Path.Combine(AppContext.BaseDirectory, "scripts", "TreesToCarpenterAndBack.jsonl");

        var run = ProgramRun.Start(["--headless", "--seconds", "29", "--input", script, "--dump", dump, "--data-dir", ProgramRun.MeadowDataDir(DataDir), "--log-level", "debug"]);

        Assert.True(run.ExitCode == 0, run.Error);
        var stack = CarriedStack.Read(dump);
        var planks = stack.Where(s => s.MaterialFields.GetProperty("materialType").GetString() == "Plank").ToList();
        Assert.True(planks.Count >= 3, $"carried: {string.Join(", ", stack.Select(s => s.Path))}");
        foreach (var (path, fields) in planks)
        {
            Assert.Matches(@"^Player/Body/StackRoot/StackPos\d+/Plank$", path);
            Assert.True(fields.GetProperty("isConvertItem").GetBoolean());
        }
        // The planks were made before the walk back, so they sit below what was gathered afterwards.
        Assert.Equal("Plank", stack[0].MaterialFields.GetProperty("materialType").GetString());
        Assert.Contains("fonksiyon cagrildi", run.Output + run.Error, StringComparison.Ordinal);
    }
}
