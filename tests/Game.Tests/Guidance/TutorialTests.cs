/*
 * Drives a TutorialManager inside a loaded play scene and checks which guidance arrow it shows and
 * where it points the camera glide as the player's stack changes. The constructor builds the
 * scene, wires the tutorial's fields and steps one frame, so the first arrow exists before a test
 * body runs. Tests then change the stack through Carry and HandOver, or set the house site's
 * level, step the host, and read the tutorial's flags and prevArrow. The step between a change and
 * its check matters, because the tutorial reacts in its frame tick and not inside the call that
 * changed the stack.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Shared.Closeness;

namespace Game.Tests.Guidance;

public sealed class TutorialTests : GameTestBase, IDisposable
{
    /// <summary>
    /// The three spots lie nine units from the origin in different directions, so a position check
    /// can match only one of them.
    /// </summary>
    private static readonly Vector3 Trees = new(0, 0, 9);
    private static readonly Vector3 Carpenter = new(9, 0, 0);
    private static readonly Vector3 House = new(-9, 0, 0);

    private readonly PlayScene _play;
    private readonly PlayerManager _stack;
    private readonly CameraTargetChangingSmoothly _glide;
    private readonly Trader _houseSite;
    private readonly SceneObject _houseCam;
    private readonly TutorialManager _tutorial;
    private int _wins;

    public TutorialTests()
    {
        _play = PlayScene.Load();
        var scene = SceneManager.activeScene!;
        _stack = PlayerManager.Instance!;

        var cam = scene.CreateObject("PlayCam").AddComponent<FollowCamera>();
        cam.follow = _play.movement.transform;
        _glide = scene.CreateObject("Camera Glide").AddComponent<CameraTargetChangingSmoothly>();
        _glide.myCam = cam;
        _glide.playerTransform = _play.movement.transform;
        _glide.activateTutorialCam = true;

        _houseCam = scene.CreateObject("HouseCam");
        // Starts hidden, so finding it active later shows that the win switched it on.
        _houseCam.SetActive(false);
        _stack.houseCam = _houseCam;

        _houseSite = HouseSite(scene, "House Site");

        var arrow = new SceneObject("Arrow");
        arrow.AddComponent<Renderer>().shape = PrimitiveShape.Cone;
        _tutorial = scene.CreateObject("Tutorial").AddComponent<TutorialManager>();
        _tutorial.arrowObj = arrow;
        _tutorial.treesArrowPos = Place(scene, Trees);
        _tutorial.carpanterArrowPos = Place(scene, Carpenter);
        _tutorial.houseArrowPos = Place(scene, House);

        // Subscribed before the first step, so a win raised in that very frame would be counted
        // too.
        EventManager.OnWin += CountWin;
        // Lets the new components start; the opening test reads prevArrow without stepping again.
        Host.Step(1);
    }

    /// <summary>
    /// An explicit implementation takes over the IDisposable call from the base class, which is why
    /// the class lists the interface again and why base.Dispose has to be called by hand. The event
    /// is static: a handler left on it would keep this instance alive and counting during later
    /// tests.
    /// </summary>
    void IDisposable.Dispose()
    {
        EventManager.OnWin -= CountWin;
        base.Dispose();
    }

    private void CountWin() => _wins++;

    private static Transform Place(Scene scene, Vector3 at)
    {
        var t = scene.CreateObject("Arrow Place").transform;
        t.position = at;
        return t;
    }

    /// <summary>A house site of four pieces, so its own last-piece win stays out of the way.</summary>
    private static Trader HouseSite(Scene scene, string name)
    {
        var trader = scene.CreateObject(name).AddComponent<Trader>();
        trader.outputType = OutputType.HousePiece;
        trader.isUnlocked = true;
        trader.supplyList = [new Supply(), new Supply(), new Supply(), new Supply()];
        trader.housePopup = SceneObject.Instantiate(Content.Template("HousePopup"));
        return trader;
    }

    /// <summary>
    /// Stacks the items directly, with no pick-up by contact, so the count is right as soon as this
    /// returns. The enum member's name doubles as the name given to Spawn, so the two must stay in
    /// step.
    /// </summary>
    private void Carry(MaterialType kind, int count)
    {
        for (var i = 0; i < count; i++) _stack.StackAnItem(Spawn(kind.ToString(), Vector3.Zero));
    }

    /// <summary>Takes everything off the stack, as a trader does when it is handed the items.</summary>
    private void HandOver()
    {
        // Destroying comes first, while the list still holds the references; clearing it inside
        // the loop would break the enumeration.
        foreach (var item in _stack.rawMatStackList) SceneObject.Destroy(item);
        _stack.rawMatStackList.Clear();
    }

    /// <summary>
    /// Accepts the plain name as well as the clone's, so a template that turned up in the search
    /// would raise the count to two and fail the checks for one arrow.
    /// </summary>
    private int ArrowsShown() => SceneObject.FindObjectsOfType<Renderer>().Count(r => r.name == "Arrow(Clone)" || r.name == "Arrow");

    /// <summary>
    /// Drops the height, which changes as the arrow floats and bobs, so only the spot on the ground
    /// is compared.
    /// </summary>
    private static Vector3 Ground(Vector3 p) => new(p.X, 0f, p.Z);

    [Fact]
    public void At_start_the_arrow_floats_over_the_trees_and_the_camera_goes_to_show_them()
    {
        var arrow = _tutorial.prevArrow!;
        Near(Trees, Ground(arrow.transform.position));
        Assert.Equal(1, ArrowsShown());
        Assert.Same(_tutorial.treesArrowPos, _glide.targetPos);
        Assert.True(_glide.isTransition);
        Assert.False(_play.movement.isInputActive);
    }

    /// <summary>
    /// The bob takes 1.5 s up and 1.5 s down. The samples fall at 0.75 s (halfway), 1.5 s (top), 3
    /// s (back at the start) and 4.5 s (top again), and the last one shows that the motion repeats.
    /// </summary>
    [Fact]
    public void The_arrow_bobs_up_by_one_and_a_half_and_back_and_turns_30_degrees_a_second_without_end()
    {
        var arrow = _tutorial.prevArrow!.transform;
        var start = arrow.position.Y;
        Host.RunFor(0.75f);
        // In-out-quad is halfway at half time.
        Assert.InRange(arrow.position.Y - start, 0.7f, 0.8f);
        Host.RunFor(0.75f);
        Assert.InRange(arrow.position.Y - start, 1.49f, 1.5f);
        Host.RunFor(1.5f);
        Assert.InRange(arrow.position.Y - start, 0f, 0.01f);
        Host.RunFor(1.5f);
        Assert.InRange(arrow.position.Y - start, 1.49f, 1.5f);

        // 4.5 s in: 135 degrees about the vertical, a steady turn.
        var turned = Vector3.Transform(Vector3.UnitZ, arrow.rotation);
        // The forward axis is turned by the arrow's rotation and read back as a heading: 30
        // degrees a second for 4.5 s gives 135.
        var yaw = MathF.Atan2(turned.X, turned.Z) * Mathf.Rad2Deg;
        Assert.InRange(yaw, 133f, 137f);
        // No vertical part in the turned axis means the arrow does not tilt while it spins.
        Assert.InRange(MathF.Abs(turned.Y), 0f, 1e-4f);
        Host.RunFor(1.5f);
        turned = Vector3.Transform(Vector3.UnitZ, arrow.rotation);
        // After 6 s the heading is 180 degrees, where Atan2 may return either sign, so the
        // absolute value is compared.
        Assert.InRange(MathF.Abs(MathF.Atan2(turned.X, turned.Z) * Mathf.Rad2Deg), 178f, 180f);
    }

    [Fact]
    public void Two_logs_picked_up_in_one_tick_show_the_carpenter_arrow_once()
    {
        var trees = _tutorial.prevArrow!;
        Spawn("Log", new Vector3(1, 0, 0));
        Spawn("Log", new Vector3(0, 0, 1));
        Host.Step(1);
        // Both logs arrive in one step, so the stack goes from zero to two without the tutorial
        // seeing a count of one.
        Assert.Equal(2, _stack.rawMatStackList.Count);
        // The tutorial may have looked at the stack before the pick-ups of that tick.
        Host.Step(1);

        var carpenter = _tutorial.prevArrow!;
        Assert.NotSame(trees, carpenter);
        Assert.False(trees.IsAlive());
        Near(Carpenter, Ground(carpenter.transform.position));
        Assert.True(_tutorial.isFirst2LogCollected);
        Assert.True(_tutorial.carpenterMats);
        Assert.Same(_tutorial.carpanterArrowPos, _glide.targetPos);

        // Five logs over 30 more frames must leave the same arrow object in place; a step that
        // fired again would have replaced it.
        Carry(MaterialType.Log, 3);
        Host.Step(30);
        Assert.Same(carpenter, _tutorial.prevArrow);
        Assert.Equal(1, ArrowsShown());
    }

    [Fact]
    public void The_course_of_the_first_level_trees_carpenter_again_after_the_handover_then_the_house()
    {
        Carry(MaterialType.Log, 2);
        Host.Step(1);
        var first = _tutorial.prevArrow!;

        // Emptying the stack after the carpenter step clears isFirst2LogCollected, which arms the
        // log step once more. The arrow itself stays until that step fires.
        HandOver();
        Host.Step(1);
        Assert.False(_tutorial.isFirst2LogCollected);
        Assert.True(_tutorial.isCarpenterUnlocked);
        Assert.Same(first, _tutorial.prevArrow);

        // A single log is below the threshold of two, so the arrow must not change yet.
        Carry(MaterialType.Log, 1);
        Host.Step(1);
        Assert.Same(first, _tutorial.prevArrow);
        Carry(MaterialType.Log, 1);
        Host.Step(1);
        var second = _tutorial.prevArrow!;
        Assert.NotSame(first, second);
        Near(Carpenter, Ground(second.transform.position));

        // Handing over again does not re-arm the log step a second time.
        HandOver();
        Carry(MaterialType.Log, 2);
        Host.Step(1);
        Assert.Same(second, _tutorial.prevArrow);

        // One plank is enough to reach the house step, even though the flag it sets is named
        // is2PlankCollected. The two logs are still on the stack beside it.
        Carry(MaterialType.Plank, 1);
        Host.Step(1);
        Near(House, Ground(_tutorial.prevArrow!.transform.position));
        Assert.True(_tutorial.is2PlankCollected);
        Assert.True(_tutorial.isHousePiece);
        Assert.Same(_tutorial.houseArrowPos, _glide.targetPos);
        Assert.Equal(1, ArrowsShown());
    }

    [Fact]
    public void A_plank_shows_the_house_arrow_before_any_log_step_and_logs_can_still_send_it_back_to_the_carpenter()
    {
        Carry(MaterialType.Plank, 1);
        Host.Step(1);
        Near(House, Ground(_tutorial.prevArrow!.transform.position));
        Assert.False(_tutorial.carpenterMats);
        Assert.True(_tutorial.isHousePiece);

        // The plank is still carried here. The log step has not fired yet in this test, so it can
        // still take the arrow back from the house.
        Carry(MaterialType.Log, 2);
        Host.Step(1);
        Near(Carpenter, Ground(_tutorial.prevArrow!.transform.position));
    }

    [Fact]
    public void Emptying_the_stack_into_the_trash_counts_as_the_carpenter_check()
    {
        Carry(MaterialType.Log, 2);
        Host.Step(1);
        Assert.True(_tutorial.carpenterMats);

        // Spawned where the player stands, so the trash can start taking logs without any walking.
        Spawn("Trash", _play.movement.transform.position);
        Assert.True(Host.RunUntil(() => _stack.rawMatStackList.Count == 0, 5f));
        // One more frame, because the tutorial may have looked at the stack before the last log
        // left it.
        Host.Step(1);
        Assert.True(_tutorial.isCarpenterUnlocked);
        Assert.False(_tutorial.isFirst2LogCollected);
    }

    [Fact]
    public void The_first_house_piece_wins_once_and_the_character_turns_to_the_camera_at_the_origin()
    {
        // Moves the character off the origin first; otherwise the later check that the win brings
        // it there would prove nothing.
        _play.movement._agent!.Warp(new Vector3(4, 0, -3));
        // The plank sets the house step. Without it, level 1 gives no win, as the last row of the
        // theory below shows.
        Carry(MaterialType.Plank, 1);
        Host.Step(1);
        Logs.Clear();

        // Sets the level by hand, which has the same effect on the tutorial as a finished first
        // piece without playing the build.
        _houseSite.currentSupplyLevel = 1;
        Host.Step(1);
        Assert.True(GameManager.instance!.didWin);
        Assert.True(_houseCam.activeSelf);
        Assert.True(PlayerAttack.Instance!.anim!.IsPlaying("Win"));
        Assert.False(_play.movement.isInputActive);
        // The win panel is still closed in the frame of the win and opens within the next two
        // seconds.
        Assert.False(_play.ui.winGameParent!.activeSelf);

        Host.RunFor(2f);
        // The level stays at 1 for the whole two seconds, so a single message and a single event
        // show that the win is not repeated each frame.
        Assert.Equal(1, Logs.Messages(LogLevel.Info).Count(m => m == "win"));
        Assert.Equal(1, _wins);
        Assert.True(_play.ui.winGameParent!.activeSelf);
        var character = _play.movement.transform;
        Near(new Vector3(0, 0, 0), character.position);
        Assert.True(Mathf.Angle(Mathf.Euler(0, 180, 0), character.rotation) < 0.5f);
        Assert.True(PlayerAttack.Instance!.anim!.IsPlaying("Win"));
    }

    /// <summary>
    /// The first two rows have the house step but a level past 1; the third has level 1 but no
    /// house step. A win needs both conditions, so each row breaks just one.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void No_tutorial_win_without_the_house_step_or_past_the_first_piece(int level, bool houseStep)
    {
        if (houseStep) Carry(MaterialType.Plank, 1);
        Host.Step(1);
        _houseSite.currentSupplyLevel = level;
        Host.RunFor(1.5f);

        Assert.False(GameManager.instance!.didWin);
        Assert.DoesNotContain("win", Logs.Messages(LogLevel.Info));
        Assert.Equal(0, _wins);
        Assert.False(_houseCam.activeSelf);
    }
}
