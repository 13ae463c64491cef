/*
 * Surrounds a test with engine state of its own. The constructor resets the game loop, points the
 * data path at a new temporary directory, replaces the log sinks with a capture and loads a single
 * scene whose setup does nothing; Dispose resets the loop, sinks and path and deletes the
 * directory. In between, Create, Sphere and Box fill that scene.
 */
namespace Hearthwood.Engine.Tests.PhysicsTests;

/// <summary>A fresh engine with one empty scene and a log capture for each test.</summary>
public abstract class EngineTestBase : IDisposable
{
    private readonly string _dataDir;

    protected EngineTestBase()
    {
        GameLoop.Reset();
        // The GUID keeps test runs going on at the same time out of each other's directories.
        _dataDir = Path.Combine(Path.GetTempPath(), "hw-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Application.SetDataPath(_dataDir);
        Log.ClearSinks();
        // LogLines has an initializer, which runs before this constructor's body, so the sink
        // already exists here.
        Log.AddSink(LogLines);
        SceneManager.SetBuildList([new SceneDefinition("test", _ => { })]);
        Scene = SceneManager.LoadNow(0);
    }

    protected Scene Scene { get; }
    protected CaptureLogSink LogLines { get; } = new();

    protected SceneObject Create(string name, Vector3 position)
    {
        var o = Scene.CreateObject(name);
        o.transform.position = position;
        return o;
    }

    protected SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger)
    {
        var c = Create(name, position).AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger, float yaw = 0f)
    {
        var o = Create(name, position);
        o.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>One frame that holds exactly one fixed step.</summary>
    protected static void FixedStep() => GameLoop.Frame(Time.fixedDeltaTime);

    public void Dispose()
    {
        GameLoop.Reset();
        Log.ClearSinks();
        Application.SetDataPath(null);
        // Clean-up is best effort: a directory that fails to delete with an IOException stays
        // behind without failing the test.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
