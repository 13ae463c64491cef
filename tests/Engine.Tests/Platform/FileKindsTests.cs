/*
 * Creates one path of each kind and checks how FileKinds classifies it, and that NotAFile gives
 * null for a regular file and a description for a pipe.
 */
using Hearthwood.Engine;
using Shared;

namespace Engine.Tests.Platform;

public sealed class FileKindsTests : EngineTestBase
{
    [Fact]
    public void Tells_regular_files_from_pipes_devices_and_directories_without_opening_them()
    {
        var file = Path.Combine(Application.persistentDataPath, "plain.txt");
        File.WriteAllText(file, "x");
        // Opening a pipe with nobody at its other end can block, so the kind has to be found
        // without opening it.
        var pipe = SpecialFiles.NamedPipe(Path.Combine(DataDir, "pipe"));
        var linkToFile = Path.Combine(DataDir, "link");
        File.CreateSymbolicLink(linkToFile, file);

        Assert.Equal(FileKind.Regular, FileKinds.Of(file));
        // A link is judged by its target.
        Assert.Equal(FileKind.Regular, FileKinds.Of(linkToFile));
        Assert.Equal(FileKind.NamedPipe, FileKinds.Of(pipe));
        Assert.Equal(FileKind.Device, FileKinds.Of("/dev/zero"));
        Assert.Equal(FileKind.Directory, FileKinds.Of(DataDir));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(DataDir, "nothing")));
        // A path that runs through a regular file counts as missing and raises no error.
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(file, "under-a-file")));
        Assert.Null(FileKinds.NotAFile(file));
        Assert.Contains("a named pipe, not a regular file", FileKinds.NotAFile(pipe), StringComparison.Ordinal);
    }
}
