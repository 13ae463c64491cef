/*
 * Feeds scripted presses, drags and touches through the host's input backend and checks what
 * InputManager and the movers make of them. Each test loads a scene with the input manager first,
 * adds a mover where it needs one, sets a script and steps the frames. Script times are in seconds
 * of unscaled time and positions are in pixels. Results are read from the static swipe and tap
 * flags, which last one frame, or from the mover's position.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.InputSystem;

namespace Game.Tests.Inputs;

public sealed class GestureTests : GameTestBase
{
    /// <summary>
    /// Filled by LoadInputScene, which each test calls before anything else.
    /// </summary>
    private InputManager _input = null!;

    /// <summary>An input manager first in the scene, so its frame tick sets the flags before the movers read them.</summary>
    private void LoadInputScene(int screenWidth = 1080)
    {
        // The size is set before the scene loads; the touch drag depends on it, since it moves by
        // a share of the screen's width.
        Host.SetScreenSize(screenWidth, 1920);
        LoadScene(scene => scene.CreateObject("Input").AddComponent<InputManager>());
        _input = InputManager.Instance!;
    }

    /// <summary>
    /// Writes one letter for each flag that is set and nothing on a quiet frame, so two flags
    /// raised together would show as two letters.
    /// </summary>
    private static string Flags() =>
        (InputManager.SwipeLeft ? "L" : "") + (InputManager.SwipeRight ? "R" : "") + (InputManager.SwipeUp ? "U" : "") + (InputManager.SwipeDown ? "D" : "");

    /// <summary>Plays a script to its end and a little beyond, collecting the swipes of every frame.</summary>
    private static string PlaySwipes(string script)
    {
        var input = Host.ParseInputScript(script);
        Host.SetInputBackend(input);
        var seen = "";
        // The extra tenth of a second is about six frames, enough to show a flag that comes late.
        var end = input.endTime + 0.1f;
        while (Time.unscaledTime < end)
        {
            Host.Step(1);
            // Letters add up over the frames, so a flag that stayed up for two frames would read
            // "RR" and fail a test that expects "R".
            seen += Flags();
        }
        return seen;
    }

    private static string Drag(float dx, float dy) => $$"""
        {"t": 0.1, "type": "down", "x": 500, "y": 800}
        {"t": 0.2, "type": "move", "x": {{500 + dx}}, "y": {{800 + dy}}}
        {"t": 0.3, "type": "up"}
        """;

    /// <summary>
    /// The limit applies to the length of the drag and has to be passed: (60, 80) is exactly 100
    /// long and gives nothing, while (90, 90) is about 127 long and counts although neither axis
    /// reaches 100. On equal axes the vertical one wins, so that drag is "U", and (120, -119) is
    /// "R" by one pixel.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, "")]
    [InlineData(100.5f, 0f, "R")]
    [InlineData(-100.5f, 0f, "L")]
    [InlineData(0f, -100f, "")]
    [InlineData(0f, 101f, "U")]
    [InlineData(0f, -101f, "D")]
    [InlineData(60f, 80f, "")]
    [InlineData(90f, 90f, "U")]
    [InlineData(-90f, -90f, "D")]
    [InlineData(120f, -119f, "R")]
    public void A_press_that_travels_past_100_pixels_is_one_swipe_by_its_larger_axis(float dx, float dy, string expected)
    {
        LoadInputScene();
        Assert.Equal(expected, PlaySwipes(Drag(dx, dy)));
    }

    /// <summary>
    /// The first drag covers 950 pixels, many times the limit, and still gives one "R". Only the
    /// release and the new press allow the second swipe, 400 pixels to the left.
    /// </summary>
    [Fact]
    public void One_long_drag_across_the_screen_is_a_single_swipe_and_a_new_press_makes_the_next()
    {
        LoadInputScene();
        var seen = PlaySwipes("""
            {"t": 0.1, "type": "down", "x": 50, "y": 800}
            {"t": 0.2, "type": "move", "x": 1000, "y": 800, "over": 0.5}
            {"t": 0.8, "type": "up"}
            {"t": 1.0, "type": "down", "x": 1000, "y": 800}
            {"t": 1.1, "type": "move", "x": 600, "y": 800, "over": 0.3}
            {"t": 1.5, "type": "up"}
            """);
        Assert.Equal("RL", seen);
    }

    [Fact]
    public void A_press_is_a_tap_on_its_first_frame_only()
    {
        LoadInputScene();
        // The script has no release, so the press is held through all 20 frames and a tap that
        // repeated while held would be counted.
        Host.SetInputBackend(Host.ParseInputScript("""{"t": 0.05, "type": "down", "x": 10, "y": 10}"""));
        var taps = 0;
        for (var i = 0; i < 20; i++)
        {
            Host.Step(1);
            if (InputManager.Tap) taps++;
        }
        Assert.Equal(1, taps);
        Assert.True(_input.isDragging);
        Assert.Equal(new Vector2(10f, 10f), _input.startTouch);
    }

    /// <summary>
    /// Both rows expect the same lanes, so a limit works by its size and its sign does not matter.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(-2, -2)]
    public void Lane_swipes_stop_at_the_limits_on_either_side(int left, int right)
    {
        LoadInputScene();
        var runner = SceneManager.activeScene!.CreateObject("Runner").AddComponent<LaneRunner>();
        runner.left = left;
        runner.right = right;

        // Right, right, right (past the limit), then left five times.
        var script = string.Join('\n', new[] { 1, 1, 1, -1, -1, -1, -1, -1 }.Select((dir, i) =>
        {
            // Swipes start half a second apart, which leaves time for each 0.2 s glide to end
            // before the next one; a swipe during a glide would be dropped.
            var t = 0.1f + i * 0.5f;
            return $$"""
                {"t": {{t}}, "type": "down", "x": 540, "y": 800}
                {"t": {{t + 0.1f}}, "type": "move", "x": {{540 + dir * 200}}, "y": 800}
                {"t": {{t + 0.2f}}, "type": "up"}
                """;
        }));
        Host.SetInputBackend(Host.ParseInputScript(script));
        var counts = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            // Samples fall between swipes: the first at 0.55 s, after the move at 0.2 s and before
            // the next press at 0.6 s.
            Host.RunUntil(() => Time.unscaledTime >= 0.55f + i * 0.5f, 1f);
            counts.Add(_input.swipeCount);
        }
        // The third swipe right is held at 2, five swipes left then count down from there, and the
        // last is held at -2.
        Assert.Equal(new[] { 1, 2, 2, 1, 0, -1, -2, -2 }, counts);
        Assert.False(_input.isMoving);
    }

    [Fact]
    public void A_lane_glide_ends_a_frames_share_short_and_a_swipe_during_it_is_dropped()
    {
        LoadInputScene();
        var runner = SceneManager.activeScene!.CreateObject("Runner").AddComponent<LaneRunner>();
        // The first swipe passes the limit at about 0.15 s and its glide lasts 0.2 s, so the
        // second, at 0.26 s, falls inside it.
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0.1, "type": "down", "x": 300, "y": 800}
            {"t": 0.15, "type": "move", "x": 500, "y": 800}
            {"t": 0.2, "type": "up"}
            {"t": 0.22, "type": "down", "x": 300, "y": 800}
            {"t": 0.26, "type": "move", "x": 500, "y": 800}
            {"t": 0.3, "type": "up"}
            """));
        Host.RunUntil(() => _input.isMoving, 1f);
        // The glide's first step writes its starting value, so the runner has not moved yet in the
        // frame where isMoving turns true.
        Assert.Equal(0f, runner.transform.position.X);

        Host.RunFor(0.6f);
        Assert.False(_input.isMoving);
        Assert.Equal(1, _input.swipeCount);
        // The last step written is at 11/12 of the glide, one 60th of a second before its end.
        Assert.Equal(2.75f, runner.transform.position.X, 3);
        var steps = Logs.Messages(LogLevel.Debug).Where(m => m.StartsWith("target X : ", StringComparison.Ordinal)).ToList();
        // A glide of 0.2 s is 12 frames, with steps 0 to 11. The last one gives 3 x 11 / 12 =
        // 2.75.
        Assert.Equal(12, steps.Count);
        Assert.Equal("target X : 0", steps[0]);
    }

    /// <summary>
    /// 54 pixels are 0.05 of the screen's width, and the holder moves 2.5 units for a full width,
    /// which gives 0.125.
    /// </summary>
    [Fact]
    public void A_touch_dragged_54_pixels_on_a_1080_pixel_screen_moves_the_holder_an_eighth_of_a_unit()
    {
        LoadInputScene(screenWidth: 1080);
        var holder = SceneManager.activeScene!.CreateObject("Holder").AddComponent<PlayerMovementHoldExample>();
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0, "type": "down", "finger": 0, "x": 500, "y": 800}
            {"t": 0.02, "type": "move", "finger": 0, "x": 554, "y": 800}
            """));
        // The first frame ends at about 0.017 s, before the move at 0.02 s, so nothing has moved
        // yet.
        Host.Step(1);
        Assert.Equal(0f, holder.transform.position.X);
        Host.Step(1);
        Assert.Equal(0.125f, holder.transform.position.X, 5);
        // The finger rests in this frame. The holder keeps its place, so it follows the change
        // since the last frame and not the distance from the first touch.
        Host.Step(1);
        Assert.Equal(0.125f, holder.transform.position.X, 5);
    }

    [Theory]
    [InlineData(2.95f, 3f)]
    [InlineData(-2.95f, -3f)]
    public void The_hold_drag_never_passes_its_bounds(float startX, float expected)
    {
        LoadInputScene();
        var holder = SceneManager.activeScene!.CreateObject("Holder").AddComponent<PlayerMovementHoldExample>();
        holder.transform.position = new Vector3(startX, 0f, 0f);
        // Drags towards the bound under test. Either way the pull is more than one unit, while
        // only 0.05 is left to the bound.
        var towards = expected > 0 ? 1000 : 0;
        Host.SetInputBackend(Host.ParseInputScript($$"""
            {"t": 0, "type": "down", "finger": 0, "x": 540, "y": 800}
            {"t": 0.02, "type": "move", "finger": 0, "x": {{towards}}, "y": 800, "over": 0.2}
            """));
        Host.RunFor(0.3f);
        // Compared without a tolerance, because a clamped position is the bound itself.
        Assert.Equal(expected, holder.transform.position.X);
    }

    [Fact]
    public void A_held_mouse_drags_the_holder_by_the_horizontal_mouse_axis()
    {
        LoadInputScene();
        var holder = SceneManager.activeScene!.CreateObject("Holder").AddComponent<PlayerMovementHoldExample>();
        // These events name no finger, so they act as the mouse and not as a touch.
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0, "type": "down", "x": 500, "y": 800}
            {"t": 0.02, "type": "move", "x": 520, "y": 800}
            """));
        Host.Step(2);
        // 20 px of mouse movement is 2 on the axis: 2 x 30 / 60 = 1 unit.
        Assert.Equal(1f, holder.transform.position.X, 4);
    }

    /// <summary>
    /// No script is set, so the forward run does not depend on input and the lane stays at zero.
    /// </summary>
    [Fact]
    public void The_swipe_mover_runs_ahead_at_two_units_a_second()
    {
        LoadInputScene();
        var runner = SceneManager.activeScene!.CreateObject("Runner").AddComponent<PlayerMovementSwipeExample>();
        Host.RunFor(1f);
        Assert.Equal(2f, runner.transform.position.Z, 3);
        Assert.Equal(0f, runner.transform.position.X);
    }

    /// <summary>A swipe mover with adjustable lane limits and no forward run.</summary>
    private sealed class LaneRunner : Behaviour
    {
        /// <summary>
        /// The lane limit test overwrites both limits before its first step; the glide test keeps
        /// these values.
        /// </summary>
        public int left = 2;
        public int right = 2;

        /// <summary>
        /// Each swipe moves one lane of 3 units over 0.2 s; the glide test's numbers rest on these
        /// two values.
        /// </summary>
        protected override void Update() => ZarnUtility.SwipeToMoveInput(transform, 3f, 0.2f, left, right);
    }
}
