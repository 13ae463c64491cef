/*
 * Runs the program on a copy of the test scene, has it save a screenshot after 60 frames, and
 * judges the picture by counting pixels of certain colours. The tests get their pictures from
 * Shoot, which skips when no window can be opened and fails on any other bad exit. A test that
 * wants a changed scene must edit the program copy before it calls Shoot.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>Opens the real window (a virtual display in CI) on the test scene and looks at what it drew.</summary>
public sealed class WindowTests : ProgramRunTest
{
    /// <summary>
    /// Null until the first Shoot makes a copy. A test that sets it beforehand has its own edited
    /// copy run instead, and a second Shoot in one test reuses the first one's copy.
    /// </summary>
    private string? _program;

    public WindowTests()
    {
        Host.Reset();
        Host.SetDataPath(DataDir);
    }

    private Screenshot Shoot(params string[] extra)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var png = PathOf("shot.png");
        _program ??= ProgramRun.TestSceneCopy(PathOf("program"));
        var run = ProgramRun.Start(["--frames", "60", "--screenshot", png, "--data-dir", DataDir, .. extra], _program);
        // Only exit code 1 with an error that mentions --headless counts as a refused window;
        // other failures go on to the assertion below and fail the test.
        Skip.If(run.ExitCode == 1 && run.Error.Contains("--headless", StringComparison.Ordinal), "the display refused a window: " + run.Error.Trim());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(png), "no screenshot was written");
        return Screenshot.Load(png);
    }

    // The BUILD button of the test scene: 560 x 160 units, 120 above the bottom, at half scale in a 540 x 960 window.
    private const int ButtonLeft = 130, ButtonRight = 410, ButtonTop = 960 - 140, ButtonBottom = 960 - 60;

    /// <summary>
    /// Green has to lead both other channels by more than 40, so white label pixels, whose channels
    /// are nearly equal, do not count: (60, 160, 70) passes and (230, 240, 230) does not.
    /// </summary>
    private static bool IsButtonGreen((int R, int G, int B) c) => c.G > c.R + 40 && c.G > c.B + 40;

    [SkippableFact]
    public void The_button_shows_its_label_and_darkens_while_held()
    {
        var idle = Shoot();
        var white = idle.Count(ButtonLeft, ButtonTop, ButtonRight, ButtonBottom, c => c.R > 225 && c.G > 225 && c.B > 225);
        var green = idle.Count(ButtonLeft, ButtonTop, ButtonRight, ButtonBottom, IsButtonGreen);
        Assert.True(white > 600, $"only {white} white label pixels on the button");
        // The button covers 280 x 80 = 22400 pixels, so this asks for a little under half of it to
        // be green.
        Assert.True(green > 10000, $"only {green} button pixels");

        var script = PathOf("hold.jsonl");
        // No release follows, so the button is still held when the shot is taken. The script's y
        // counts from the bottom while picture rows count from the top: y 100 is row 860, midway
        // between 820 and 900.
        File.WriteAllText(script, "{\"t\": 0.1, \"type\": \"down\", \"x\": 270, \"y\": 100}\n");
        var held = Shoot("--input", script);
        Assert.True(MeanGreen(held) < MeanGreen(idle) * 0.9, $"held {MeanGreen(held):0} vs idle {MeanGreen(idle):0}");
    }

    [SkippableFact]
    public void A_label_longer_than_its_button_shrinks_to_fit_inside_it()
    {
        // Set before Shoot, whose ??= then keeps this copy with the edited label.
        _program = ProgramRun.TestSceneCopy(PathOf("program"));
        var scene = Path.Combine(_program, "content", "scenes", "TestScene.json");
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("\"text\": \"BUILD\"", "\"text\": \"BUILD THE WHOLE HOUSE FROM FLOOR TO ROOF\""));
        var shot = Shoot();

        bool White((int R, int G, int B) c) => c.R > 225 && c.G > 225 && c.B > 225;
        var inside = shot.Count(ButtonLeft, ButtonTop, ButtonRight, ButtonBottom, White);
        // The strips to the left and right of the button, at its own height; the gap of two pixels
        // keeps the button's edges out of the count.
        var beside = shot.Count(0, ButtonTop, ButtonLeft - 2, ButtonBottom, White) + shot.Count(ButtonRight + 2, ButtonTop, shot.Width, ButtonBottom, White);
        Assert.True(inside > 100, $"only {inside} white label pixels on the button");
        Assert.True(beside == 0, $"{beside} white label pixels spill beside the button");
    }

    /// <summary>
    /// Averages green over the button's green pixels only, so the white label does not lift the
    /// result. The margin of 10 pixels leaves out the button's edges, and 0 is returned when no
    /// pixel qualifies.
    /// </summary>
    private static double MeanGreen(Screenshot shot)
    {
        long sum = 0, n = 0;
        for (var y = ButtonTop + 10; y < ButtonBottom - 10; y++)
            for (var x = ButtonLeft + 10; x < ButtonRight - 10; x++)
            {
                var c = shot[x, y];
                if (!IsButtonGreen(c)) continue;
                sum += c.G;
                n++;
            }
        return n == 0 ? 0 : sum / (double)n;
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
        // Comparing red and blue as shares of green keeps the hue apart from the brightness. With
        // ground (80, 160, 80) both shares are 0.5, and (40, 80, 44) counts: 80 lies between 56
        // and 128, and its shares are 0.5 and 0.55. The lower bound is tested first and is above
        // zero, so the divisions never meet a green of 0.
        var shadowed = shot.Count(0, 0, shot.Width, shot.Height, c =>
            c.G < ground.G * 0.8 && c.G > ground.G * 0.35
            && Math.Abs(c.R / (double)c.G - redShare) < 0.1 && Math.Abs(c.B / (double)c.G - blueShare) < 0.1);
        Assert.True(shadowed > 1000, $"only {shadowed} pixels of shadowed ground");
    }
}
