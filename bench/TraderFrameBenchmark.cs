using BenchmarkDotNet.Attributes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Bench;

/// <summary>
/// One frame of a scene of 100 workbenches, all idle or all converting (each mid-item: an item on
/// its converting point, its timer running), against the same frame with no traders at all. A
/// conversion itself (a new item every convert time) is an event, not the per-tick cost, so the
/// benches here never finish their item.
/// </summary>
[MemoryDiagnoser]
public class TraderFrameBenchmark
{
    private const int Traders = 100;

    [Params("none", "idle", "converting")]
    public string Benches { get; set; } = "idle";

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        var template = new SceneObject("Plank");
        template.AddComponent<RawMaterial>().isConvertItem = true;
        Host.SetBuildList([new SceneDefinition("bench", s =>
        {
            for (var i = 0; i < Traders; i++)
            {
                var obj = s.CreateObject("Bench" + i);
                if (Benches == "none") continue;
                Build(obj, template);
            }
        })]);
        Host.LoadSceneNow(0);
        Host.Step(3);
        // The flight onto the converting point is the tween engine's cost (its own benchmark), not the bench's.
        Tween.KillAll();
        foreach (var trader in SceneObject.FindObjectsOfType<Trader>())
            if (Benches == "converting" && !trader.isConsumed) throw new InvalidOperationException("a bench is not converting");
    }

    private void Build(SceneObject obj, SceneObject template)
    {
        Transform Child(string name)
        {
            var child = new SceneObject(name);
            child.transform.SetParent(obj.transform, false);
            return child.transform;
        }

        var trader = obj.AddComponent<Trader>();
        trader.isUnlocked = true;
        trader.outputType = OutputType.Material;
        trader.currentSupplyLevel = 1;
        trader.supplyList =
        [
            new Supply(),
            new Supply
            {
                requestedMaterials = [new RequestedRawMaterial { materialType = MaterialType.Log, requestedAmount = 1 }],
                outputMaterials = [new RequestedRawMaterial { materialType = MaterialType.Plank, requestedAmount = 1 }],
            },
        ];
        trader.enterStackPos = Child("Enter");
        trader.outputStackPos = Child("Output");
        trader.convertingPos = Child("Converting");
        trader.traderParticle = Child("Work").gameObject;
        trader.tradeMaterials = [new TradeMaterial { matType = MaterialType.Plank, matObject = template }];
        // Never done within the run: every tick takes the working path.
        trader.convertTime = 1e9f;
        if (Benches == "converting")
        {
            var log = new SceneObject("Log");
            log.transform.SetParent(trader.enterStackPos, false);
            trader.enterStackList.Add(log);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Host.Reset();

    [Benchmark]
    public void Frame() => Host.Frame(Host.DefaultFrameTime);
}
