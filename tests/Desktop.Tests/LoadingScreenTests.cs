using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>The loading scene as the window first draws it: its own screen, none of the game's controls.</summary>
public sealed class LoadingScreenTests : ProgramRunTest
{
    public LoadingScreenTests()
    {
        Host.Reset();
        Host.SetDataPath(DataDir);
    }

    private static bool IsBackground((int R, int G, int B) c) => Math.Abs(c.R - 0xFF) < 12 && Math.Abs(c.G - 0xE8) < 12 && Math.Abs(c.B - 0xB8) < 12;

    [SkippableFact]
    public void The_loading_scene_shows_its_title_and_spinner_and_no_joystick_or_level_badge()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var png = PathOf("loading.png");
        // No frame runs, so this is the scene exactly as the window draws it on arrival, before it moves on.
        var run = ProgramRun.Start(["--scene", "1", "--frames", "0", "--screenshot", png, "--data-dir", DataDir]);
        Skip.If(run.ExitCode == 1 && run.Error.Contains("--headless", StringComparison.Ordinal), "the display refused a window: " + run.Error.Trim());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var shot = Screenshot.Load(png);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        var (dominant, share) = shot.Dominant();
        Assert.True(IsBackground(dominant) && share > 0.8, $"the loading background {dominant} covers only {share:P0}");

        // The title in dark brown across the middle, the orange spinner under it.
        var title = shot.Count(90, 455, 450, 520, c => c.R < 140 && c.G < 100 && c.B < 70);
        Assert.True(title > 1500, $"only {title} title pixels");
        var spinner = shot.Count(220, 595, 320, 695, c => c.R > 230 && c.G > 140 && c.G < 215 && c.B < 120);
        Assert.True(spinner > 300, $"only {spinner} spinner pixels");

        // Where the level badge, the top-bar buttons and the joystick would be: only background.
        Assert.Equal(0, shot.Count(0, 0, 540, 120, c => !IsBackground(c)));
        Assert.Equal(0, shot.Count(0, 700, 540, 960, c => !IsBackground(c)));
    }
}
