using Hearthwood.Engine;

namespace Hearthwood.Testing;

/// <summary>
/// A fresh engine per test: no scenes, zero clock, seeded random, a temp data directory and a
/// captured log. Shared by the engine and game test projects, whose static engine state it resets.
/// </summary>
public abstract class FreshEngineTest : IDisposable
{
    protected FreshEngineTest()
    {
        GameLoop.Reset();
        Log.ClearSinks();
        DataDir = Path.Combine(Path.GetTempPath(), "hw-test-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPath(DataDir);
        Prefs.Reload();
        Logs = new CaptureLogSink();
        Log.AddSink(Logs);
        Rng.InitState(1);
    }

    protected string DataDir { get; }
    protected CaptureLogSink Logs { get; }

    /// <summary>Sets a build list of scenes built in code and loads the first.</summary>
    protected static Scene LoadScenes(params (string Name, Action<Scene> Build)[] scenes)
    {
        SceneManager.SetBuildList(scenes.Select(s => new SceneDefinition(s.Name, s.Build)));
        return SceneManager.LoadNow(0);
    }

    public void Dispose()
    {
        GameLoop.Reset();
        Log.ClearSinks();
        Application.SetDataPath(null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
