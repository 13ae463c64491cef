using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Shared;

/// <summary>
/// A fresh engine per test: no scenes, zero clock, seeded random, a temp data directory and a
/// captured log. Shared by the engine and game test projects, whose static engine state it resets.
/// </summary>
public abstract class FreshEngineTest : IDisposable
{
    protected FreshEngineTest()
    {
        Host.Reset();
        Host.ClearLogSinks();
        DataDir = Path.Combine(Path.GetTempPath(), "hw-test-" + Guid.NewGuid().ToString("N"));
        Host.SetDataPath(DataDir);
        Host.ReloadPrefs();
        // Tests read the game's debug lines too; the program's default hides them.
        Host.LogLevel = LogLevel.Debug;
        Logs = new CaptureLogSink();
        Host.AddLogSink(Logs);
        Rng.InitState(1);
    }

    protected string DataDir { get; }
    protected CaptureLogSink Logs { get; }

    /// <summary>Sets a build list of scenes built in code and loads the first.</summary>
    protected static Scene LoadScenes(params (string Name, Action<Scene> Build)[] scenes)
    {
        Host.SetBuildList(scenes.Select(s => new SceneDefinition(s.Name, s.Build)));
        return Host.LoadSceneNow(0);
    }

    public void Dispose()
    {
        Host.Reset();
        Host.ClearLogSinks();
        Host.LogLevel = LogLevel.Info;
        Host.SetDataPath(null);
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
