using System.Diagnostics;

namespace Shared;

/// <summary>Things that sit where a file should be: named pipes and links to devices.</summary>
public static class SpecialFiles
{
    /// <summary>A named pipe that nobody writes to: opening it for reading would wait for ever.</summary>
    public static string NamedPipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
        return path;
    }

    /// <summary>A symbolic link at <paramref name="path"/> to a device such as /dev/full.</summary>
    public static string LinkTo(string path, string device)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.CreateSymbolicLink(path, device);
        return path;
    }
}
