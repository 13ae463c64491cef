using Hearthwood.Engine;

namespace Hearthwood.Desktop.Tests;

/// <summary>Opens the real window (a virtual display in CI) on the test scene and looks at what it drew.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hw-window").FullName;

    public WindowTests()
    {
        GameLoop.Reset();
        Application.SetDataPath(Path.Combine(_dir, "data"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Screenshot Shoot(params string[] extra)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var png = Path.Combine(_dir, "shot.png");
        var run = ProgramRun.Start(["--frames", "60", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"), .. extra]);
        Skip.If(run.ExitCode != 0 && run.Error.Contains("no window could be opened", StringComparison.Ordinal), "the display refused a window: " + run.Error.Trim());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(png), "no screenshot was written");
        return Screenshot.Load(png);
    }

    [SkippableFact]
    public void The_test_scene_is_drawn_lit_and_shadowed_over_a_green_ground()
    {
        var shot = Shoot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // Lighting, shadows, anti-aliasing and text make many shades; a flat fill would have a handful.
        Assert.True(shot.DistinctColours() > 400, $"only {shot.DistinctColours()} distinct colours");

        var (ground, share) = shot.Dominant();
        Assert.True(ground.G > ground.R + 30 && ground.G > ground.B + 30, $"the dominant colour {ground} is not the green ground");
        Assert.True(share > 0.25, $"the ground covers only {share:P0}");

        // Shadows on the ground: the ground's own hue (not another green object's), clearly darker.
        double redShare = ground.R / (double)ground.G, blueShare = ground.B / (double)ground.G;
        var shadowed = shot.Count(0, 0, shot.Width, shot.Height, c =>
            c.G < ground.G * 0.8 && c.G > ground.G * 0.35
            && Math.Abs(c.R / (double)c.G - redShare) < 0.1 && Math.Abs(c.B / (double)c.G - blueShare) < 0.1);
        Assert.True(shadowed > 1000, $"only {shadowed} pixels of shadowed ground");
    }
}
