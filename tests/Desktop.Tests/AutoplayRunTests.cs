using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The whole program, headless from the logo, played by its built-in player.</summary>
public sealed class AutoplayRunTests : ProgramRunTest
{
    [Fact]
    public void Twenty_five_seconds_of_autoplay_from_the_logo_end_with_materials_on_the_characters_back()
    {
        var dump = PathOf("dump.json");
        // Seed 1 is on its way back from the stall with a second load then, not just emptied into it.
        var run = ProgramRun.Start(["--headless", "--autoplay", "--seed", "1", "--seconds", "25", "--dump", dump, "--data-dir", ProgramRun.MeadowDataDir(DataDir)]);

        Assert.True(run.ExitCode == 0, run.Error);
        var stack = CarriedStack.Read(dump);
        Assert.NotEmpty(stack);
        foreach (var (path, fields) in stack)
        {
            Assert.Matches(@"/StackPos\d+/[^/]+$", path);
            Assert.True(fields.GetProperty("isCollected").GetBoolean());
        }
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("[warn]", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_with_an_input_script_is_a_bad_argument()
    {
        var run = ProgramRun.Start(["--headless", "--autoplay", "--input", "x", "--data-dir", DataDir]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("--autoplay", line, StringComparison.Ordinal);
        Assert.Contains("--input", line, StringComparison.Ordinal);
    }
}
