using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>Checks, before a run, that the places it will write to can be written.</summary>
internal static class OutputPaths
{
    /// <summary>Why <paramref name="path"/> cannot be the data directory; null when it can (it exists afterwards).</summary>
    public static string? DirectoryProblem(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a directory, not an empty name.";
        try
        {
            var full = Path.GetFullPath(path);
            var kind = FileKinds.Of(full);
            if (kind is not (FileKind.Missing or FileKind.Directory)) return $"{option}: {path} is {FileKinds.Describe(kind)}, not a directory.";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option}: cannot make the directory {path}: {OneLine(e.Message)}";
        }
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/>; null when it can. An existing file is left as it is.</summary>
    public static string? FileProblem(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a file name, not an empty one.";
        try
        {
            var full = Path.GetFullPath(path);
            var kind = FileKinds.Of(full);
            if (kind is not (FileKind.Missing or FileKind.Regular)) return $"{option}: {path} is {FileKinds.Describe(kind)}, not a file it can write.";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(full, kind == FileKind.Regular ? FileMode.Open : FileMode.CreateNew, FileAccess.Write)) { }
            if (kind == FileKind.Missing) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option}: cannot write {path}: {OneLine(e.Message)}";
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
