/*
 * Opens the program in a window twice with the same scene, seed, frame count and step script, once
 * as usual and once with --bench-full-work, and compares the two screenshots. Without a usable
 * display the test is skipped.
 */
using Hearthwood.Engine.Hosting;

namespace Desktop.Tests;

/// <summary>Leaving out what is not seen and drawing repeated scenery instanced changes no pixel.</summary>
public sealed class DrawOnlySeenTests : ProgramRunTest
{
    [SkippableTheory]
    [InlineData("Meadow", 90)]
    [InlineData("Cove", 60)]
    public void A_level_looks_the_same_as_when_every_look_is_drawn_one_by_one(string level, int frames)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        // The build list is read from this root, so it must be set first. The list turns the
        // level's name into the index that --scene takes.
        Host.ContentRoot = Path.Combine(ProgramRun.ProgramDirectory, "content");
        var scene = Host.LoadBuildList().Select(s => s.Name).ToList().IndexOf(level);
        Assert.True(scene >= 0, $"no {level} in the build list");
        // Every frame one fixed step, so both runs draw the same frames.
        var steps = PathOf("steps.jsonl");
        File.WriteAllText(steps, """{"frame": 0, "type": "step", "dt": 0.016666668}""" + "\n");

        string Shoot(string name, params string[] extra)
        {
            // Each run has its own data directory, so nothing saved by the first can change the
            // second.
            var png = PathOf(name + ".png");
            var run = ProgramRun.Start(["--scene", $"{scene}", "--frames", $"{frames}", "--seed", "2", "--input", steps, "--screenshot", png, "--data-dir", PathOf(name), .. extra]);
            // Only a refused window skips; any other failure reaches the assertion below.
            Skip.If(run.ExitCode == 1 && run.Error.Contains("--headless", StringComparison.Ordinal), "the display refused a window: " + run.Error.Trim());
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            return png;
        }

        var drawn = File.ReadAllBytes(Shoot("skipping"));
        var reference = File.ReadAllBytes(Shoot("everything", "--bench-full-work"));
        Assert.True(drawn.AsSpan().SequenceEqual(reference), $"the {level} differs when every look is drawn one by one");
    }
}
