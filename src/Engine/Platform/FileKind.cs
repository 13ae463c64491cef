namespace Hearthwood.Engine;

/// <summary>What a path names on disk, following symbolic links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, socket or device: opening or reading one may block for ever or never end.</summary>
    Other,
}
