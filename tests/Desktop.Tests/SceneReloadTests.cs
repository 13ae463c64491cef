/*
 * Exercises scene reloading in-process, without starting the program. The constructor builds a
 * content folder with one scene, points the static Host at it and attaches a log sink; the test
 * then rewrites the scene file between reloads and compares the active scene's root names. Host is
 * shared static state, so it is reset both before set-up and in Dispose.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>F5 in the window: the running scene is read again from disk, or kept when its file is broken.</summary>
public sealed class SceneReloadTests : ProgramRunTest
{
    private readonly CaptureLogSink _log = new();

    public SceneReloadTests()
    {
        Host.Reset();
        Host.SetDataPath(DataDir);
        Host.ContentRoot = PathOf("content");
        Directory.CreateDirectory(Path.Combine(Host.ContentRoot, "scenes"));
        File.WriteAllText(Path.Combine(Host.ContentRoot, "build.json"), """[ "Yard" ]""");
        WriteScene("Barrel");
        Host.AddLogSink(_log);
    }

    public override void Dispose()
    {
        Host.RemoveLogSink(_log);
        Host.Reset();
        base.Dispose();
    }

    private void WriteScene(string objectName) =>
        File.WriteAllText(Path.Combine(Host.ContentRoot, "scenes", "Yard.json"), $$"""{ "objects": [ { "name": "{{objectName}}" } ] }""");

    [Fact]
    public void Reload_reads_the_changed_file_and_a_broken_one_keeps_the_running_scene()
    {
        Assert.Empty(GameContent.Load());
        // Index 0 is "Yard", the only entry in build.json.
        Host.LoadSceneNow(0);
        Assert.Equal(["Barrel"], SceneManager.activeScene!.Roots.Select(r => r.name));

        WriteScene("Crate");
        GameContent.ReloadActiveScene();
        Assert.Equal(["Crate"], SceneManager.activeScene!.Roots.Select(r => r.name));

        // The root is renamed to X as well, so still finding Crate proves that nothing of the
        // broken file replaced the running scene.
        File.WriteAllText(Path.Combine(Host.ContentRoot, "scenes", "Yard.json"), """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        GameContent.ReloadActiveScene();
        Assert.Equal(["Crate"], SceneManager.activeScene!.Roots.Select(r => r.name));
        Assert.True(_log.Contains("Nope"));
    }
}
