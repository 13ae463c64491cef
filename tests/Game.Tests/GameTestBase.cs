using Hearthwood.Engine;

namespace Game.Tests;

/// <summary>A fresh engine per test: no scenes, zero clock, a temp data directory and a captured log.</summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        GameLoop.Reset();
        Log.ClearSinks();
        DataDir = Path.Combine(Path.GetTempPath(), "hw-game-test-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPath(DataDir);
        Prefs.Reload();
        Logs = new CaptureLogSink();
        Log.AddSink(Logs);
        Rng.InitState(1);
        Content.RegisterAssembly(typeof(PlayerManager).Assembly);
    }

    /// <summary>Copies a content template into the active scene.</summary>
    protected static SceneObject Spawn(string template, Vector3 position, float yaw = 0f) =>
        SceneObject.Instantiate(Content.Template(template), position, Mathf.Euler(0, yaw, 0));

    protected string DataDir { get; }
    protected CaptureLogSink Logs { get; }

    /// <summary>Sets a build list of scenes built in code and loads the first.</summary>
    protected static Scene LoadScenes(params (string Name, Action<Scene> Build)[] scenes)
    {
        SceneManager.SetBuildList(scenes.Select(s => new SceneDefinition(s.Name, s.Build)));
        return SceneManager.LoadNow(0);
    }

    protected static Scene LoadScene(Action<Scene> build) => LoadScenes(("Test", build));

    public void Dispose()
    {
        GameLoop.Reset();
        Log.ClearSinks();
        Application.SetDataPath(null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
