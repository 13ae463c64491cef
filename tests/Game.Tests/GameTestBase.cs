using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Shared;

namespace Game.Tests;

/// <summary>A fresh engine that knows the game's types, with helpers for content-driven tests.</summary>
public abstract class GameTestBase : FreshEngineTest
{
    protected GameTestBase() => Host.RegisterContentAssembly(typeof(PlayerManager).Assembly);

    /// <summary>Copies a content template into the active scene.</summary>
    protected static SceneObject Spawn(string template, Vector3 position, float yaw = 0f) =>
        SceneObject.Instantiate(Content.Template(template), position, Mathf.Euler(0, yaw, 0));

    /// <summary>
    /// Points the content folder at <paramref name="root"/> after copying the game's templates and
    /// data assets into it, so a test writes its own scenes and build list over the real library.
    /// </summary>
    protected static void UseContentCopy(string root)
    {
        var real = Host.ContentRoot;
        foreach (var folder in new[] { "templates", "assets" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(real, folder), "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(root, Path.GetRelativePath(real, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Host.ContentRoot = root;
    }

    protected static Scene LoadScene(Action<Scene> build) => LoadScenes(("Test", build));

    /// <summary>Plays from a copy of the game's content in the data directory, so a test may edit its files.</summary>
    protected void UseContentCopy()
    {
        var real = Host.ContentRoot;
        var root = Path.Combine(DataDir, "content");
        foreach (var file in Directory.EnumerateFiles(real, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(real, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Host.ContentRoot = root;
    }
}
