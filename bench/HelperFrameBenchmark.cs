using BenchmarkDotNet.Attributes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Bench;

/// <summary>
/// One whole frame of a level with 50 hired woodcutters at work: felling a grove of 40 trees,
/// carrying their logs and handing them to two house sites whose price never fills (it is counted
/// back down by ten before it would: a level's own price, not one too large to show), so every
/// helper keeps walking, swinging and delivering for the whole run. The baseline is the same level
/// with the trees and houses but no helpers.
/// </summary>
[MemoryDiagnoser]
public class HelperFrameBenchmark
{
    private const int Woodcutters = 50;
    private const int Trees = 40;

    [Params(0, Woodcutters)]
    public int Helpers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        Host.RegisterContentAssembly(typeof(Helper).Assembly);
        Host.SetBuildList([new SceneDefinition("grove", Grove)]);
        Host.LoadSceneNow(0);
        SceneObject.Instantiate(Content.Template("GameUI"));
        SceneObject.Instantiate(Content.Template("Player"), new Vector3(-28f, 0f, -28f), Quaternion.Identity);
        var houses = _houses;
        houses.Clear();
        foreach (var x in new[] { -14f, 14f })
        {
            var house = SceneObject.Instantiate(Content.Template("HouseSite"), new Vector3(x, 0f, -16f), Quaternion.Identity).GetComponent<Trader>()!;
            house.supplyList[0].requestedMaterials[0].requestedAmount = Price;
            houses.Add(house);
        }
        for (var i = 0; i < Trees; i++)
            SceneObject.Instantiate(Content.Template("TreeSource"), new Vector3(-18f + 4f * (i % 10), 0f, 2f + 4f * (i / 10)), Quaternion.Identity);
        var template = Content.Template("Woodcutter");
        for (var i = 0; i < Helpers; i++)
        {
            var helper = SceneObject.Instantiate(template, new Vector3(-20f + 0.8f * i, 0f, -4f), Quaternion.Identity).GetComponent<Helper>()!;
            helper.job = new HelperJob { kind = HelperJobKind.Gather, material = MaterialType.Log, target = houses[i % houses.Count] };
        }
        // A minute of work first: every helper is out on its round, logs on the way in and out.
        Host.RunFor(60f);
        if (Helpers > 0 && houses.Sum(h => h.supplyList[0].requestedMaterials[0].currentAmount) == 0)
            throw new InvalidOperationException("no log reached a house");
    }

    // The ground, the managers and the camera a level has, so the player and the popups run as they do in play.
    private static void Grove(Scene scene)
    {
        scene.CreateObject("Ground").AddComponent<WalkableArea>().size = new Vector2(60f, 60f);
        var managers = scene.CreateObject("Managers");
        managers.AddComponent<SceneSystem>().sceneType = SceneTypes.Game;
        managers.AddComponent<GameManager>();
        managers.AddComponent<PreferenceManager>();
        var camera = scene.CreateObject("Main Camera");
        camera.tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.transform.rotation = Mathf.Euler(50f, 0f, 0f);
    }

    [Benchmark]
    public void Frame()
    {
        Host.Frame(Host.DefaultFrameTime);
        foreach (var house in _houses)
        {
            var logs = house.supplyList[0].requestedMaterials[0];
            if (logs.currentAmount <= Price - Band) continue;
            logs.currentAmount -= Band;
            Rounds++;
        }
    }

    /// <summary>Locks both house sites: their helpers wait beside them, with their loads.</summary>
    public void LockHouses()
    {
        foreach (var house in _houses) house.isUnlocked = false;
    }

    /// <summary>How many times a house's count was taken back down: after one each, every count it shows has been shown before.</summary>
    public int Rounds { get; private set; }

    // The largest price a level could ask whose texts the popups keep.
    private const int Price = 999;

    // Counts come round within this band once they reach it, as a level's do when it is played
    // again: the popups and the guide show texts they made before instead of new ones forever.
    private const int Band = 10;
    private readonly List<Trader> _houses = [];

    [GlobalCleanup]
    public void Cleanup() => Host.Reset();
}
