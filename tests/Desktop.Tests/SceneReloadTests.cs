using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop.Tests;

/// <summary>F5 in the window: the running scene is read again from disk, or kept when its file is broken.</summary>
public sealed class SceneReloadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hw-reload").FullName;
    private readonly CaptureLogSink _log = new();

    public SceneReloadTests()
    {
        Host.Reset();
        Host.SetDataPath(Path.Combine(_dir, "data"));
        Content.Root = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(Content.Root, "scenes"));
        File.WriteAllText(Path.Combine(Content.Root, "build.json"), """[ "Yard" ]""");
        WriteScene("Barrel");
        Host.AddLogSink(_log);
    }

    public void Dispose()
    {
        Host.RemoveLogSink(_log);
        Host.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    private void WriteScene(string objectName) =>
        File.WriteAllText(Path.Combine(Content.Root, "scenes", "Yard.json"), $$"""{ "objects": [ { "name": "{{objectName}}" } ] }""");

    [Fact]
    public void Reload_reads_the_changed_file_and_a_broken_one_keeps_the_running_scene()
    {
        Assert.Empty(GameContent.Load());
        Host.LoadSceneNow(0);
        Assert.Equal(["Barrel"], SceneManager.activeScene!.Roots.Select(r => r.name));

        WriteScene("Crate");
        GameContent.ReloadActiveScene();
        Assert.Equal(["Crate"], SceneManager.activeScene!.Roots.Select(r => r.name));

        File.WriteAllText(Path.Combine(Content.Root, "scenes", "Yard.json"), """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        GameContent.ReloadActiveScene();
        Assert.Equal(["Crate"], SceneManager.activeScene!.Roots.Select(r => r.name));
        Assert.True(_log.Contains("Nope"));
    }
}
