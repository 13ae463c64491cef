using System.Diagnostics;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>Runs the built program as a player would, and collects what it printed.</summary>
internal sealed record ProgramRun(int ExitCode, string Output, string Error)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The program next to the tests (the project reference copies it with its content).</summary>
    public static string ProgramDirectory => AppContext.BaseDirectory;

    public static ProgramRun Start(IEnumerable<string> args, string? programDirectory = null, Action<IDictionary<string, string?>>? environment = null)
    {
        var dir = programDirectory ?? ProgramDirectory;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        info.ArgumentList.Add(Path.Combine(dir, "Hearthwood.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        environment?.Invoke(info.Environment);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Hearthwood {string.Join(' ', args)} did not finish within {Limit}.");
        }
        return new ProgramRun(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The meadow is level 2; a data directory that stores it makes the logo lead there.</summary>
    public static string MeadowDataDir(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{ \"CurrentLevel\": 2 }");
        return dataDir;
    }

    /// <summary>
    /// An input script that presses Enter on the title screen, as a person would to play from the
    /// logo, written into the given folder; its path.
    /// </summary>
    public static string PressPlayScript(string folder)
    {
        var path = Path.Combine(folder, "press-play.jsonl");
        File.WriteAllText(path, "{\"t\": 1.1, \"type\": \"keydown\", \"key\": \"Return\"}\n{\"t\": 1.15, \"type\": \"keyup\", \"key\": \"Return\"}\n");
        return path;
    }

    /// <summary>
    /// A copy of the program whose build list is only the front end's test scene (the game's own
    /// build list starts at its logo), in the given directory.
    /// </summary>
    public static string TestSceneCopy(string target)
    {
        var dir = Copy(target);
        File.WriteAllText(Path.Combine(dir, "content", "build.json"), "[ \"TestScene\" ]");
        return dir;
    }

    public static string Copy(string target)
    {
        foreach (var file in Directory.EnumerateFiles(ProgramDirectory, "*", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(target, Path.GetRelativePath(ProgramDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        return target;
    }

    /// <summary>Error lines that are not the log's own.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToArray();
}
