using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using SO;
using ZarnGames.SaveSystem;

namespace Desktop.Tests;

/// <summary>One game per data directory: a second one is turned away at once, and a killed one never blocks the next.</summary>
public sealed class DataDirectoryLockTests : ProgramRunTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>The kit showcase, whose level counter is a saved value that every press raises and saves.</summary>
    private static string ShowcaseScene()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(ProgramRun.ProgramDirectory, "content", "build.json")), options);
        return (build.RootElement.GetArrayLength() - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A script that clicks ten times a second for as long as a test could wait.</summary>
    private string Clicks()
    {
        var path = PathOf("clicks.jsonl");
        File.WriteAllLines(path, Enumerable.Range(1, 20_000).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {i / 10.0}, \"type\": \"tap\", \"x\": 20, \"y\": 20}}")));
        return path;
    }

    /// <summary>A game that keeps saving on the data directory until it is killed; returned once it holds the lock.</summary>
    private Process StartSavingGame()
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[Path.Combine(ProgramRun.ProgramDirectory, "Hearthwood.dll"), "--headless", "--scene", ShowcaseScene(),
                     "--input", Clicks(), "--seconds", "2000", "--data-dir", DataDir])
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        // Saves under way mean the start is over and the lock is held.
        while (SavedFiles().Length == 0)
        {
            if (process.HasExited) throw new InvalidOperationException($"the first game ended early with {process.ExitCode}");
            if (clock.Elapsed > Patience) throw new TimeoutException("the first game never started saving");
            Thread.Sleep(50);
        }
        return process;
    }

    private string[] SavedFiles() => Directory.Exists(DataDir)
        ? Directory.GetFiles(DataDir).Select(f => Path.GetFileName(f)).Where(n => n.All(char.IsAsciiLetterOrDigit)).ToArray()
        : [];

    /// <summary>The showcase's level counter as stored: the container must open and hold a whole record.</summary>
    private int StoredLevel()
    {
        var stored = Path.Combine(DataDir, TextEncryption.Encrypt("ShowcaseLevel", Saveable.DefaultPassword));
        var plain = PathOf("plain");
        Encryption.DecryptFile(stored, plain, Saveable.DefaultPassword);
        var bytes = File.ReadAllBytes(plain);
        Assert.Equal(4, bytes.Length);
        return BitConverter.ToInt32(bytes);
    }

    /// <summary>A fresh game on the directory starts and finds nothing wrong with what the last one left.</summary>
    private void StartsCleanly()
    {
        var run = ProgramRun.Start(["--headless", "--scene", ShowcaseScene(), "--frames", "2", "--data-dir", DataDir]);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.DoesNotContain("[warn]", run.Error + run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_game_on_a_data_directory_in_use_exits_2_naming_it_and_the_first_plays_on()
    {
        using var first = StartSavingGame();
        try
        {
            var log = Path.Combine(DataDir, "hearthwood.log");
            var clock = Stopwatch.StartNew();
            var second = ProgramRun.Start(["--headless", "--frames", "30", "--data-dir", DataDir]);
            clock.Stop();

            Assert.Equal(2, second.ExitCode);
            var line = Assert.Single(second.ErrorLines);
            Assert.Contains($"the data directory {DataDir} is in use by another Hearthwood (process {first.Id})", line, StringComparison.Ordinal);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the second game took {clock.Elapsed} to give up");
            Assert.DoesNotContain("--frames", File.ReadAllText(log), StringComparison.Ordinal);
            Assert.False(first.HasExited, "the first game stopped");
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        // Killed in the middle of its saves, it still leaves them whole.
        Assert.True(StoredLevel() > 1);
        StartsCleanly();
    }

    [Fact]
    public void After_a_kill_9_the_next_two_games_start_one_after_the_other()
    {
        using (var first = StartSavingGame())
        {
            first.Kill();
            first.WaitForExit();
        }
        var level = StoredLevel();
        Assert.True(level > 1);
        StartsCleanly();
        StartsCleanly();
        Assert.Equal(level, StoredLevel());
    }
}
