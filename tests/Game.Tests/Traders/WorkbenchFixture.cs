using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

/// <summary>The real carpenter and the real player in an empty scene; the player starts well away from the bench.</summary>
internal sealed class WorkbenchFixture
{
    public static readonly Vector3 Away = new(20f, 0f, 0f);
    // In front of the bench: inside its contact volume, clear of its solid body.
    public static readonly Vector3 AtBench = new(0f, 0f, -1.7f);

    public required Trader bench;
    public required PlayerManager player;

    /// <summary>Loads the scene; <paramref name="setUp"/> edits the bench as a scene would, before its start.</summary>
    public static WorkbenchFixture Load(Action<Trader>? setUp = null)
    {
        Host.SetBuildList([new SceneDefinition("Bench", _ => { })]);
        Host.LoadSceneNow(0);
        SceneObject.Instantiate(Content.Template("Player"), Away, Quaternion.Identity);
        var bench = SceneObject.Instantiate(Content.Template("Carpenter"), Vector3.Zero, Quaternion.Identity).GetComponent<Trader>()!;
        setUp?.Invoke(bench);
        Host.Step(1);
        return new WorkbenchFixture { bench = bench, player = PlayerManager.Instance! };
    }

    /// <summary>Puts items on the player's back, oldest first (a Log template for 'L', a Stone for 'S', and so on).</summary>
    public List<SceneObject> Carry(string kinds)
    {
        var items = new List<SceneObject>();
        foreach (var kind in kinds)
        {
            var template = kind switch { 'L' => "Log", 'S' => "Stone", 'P' => "MadePlank", 'W' => "Wool", _ => throw new ArgumentException(kind.ToString()) };
            var item = SceneObject.Instantiate(Content.Template(template), player.transform.position, Quaternion.Identity);
            player.StackAnItem(item);
            items.Add(item);
        }
        return items;
    }

    public void MovePlayer(Vector3 to) => player.transform.root.position = to;

    /// <summary>Steps one frame at a time until the condition holds; returns the game time then.</summary>
    public static float StepUntil(Func<bool> condition, float limit = 10f)
    {
        var end = Time.time + limit;
        while (!condition())
        {
            if (Time.time > end) throw new TimeoutException("the condition did not hold in time");
            Host.Step(1);
        }
        return Time.time;
    }
}
