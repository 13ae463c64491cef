using System.Text.Json;
using Hearthwood.Engine;

namespace Hearthwood.Desktop.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hw-cli").FullName;

    public CommandLineTests()
    {
        GameLoop.Reset();
        Application.SetDataPath(Path.Combine(_dir, "data"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string[] Headless(params string[] extra) => ["--headless", "--data-dir", Path.Combine(_dir, "data"), .. extra];

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seed", "12x")]
    [InlineData("--bogus")]
    [InlineData("--log-level", "loud")]
    [InlineData("--seconds", "-2")]
    [InlineData("--scene", "99")]
    [InlineData("--input", "/no/such/script.jsonl")]
    [InlineData("--screenshot", "shot.png")]
    public void Bad_arguments_exit_2_with_one_line(params string[] args)
    {
        var run = ProgramRun.Start(Headless(args));
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_frames_and_dump_write_the_running_scene()
    {
        var dump = Path.Combine(_dir, "dump.json");
        var run = ProgramRun.Start(Headless("--frames", "10", "--seed", "4", "--dump", dump), TestScene());
        Assert.Equal(0, run.ExitCode);

        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(10, json.RootElement.GetProperty("frame").GetInt32());
        var scene = Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray());
        Assert.Equal(0, scene.GetProperty("buildIndex").GetInt32());
        Assert.Equal("TestScene", scene.GetProperty("name").GetString());
        var objects = scene.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);

        var head = objects["Player/Head"];
        Assert.True(head.GetProperty("active").GetBoolean());
        Assert.Equal([0f, 2.05f, 0f], head.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        // Engine looks stay out; the game's components list their public fields.
        Assert.Empty(head.GetProperty("components").EnumerateArray());
        var notes = Assert.Single(objects["Notes"].GetProperty("components").EnumerateArray());
        Assert.Equal("DescriptionViewer", notes.GetProperty("type").GetString());
        Assert.Equal("Shows what the desktop front end draws.", notes.GetProperty("fields").GetProperty("description").GetString());
    }

    [Fact]
    public void Seconds_count_game_time_and_stats_report_the_frames()
    {
        var dump = Path.Combine(_dir, "dump.json");
        var run = ProgramRun.Start(Headless("--seconds", "0.5", "--stats", "--dump", dump), TestScene());
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("frames: 30", run.Output, StringComparison.Ordinal);
        Assert.Contains("simulation ms: median", run.Output, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(30, json.RootElement.GetProperty("frame").GetInt32());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void Window_mode_without_a_usable_display_says_so_and_suggests_headless(string? display)
    {
        var run = ProgramRun.Start(["--frames", "1", "--data-dir", Path.Combine(_dir, "data")], environment: env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            if (display != null) env["DISPLAY"] = display;
        });
        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_without_the_native_graphics_library()
    {
        var copy = ProgramRun.Copy(Path.Combine(_dir, "program"));
        foreach (var native in Directory.EnumerateFiles(copy, "*raylib*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || f.Contains("native", StringComparison.Ordinal)))
            File.Delete(native);
        Assert.Empty(Directory.EnumerateFiles(copy, "libraylib*", SearchOption.AllDirectories));

        var run = ProgramRun.Start(Headless("--frames", "5"), copy, env => env["LD_LIBRARY_PATH"] = "");
        Assert.Equal(0, run.ExitCode);
    }

    [Fact]
    public void Bad_content_exits_2_listing_every_problem_with_its_place()
    {
        var copy = TestScene();
        var scene = Path.Combine(copy, "content", "scenes", "TestScene.json");
        File.WriteAllText(scene, """
            { "objects": [
              { "name": "A", "components": [ { "type": "NoSuchComponent" } ] },
              { "name": "B", "components": [ { "type": "Renderer", "shape": "Hexagon" } ] }
            ] }
            """);
        var run = ProgramRun.Start(Headless("--frames", "5"), copy);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(2, run.ErrorLines.Length);
        Assert.All(run.ErrorLines, l => Assert.Contains("TestScene.json", l, StringComparison.Ordinal));
        Assert.Contains(run.ErrorLines, l => l.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Contains(run.ErrorLines, l => l.Contains("Hexagon", StringComparison.Ordinal));
    }

    private string TestScene() => ProgramRun.TestSceneCopy(Path.Combine(_dir, "program"));
}
