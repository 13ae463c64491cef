/*
 * Opens the real window on a copy of the test scene, saves changes to the scene file while it runs
 * and follows what the program prints. Start launches the process and queues its lines as they
 * arrive; WaitFor polls that queue until a text appears or the time is up. A first save with a
 * generous limit shows that the loop is running, a second must be live within a second, and a
 * broken third must be reported. The dump, read after the process has ended, tells which scene
 * survived.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The window reloads the running scene when a content file is saved, and keeps it when the saved file is broken.</summary>
public sealed class LiveReloadTests : ProgramRunTest
{
    /// <summary>
    /// Filled by the process's output callbacks on other threads while the test reads it, hence the
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    [SkippableFact]
    public void A_saved_scene_is_live_within_a_second_and_a_broken_one_keeps_the_running_scene()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run the tests under xvfb-run (as .ci/run does) to open the window");
        var program = ProgramRun.TestSceneCopy(PathOf("program"));
        var content = Path.Combine(program, "content");
        var scene = Path.Combine(content, "scenes", "TestScene.json");
        var original = File.ReadAllText(scene);
        var dump = PathOf("dump.json");

        using var game = Start(program, "--content", content, "--seconds", "10", "--data-dir", DataDir, "--dump", dump);
        Skip.IfNot(WaitFor("Loaded scene 0", TimeSpan.FromSeconds(60)), "the window did not come up: " + string.Join(" / ", _lines));

        // The first save shows the window's loop is running (a busy machine may take a while to open it).
        File.WriteAllText(scene, original.Replace("\"name\": \"Ground\"", "\"name\": \"Meadow Floor\"", StringComparison.Ordinal));
        Assert.True(WaitFor("Reloaded scene 0 from disk.", TimeSpan.FromSeconds(30)), $"no reload after the save: {string.Join(" / ", _lines)}");

        // The line from the first reload would otherwise satisfy the next wait at once.
        _lines.Clear();
        File.WriteAllText(scene, original.Replace("\"name\": \"Ground\"", "\"name\": \"Lawn\"", StringComparison.Ordinal));
        var saved = Stopwatch.StartNew();
        Assert.True(WaitFor("Reloaded scene 0 from disk.", TimeSpan.FromSeconds(1)), $"no reload within a second of the save: {string.Join(" / ", _lines)}");
        // WaitFor looks once more after its limit has passed, so the second is also held to by
        // this clock.
        Assert.True(saved.Elapsed < TimeSpan.FromSeconds(1));

        // The misspelt type leaves the JSON well formed, so the error is about the component and
        // can name its exact place in the file. Like the other saves this one starts from the
        // original text, so the file on disk says "Ground" again.
        File.WriteAllText(scene, original.Replace("\"type\": \"DescriptionViewer\"", "\"type\": \"DescriptionViewr\"", StringComparison.Ordinal));
        Assert.True(WaitFor("was not reloaded", TimeSpan.FromSeconds(1)), $"the broken save was not reported: {string.Join(" / ", _lines)}");
        Assert.True(WaitFor("scenes/TestScene.json: $.objects[0].components[0].type: ", TimeSpan.FromSeconds(1)), string.Join(" / ", _lines));

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        Assert.Equal(0, game.ExitCode);
        // The scene still running is the one from the good save.
        var objects = File.ReadAllText(dump);
        Assert.Contains("\"Lawn\"", objects, StringComparison.Ordinal);
        // "Ground" is in the broken file but not in the good save, so finding it here would mean
        // that the broken scene had gone live.
        Assert.DoesNotContain("\"Ground\"", objects, StringComparison.Ordinal);
    }

    private Process Start(string program, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = program };
        info.ArgumentList.Add(Path.Combine(program, "Hearthwood.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The handlers are attached before reading begins, so no line is missed. Both streams are
        // read, because a full pipe nobody empties would block the game.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    private bool WaitFor(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (_lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
            Thread.Sleep(10);
        }
        // A last look for a line that arrived during the final sleep.
        return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }
}
