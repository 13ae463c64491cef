/*
 * Plays the tutorial level and checks the arrow, the hint line, the goods asked for and the win.
 * One test inspects the opening state, one replays a recorded input script from the logo to level
 * 2, and one puts items straight on the player's stack to reach a case that is hard to time by
 * play. TutorialManager chooses arrow and hint from what the player carries and has unlocked, so a
 * test changes that state, steps the host and then reads both.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

public sealed class TutorialLevelTests : BuildFlowTestBase
{
    /// <summary>
    /// The input scripts are read from a folder next to the test binaries, so they have to be
    /// copied there by the build.
    /// </summary>
    private static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    /// <summary>
    /// Single also asserts that the level holds exactly one trader of the kind asked for.
    /// </summary>
    private static Trader Trader(OutputType kind) => SceneObject.FindObjectsOfType<Trader>().Single(t => t.outputType == kind);

    /// <summary>
    /// A hidden panel gives an empty string, so a test can tell "no hint" without looking at the
    /// text left inside it.
    /// </summary>
    private static string Hint()
    {
        var panel = UIManager.instance!.tutorialParent!;
        return panel.activeInHierarchy ? panel.GetComponentInChildren<TextField>()!.text : "";
    }

    [Fact]
    public void Level_one_opens_with_the_arrow_over_the_trees_a_locked_carpenter_and_a_house_of_several_pieces()
    {
        StartAt(TutorialIndex);
        Host.Step(2);

        var tutorial = SceneObject.FindObjectOfType<TutorialManager>()!;
        var arrow = tutorial.prevArrow!;
        // Compared on the ground plane, so the arrow may hang at any height over the trees.
        Assert.True(Vector2.Distance(Ground(arrow.transform.position), Ground(tutorial.treesArrowPos!.position)) < 1e-3f);
        Assert.Equal("Walk to the trees", Hint());
        var glide = CameraTargetChangingSmoothly.Instance!;
        Assert.True(glide.isTransition);
        Assert.Same(tutorial.treesArrowPos, glide.targetPos);
        Assert.Same(glide.myCam, Camera.main!.gameObject.GetComponent<CameraBrain>()!.activeCamera);

        // Trees close to the start, so the first walk is short.
        var start = PlayerMovementJoystickExample.Instance!.transform.position;
        var nearest = SceneObject.FindObjectsOfType<SourceType>().Min(s => Vector3.Distance(s.transform.position, start));
        Assert.InRange(nearest, 1f, 5f);

        var carpenter = Trader(OutputType.Material);
        Assert.False(carpenter.isUnlocked);
        // The first supply is the price of unlocking the carpenter, paid in logs; the second is
        // the one that turns out planks.
        var price = Assert.Single(carpenter.supplyList[0].requestedMaterials);
        Assert.Equal(MaterialType.Log, price.materialType);
        Assert.InRange(price.requestedAmount, 2, 5);
        Assert.Equal(MaterialType.Plank, carpenter.supplyList[1].outputMaterials[0].materialType);

        var house = Trader(OutputType.HousePiece);
        Assert.Equal(0, house.currentSupplyLevel);
        Assert.True(house.supplyList.Count > 1, "the tutorial, not the last piece, wins level 1");
        var first = Assert.Single(house.supplyList[0].requestedMaterials);
        Assert.Equal(MaterialType.Plank, first.materialType);
        Assert.InRange(first.requestedAmount, 2, 5);
        // The house camera is off at the start and must be on after the win, as the scripted play
        // checks.
        Assert.False(PlayerManager.Instance!.houseCam!.activeSelf);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_scripted_play_from_the_logo_wins_level_one_with_the_first_house_piece_and_moves_on_to_level_two()
    {
        // The script is timed from the logo, Play included, and must be in place before the first
        // frame. A change to walking speed, prices or the logo's wait shifts what has happened at
        // each checkpoint: 10 s, 21 s, 32 s and 34 s.
        Host.SetInputBackend(Host.LoadInputScript(ScriptPath("TutorialWin.jsonl")));
        StartAt(LogoIndex);

        // The first two logs off the tree send the arrow to the carpenter.
        Host.RunFor(10f);
        Assert.Equal("Bring logs to the carpenter", Hint());
        Assert.True(SceneObject.FindObjectOfType<TutorialManager>()!.carpenterMats);

        // At the carpenter: the arrow came back after the handover, and the first plank sent it to the house.
        Host.RunFor(11f);
        Assert.Equal(TutorialIndex, SceneManager.activeSceneBuildIndex);
        var tutorial = SceneObject.FindObjectOfType<TutorialManager>()!;
        Assert.True(Trader(OutputType.Material).isUnlocked);
        Assert.True(tutorial.isCarpenterUnlocked);
        Assert.True(tutorial.isHousePiece);
        Assert.Equal("Build your house", Hint());

        Host.RunFor(11f);
        Assert.True(GameManager.instance!.didWin);
        Assert.True(UIManager.instance!.winGameParent!.activeSelf);
        // The house has more stages than this, so the win comes from the tutorial after one piece
        // and not from a finished house.
        Assert.Equal(1, Trader(OutputType.HousePiece).currentSupplyLevel);
        // Exactly one, so the win is not run again on later frames.
        Assert.Equal(1, Logs.Messages(LogLevel.Info).Count(m => m == "win"));
        Assert.True(PlayerManager.Instance!.houseCam!.activeSelf);
        var winner = PlayerMovementJoystickExample.Instance!.transform;
        // The winner is placed at the origin of the ground plane, within 0.05.
        Assert.True(Ground(winner.position).Length() < 0.05f, $"the winner stands at {winner.position}");
        Assert.Equal("", Hint());
        Assert.Empty(Logs.Messages(LogLevel.Error));

        Host.RunFor(2f);
        Assert.Equal(MeadowIndex, SceneManager.activeSceneBuildIndex);
        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002"], Progressions());
    }

    [Fact]
    public void Logs_that_send_the_arrow_back_to_the_carpenter_leave_the_line_on_the_planks_already_carried()
    {
        StartAt(TutorialIndex);
        Host.Step(2);
        var stack = PlayerManager.Instance!;
        var tutorial = SceneObject.FindObjectOfType<TutorialManager>()!;

        // Put on the stack directly, with no walk and no carpenter. One plank is enough to send
        // the arrow to place 2, the house.
        stack.StackAnItem(Spawn("Plank", Vector3.Zero));
        Host.Step(2);
        Assert.Equal(2, tutorial.ArrowPlace);
        Assert.Equal("Build your house", Hint());

        stack.StackAnItem(Spawn("Log", Vector3.Zero));
        stack.StackAnItem(Spawn("Log", Vector3.Zero));
        Host.Step(2);
        // Two logs bring the arrow back to place 1, the carpenter, while the hint still speaks of
        // the plank; arrow and hint follow separate rules here.
        Assert.Equal(1, tutorial.ArrowPlace);
        Assert.Equal("Take the planks to the house", Hint());

        // With the planks gone the logs are the next step again.
        var plank = stack.rawMatStackList.Single(i => i.GetComponent<RawMaterial>()!.materialType == MaterialType.Plank);
        // Taken out of the list before it is destroyed, so the stack is not left holding a dead
        // object.
        stack.rawMatStackList.Remove(plank);
        SceneObject.Destroy(plank);
        Host.Step(2);
        Assert.Equal("Bring logs to the carpenter", Hint());
    }

    /// <summary>
    /// Drops the height and keeps X and Z, the two axes of the ground.
    /// </summary>
    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
}
