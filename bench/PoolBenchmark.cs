using BenchmarkDotNet.Attributes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using SO.ObjectPoolButBetter;

namespace Hearthwood.Bench;

/// <summary>
/// One pull and one return through each pool, the cycle a spawner and a shredder repeat. The
/// generic pool returns its item by deactivation, as the shredder does.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private ObjectPoolZarn<PoolObject> _typed = null!;
    private ObjectPool _named = null!;
    private SceneObject _template = null!;
    private SceneObject _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        Host.SetBuildList([new SceneDefinition("bench", _ => { })]);
        var scene = Host.LoadSceneNow(0);
        _template = new SceneObject("Cube");
        _template.AddComponent<PoolObject>();
        _typed = new ObjectPoolZarn<PoolObject>(_template, static _ => { }, static _ => { }, 4);
        _named = scene.CreateObject("Pool").AddComponent<ObjectPool>();
        _named.PoolSceneObject(_named.GetSceneObject(_template));
        _bare = scene.CreateObject("Loose");
        _bare.AddComponent<PoolObject>();
    }

    [GlobalCleanup]
    public void Cleanup() => Host.Reset();

    [Benchmark]
    public void TypedPullAndReturn() => _typed.Pull().gameObject.SetActive(false);

    [Benchmark]
    public void TypedPullAndPush() => _typed.Push(_typed.Pull());

    [Benchmark]
    public void NamedGetAndPool() => _named.PoolSceneObject(_named.GetSceneObject(_template));

    /// <summary>The engine's own share of a cycle: switching an object with the same component on and off.</summary>
    [Benchmark(Baseline = true)]
    public void ActivateAndDeactivate()
    {
        _bare.SetActive(true);
        _bare.SetActive(false);
    }
}
