using System.Diagnostics;
using Hearthwood.Engine;

namespace Engine.Tests.Platform;

public sealed class FileKindsTests : EngineTestBase
{
    public FileKindsTests() => Directory.CreateDirectory(DataDir);

    private string PathOf(string name) => Path.Combine(DataDir, name);

    [Fact]
    public void Regular_files_directories_and_missing_paths_are_told_apart_through_links()
    {
        Directory.CreateDirectory(PathOf("dir"));
        File.WriteAllText(PathOf("file"), "x");
        File.CreateSymbolicLink(PathOf("link"), PathOf("file"));
        File.CreateSymbolicLink(PathOf("dangling"), PathOf("nowhere"));

        Assert.Equal(FileKind.Regular, FileKinds.Of(PathOf("file")));
        Assert.Equal(FileKind.Regular, FileKinds.Of(PathOf("link")));
        Assert.Equal(FileKind.Directory, FileKinds.Of(PathOf("dir")));
        Assert.Equal(FileKind.Missing, FileKinds.Of(PathOf("nowhere")));
        Assert.Equal(FileKind.Missing, FileKinds.Of(PathOf("dangling")));
    }

    [Fact]
    public void Pipes_and_devices_are_other_files()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var mkfifo = Process.Start("mkfifo", PathOf("pipe"))) mkfifo.WaitForExit();
        File.CreateSymbolicLink(PathOf("zero"), "/dev/zero");

        Assert.Equal(FileKind.Other, FileKinds.Of(PathOf("pipe")));
        Assert.Equal(FileKind.Other, FileKinds.Of("/dev/null"));
        Assert.Equal(FileKind.Other, FileKinds.Of(PathOf("zero")));
    }
}
