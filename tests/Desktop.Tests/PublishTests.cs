/*
 * Publishes the Linux build with the repository's script and runs the result from an unrelated
 * folder. The script must leave just the executable and its content folder, and the program must
 * find that content by its own location while it resolves a relative data directory against the
 * folder it was started in. Both steps go through the same process helper, which returns exit code
 * and output for the assertions.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The download for Linux: published by the repo's script, run from anywhere.</summary>
public sealed class PublishTests : ProgramRunTest
{
    /// <summary>
    /// Applies to each process separately, the publish script included.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(8);

    [Fact]
    public void The_published_linux_program_runs_headless_from_another_working_directory()
    {
        var root = RepoRoot();
        var published = PathOf("dist");
        var publish = Run("bash", [Path.Combine(root, "tools", "publish", "publish.sh"), "--out", published, "linux-x64"], root);
        Assert.True(publish.ExitCode == 0, publish.Output + publish.Error);

        var dir = Path.Combine(published, "linux-x64");
        // The comparison is exact, so one extra file beside the program fails it. Ordinal order
        // puts the capital H before the small c.
        Assert.Equal(["Hearthwood", "content"], Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(dir, "content", "build.json")));

        var elsewhere = PathOf("elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The built-in player presses Play on the title screen, which leads on to the loading scene.
        var run = Run(Path.Combine(dir, "Hearthwood"), ["--headless", "--autoplay", "--frames", "90", "--data-dir", "saves"], elsewhere);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains("Loaded scene 1 \"Loading\"", run.Output + run.Error, StringComparison.Ordinal);
        // The data directory given relative to where it was started, not to the program.
        Assert.True(File.Exists(Path.Combine(elsewhere, "saves", "hearthwood.log")));
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder that holds the solution file; past the
    /// drive's root Parent is null and the search ends in the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hearthwood.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository's root is not above the tests");
    }

    private static ProgramRun Run(string file, IEnumerable<string> args, string workingDirectory)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes are drained while the process runs. If they were read only after the wait, a
        // child that fills one would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            // The script runs under bash and starts further processes, so the whole tree has to
            // go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {Limit}.");
        }
        return new ProgramRun(process.ExitCode, output.Result, error.Result);
    }
}
