using BenchmarkDotNet.Attributes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Bench;

/// <summary>
/// What a save of the level in progress costs the frame: the capture of the meadow (its traders,
/// a full stack of 30 items, the player) into bytes and their hand-over to the writer thread, which
/// encrypts and writes them meanwhile. The target is well under a millisecond.
/// </summary>
[MemoryDiagnoser]
public class LevelCaptureBenchmark
{
    private const int MeadowIndex = 3;
    private string _dataDir = "";
    private LevelKeeper? _keeper;

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        _dataDir = Directory.CreateTempSubdirectory("hw-capture").FullName;
        Host.SetDataPath(_dataDir);
        Host.RegisterContentAssembly(typeof(LevelKeeper).Assembly);
        Host.SetBuildList(Host.LoadBuildList());
        Host.LoadSceneNow(MeadowIndex);
        Host.Step(2);
        var player = PlayerManager.Instance!;
        player.stackCapacity = 30;
        for (var i = 0; i < 30; i++)
            player.PlaceOnStack(SceneObject.Instantiate(Content.Template(i % 2 == 0 ? "Log" : "Plank"), player.transform.position, Quaternion.Identity));
        _keeper = SceneObject.FindObjectOfType<LevelKeeper>()!;
    }

    [Benchmark]
    public void Capture() => _keeper!.Capture();

    [GlobalCleanup]
    public void Cleanup()
    {
        LevelSnapshot.Shared.Flush();
        Host.Reset();
        Host.SetDataPath(null);
        Directory.Delete(_dataDir, recursive: true);
    }
}
