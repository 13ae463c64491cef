using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.HiredHelpers;

/// <summary>
/// An open field with the real player (far off, unless a test walks it in), a grove of trees, a
/// carpenter and a house site from the real templates, and the real woodcutter hut; a test hires
/// from the hut or pays it, and steps the real loop.
/// </summary>
internal sealed class HelperFixture
{
    public static readonly Vector3 Away = new(-16f, 0f, -16f);
    public static readonly Vector3 BenchAt = new(0f, 0f, 0f);
    public static readonly Vector3 HouseAt = new(-8f, 0f, 8f);
    public static readonly Vector3 HutAt = new(-8f, 0f, -6f);

    public required PlayerManager player;
    public required Trader bench;
    public required Trader house;
    public required Trader hut;
    public required HelperHut huts;
    public required List<SourceType> trees;

    /// <summary>Loads the field; <paramref name="setUp"/> edits the traders before their start, as a scene would.</summary>
    public static HelperFixture Load(Action<HelperFixture>? setUp = null, int trees = 4)
    {
        Host.SetBuildList([new SceneDefinition("Field", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.AddComponent<WalkableArea>().size = new Vector2(44f, 44f);
        })]);
        Host.LoadSceneNow(0);
        SceneObject.Instantiate(Content.Template("Player"), Away, Quaternion.Identity);
        var bench = SceneObject.Instantiate(Content.Template("Carpenter"), BenchAt, Quaternion.Identity).GetComponent<Trader>()!;
        var house = SceneObject.Instantiate(Content.Template("HouseSite"), HouseAt, Quaternion.Identity).GetComponent<Trader>()!;
        var hut = SceneObject.Instantiate(Content.Template("HelperHut"), HutAt, Quaternion.Identity).GetComponent<Trader>()!;
        var sources = new List<SourceType>();
        for (var i = 0; i < trees; i++)
            sources.Add(SceneObject.Instantiate(Content.Template("TreeSource"), new Vector3(8f + 2.5f * (i % 2), 0f, -4f + 3f * i), Quaternion.Identity).GetComponent<SourceType>()!);
        var huts = hut.GetComponent<HelperHut>()!;
        huts.job = new HelperJob { kind = HelperJobKind.Gather, material = MaterialType.Log, target = bench };
        var fixture = new HelperFixture { player = PlayerManager.Instance!, bench = bench, house = house, hut = hut, huts = huts, trees = sources };
        setUp?.Invoke(fixture);
        Host.Step(1);
        return fixture;
    }

    /// <summary>Puts items of a material on a stack, from the real templates.</summary>
    public static List<SceneObject> Carry(CarriedStack stack, MaterialType type, int count)
    {
        var items = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var item = SceneObject.Instantiate(Content.Template(type.ToString()), stack.transform.position, Quaternion.Identity);
            stack.StackAnItem(item);
            items.Add(item);
        }
        return items;
    }

    public void MovePlayer(Vector3 to) => player.transform.root.position = to;

    /// <summary>A second hut of the real template with its own job and helper template.</summary>
    public static HelperHut Hut(Vector3 at, HelperJob job, string helperTemplate)
    {
        var hut = SceneObject.Instantiate(Content.Template("HelperHut"), at, Quaternion.Identity).GetComponent<HelperHut>()!;
        hut.job = job;
        hut.helperTemplate = Content.Template(helperTemplate);
        return hut;
    }

    /// <summary>A point inside the trader's volume, where someone stands to hand over.</summary>
    public static Vector3 InVolume(Trader trader, NavAgent body)
    {
        var p = RouteGrid.Build(body).StandingPointIn(trader, new Vector2(trader.transform.position.X, trader.transform.position.Z - 5f))!.Value;
        return new Vector3(p.X, 0f, p.Y);
    }

    public static bool Inside(Trader trader, Vector3 point)
    {
        foreach (var c in trader.GetComponents<Collider>())
            if (c.isTrigger && RouteGrid.Inside(c, new Vector2(point.X, point.Z), point.Y)) return true;
        return false;
    }
}
