using Hearthwood.Engine;

namespace ZarnGames.SaveSystem;

/// <summary>
/// How the save store opens its files. Only regular files are opened: a named pipe in the place of
/// a save would block the game for good, and a device would never end. Tests put a full or
/// read-only disk in its place.
/// </summary>
internal class SaveFiles
{
    public static readonly SaveFiles Disk = new();

    public virtual Stream OpenRead(string path)
    {
        RefuseUnlessRegular(path, mayBeMissing: false);
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
    }

    /// <summary>Creates the file, or empties it if it exists.</summary>
    public virtual Stream Create(string path)
    {
        RefuseUnlessRegular(path, mayBeMissing: true);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
    }

    private static void RefuseUnlessRegular(string path, bool mayBeMissing)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Regular || (kind == FileKind.Missing && mayBeMissing)) return;
        if (kind == FileKind.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        throw new IOException($"'{path}' is {FileKinds.Describe(kind)}, not a regular file.");
    }
}
