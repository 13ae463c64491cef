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

    /// <summary>
    /// Why the files a run writes would overwrite the input script, each other, or a file the game
    /// keeps in its data directory; null when each has a place of its own. Paths are compared as
    /// the files they reach, so a link, a hard link or another spelling of the same path counts.
    /// </summary>
    public static string? OverlapProblem(string? input, IReadOnlyList<(string Option, string? Path)> outputs, string dataDir, IEnumerable<string> keptNames)
    {
        var given = outputs.Where(o => !string.IsNullOrWhiteSpace(o.Path)).Select(o => (o.Option, Path: o.Path!, Place: PlaceOf(o.Path!))).ToList();
        var inputPlace = string.IsNullOrWhiteSpace(input) ? null : PlaceOf(input);
        for (var i = 0; i < given.Count; i++)
        {
            var (option, path, place) = given[i];
            if (place == inputPlace) return $"{option} {path} is the --input file; an output never overwrites what the run reads.";
            for (var j = 0; j < i; j++)
                if (given[j].Place == place) return $"{given[j].Option} and {option} name the same file ({path}); give each its own.";
            foreach (var kept in keptNames)
                if (PlaceOf(Path.Combine(dataDir, kept)) == place)
                    return $"{option} {path} is {kept} in the data directory, which the game keeps; choose another file.";
        }
        return null;
    }

    /// <summary>
    /// The file a path reaches: an existing one by its device and inode; one still to be made by its
    /// directory's identity and its name, following a dangling link to where it points.
    /// </summary>
    private static string PlaceOf(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "path " + path; }
        for (var links = 0; links < 40; links++)
        {
            if (FileKinds.IdentityOf(full) is { } file) return $"file {file.Device}:{file.Inode}";
            FileSystemInfo? target;
            try { target = new FileInfo(full).LinkTarget is { } link ? new FileInfo(Path.GetFullPath(link, Path.GetDirectoryName(full)!)) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
            if (target == null) break;
            full = target.FullName;
        }
        var dir = Path.GetDirectoryName(full);
        return dir != null && FileKinds.IdentityOf(dir) is { } folder
            ? $"name {folder.Device}:{folder.Inode}/{Path.GetFileName(full)}"
            : "path " + full;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
