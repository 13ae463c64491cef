using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The logo screen fills the window to its very corners, held upright or on its side.</summary>
public sealed class LogoScreenTests : ProgramRunTest
{
    public LogoScreenTests()
    {
        Host.Reset();
        Host.SetDataPath(DataDir);
    }

    private static bool IsGreen((int R, int G, int B) c) => c.G > c.R + 40 && c.G > c.B + 60;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    public void The_logo_has_no_notched_corners_and_keeps_its_title_clear_of_the_hill(int width, int height)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var png = PathOf($"logo{width}.png");
        var run = ProgramRun.Start(["--scene", "0", "--frames", "2", "--window", $"{width}x{height}", "--screenshot", png, "--data-dir", DataDir]);
        Skip.If(run.ExitCode == 1 && run.Error.Contains("--headless", StringComparison.Ordinal), "the display refused a window: " + run.Error.Trim());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var shot = Screenshot.Load(png);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // Every corner pixel is the logo's green, none the window's clear colour.
        foreach (var (x, y) in new[] { (0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1), (1, 1), (width - 2, height - 2) })
            Assert.True(IsGreen(shot[x, y]), $"corner ({x}, {y}) is {shot[x, y]}");
        Assert.Equal(0, shot.Count(0, 0, 6, height, c => !IsGreen(c) && c.R > 200 && c.B > 180));

        // The hill (the darker band at the bottom) stays below the tagline.
        var hillTop = Enumerable.Range(0, height).First(y => shot[2, y].G < 190);
        Assert.True(hillTop > height * 0.6, $"the hill starts at {hillTop} of {height}");
    }
}
