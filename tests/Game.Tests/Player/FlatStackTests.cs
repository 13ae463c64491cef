using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Shared.Closeness;

namespace Game.Tests.Player;

/// <summary>
/// Flat items in a carried stack, the player's or a helper's (one shared stack): each lies level on
/// the one below, board on board, rides along as the character walks and turns, and settles board on
/// board again when an item leaves from below.
/// </summary>
public sealed class FlatStackTests : GameTestBase
{
    public static TheoryData<string> Carriers => new() { "Player", "Helper" };

    private static CarriedStack Load(string carrier)
    {
        LoadScene(scene => scene.CreateObject("Ground").AddComponent<WalkableArea>().size = new Vector2(40f, 40f));
        var who = Spawn(carrier, Vector3.Zero);
        Host.Step(1);
        return who.GetComponentInChildren<CarriedStack>()!;
    }

    private static SceneObject Carry(CarriedStack stack, string material)
    {
        var item = Spawn(material, stack.transform.position + new Vector3(1f, 0f, 1f), 70f);
        stack.StackAnItem(item);
        return item;
    }

    /// <summary>The lowest and highest world height of the item's first shape.</summary>
    private static (float bottom, float top) Span(SceneObject item)
    {
        var t = item.GetComponentInChildren<Renderer>()!.transform;
        var m = t.localToWorldMatrix;
        var ys = Enumerable.Range(0, 8).Select(k => Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), m).Y).ToList();
        return (ys.Min(), ys.Max());
    }

    private static void AssertBoardOnBoard(IReadOnlyList<SceneObject> pile)
    {
        for (var i = 1; i < pile.Count; i++)
        {
            Assert.True(Span(pile[i]).bottom - Span(pile[i - 1]).top is > -0.005f and < 0.02f, $"{i}: {Span(pile[i])} on {Span(pile[i - 1])} {pile[i].GetComponentInChildren<Renderer>()!.name}");
            // Level with the character's back: its board's up is the world's up.
            Near(Vector3.UnitY, Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, pile[i].transform.localToWorldMatrix)), 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Carriers))]
    public void Planks_lie_board_on_board_on_a_log_and_ride_along_as_the_character_walks_and_turns(string carrier)
    {
        var stack = Load(carrier);
        var crystal = Carry(stack, "Crystal");
        var log = Carry(stack, "Log");
        var planks = Enumerable.Range(0, 3).Select(_ => Carry(stack, "Plank")).ToList();
        var ingot = Carry(stack, "Metal");
        Host.RunFor(1.5f);

        AssertBoardOnBoard([log, .. planks, ingot]);
        // An item without a height of its own keeps the stack's gap: the log rests a full slot above the crystal.
        Near(stack.horizontalGridGap * stack.stackPos!.lossyScale.Y, log.transform.position.Y - crystal.transform.position.Y, 1e-3f);

        var root = stack.stackPos!;
        var before = stack.rawMatStackList.Select(i => Vector3.Transform(i.transform.position, root.worldToLocalMatrix)).ToList();
        stack.transform.root.SetPositionAndRotation(new Vector3(6f, 0f, -3f), Mathf.Euler(0f, 90f, 0f));
        Host.Step(1);
        var after = stack.rawMatStackList.Select(i => Vector3.Transform(i.transform.position, root.worldToLocalMatrix)).ToList();
        for (var i = 0; i < before.Count; i++) Near(before[i], after[i], 1e-3f);
        AssertBoardOnBoard(planks);
    }

    [Theory]
    [MemberData(nameof(Carriers))]
    public void When_the_log_below_is_taken_the_planks_settle_board_on_board_at_the_foot(string carrier)
    {
        var stack = Load(carrier);
        var log = Carry(stack, "Log");
        var planks = Enumerable.Range(0, 3).Select(_ => Carry(stack, "Plank")).ToList();
        Host.RunFor(1.5f);

        stack.rawMatStackList.Remove(log);
        SceneObject.Destroy(log);
        stack.ReSetUpStackPositions();
        Host.RunFor(1f);

        Near(stack.stackPoses[0].position, planks[0].transform.position, 1e-3f);
        AssertBoardOnBoard(planks);
        // The next one lands on top of them.
        var next = Carry(stack, "Plank");
        Host.RunFor(1f);
        AssertBoardOnBoard([.. planks, next]);
    }
}
