namespace Hearthwood.Engine;

/// <summary>What a path names on disk, as <see cref="FileKinds.Of"/> finds it without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    Device,
    Socket,
}
