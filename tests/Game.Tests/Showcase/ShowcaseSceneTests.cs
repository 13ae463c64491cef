/*
 * Runs the showcase scene on a scripted host and checks what a player would see and cause there. A
 * test loads the scene through LoadShowcase, turns world or button positions into pixel text,
 * hands input lines to Play and then advances the host clock before reading components back. Input
 * times are relative to the moment Play is called, so load the scene and compute the pixels first.
 * The host, its logs and the content assets are shared by the helpers and the assertions of a
 * test.
 */
using System.Globalization;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using SO.ObjectPoolButBetter;

namespace Game.Tests.Showcase;

/// <summary>The kit showcase loaded from the game's own content, on the desktop's default window, driven through scripted input.</summary>
public sealed class ShowcaseSceneTests : GameTestBase
{
    private const string ClickEventAsset = "ShowcaseClickEvent";

    /// <summary>
    /// Appends the given scenes behind the game's own build list, then finds the showcase by name,
    /// so its index stays right whatever stands before it. The screen size is set before loading
    /// because later pixel positions depend on it. One frame is stepped so that callers see the
    /// scene after its first update.
    /// </summary>
    private Scene LoadShowcase(params SceneDefinition[] after)
    {
        Host.SetScreenSize(Screen.DefaultWidth, Screen.DefaultHeight);
        var build = Host.LoadBuildList().Concat(after).ToList();
        Host.SetBuildList(build);
        var showcase = build.FindIndex(s => s.Name == "Showcase");
        var scene = Host.LoadSceneNow(showcase);
        Host.Step(1);
        return scene;
    }

    /// <summary>Plays input lines whose times count from now.</summary>
    private static void Play(params string[] lines)
    {
        // The clock has already advanced while loading, so a script time of 0.1 has to become now
        // + 0.1 or the event would lie in the past.
        var now = Time.unscaledTime;
        Host.SetInputBackend(Host.ParseInputScript(string.Join('\n', lines.Select(l => Shift(l, now)))));
    }

    // Each line is written as {"t": seconds-from-now, ...}.
    private static string Shift(string line, float now)
    {
        // Replaces only the number between the key and the next comma: with now = 2.5, a line
        // starting {"t": 0.1, becomes {"t": 2.6, and the rest is copied unchanged. A line
        // therefore needs exactly this spacing after the colon and a further field behind the
        // time.
        const string key = "\"t\": ";
        var start = line.IndexOf(key, StringComparison.Ordinal) + key.Length;
        var end = line.IndexOf(',', start);
        var t = float.Parse(line[start..end], CultureInfo.InvariantCulture) + now;
        // The invariant culture keeps a decimal point; a decimal comma would break both the JSON
        // and the search for the field's end.
        return line[..start] + t.ToString("0.####", CultureInfo.InvariantCulture) + line[end..];
    }

    /// <summary>
    /// Projects a world point through the main camera and returns the two JSON fields, without
    /// braces, ready to be placed inside an input line.
    /// </summary>
    private static string Pixel(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return string.Create(CultureInfo.InvariantCulture, $"\"x\": {p.X:0.#}, \"y\": {p.Y:0.#}");
    }

    [Fact]
    public void The_showcase_is_the_last_scene_and_loads_cleanly_with_every_piece_present_labelled_and_in_view()
    {
        var scene = LoadShowcase();
        Host.RunFor(1f);

        Assert.Equal(SceneManager.sceneCountInBuildSettings - 1, scene.buildIndex);
        Assert.Empty(Logs.Messages(LogLevel.Warning));
        Assert.Empty(Logs.Messages(LogLevel.Error));
        Assert.Equal(Camera.MainCameraTag, Camera.main!.tag);

        // The board texts are compared with type names, so renaming a component class without
        // changing its label in the scene fails this test.
        var labels = SceneObject.FindObjectsOfType<TextField>().Select(t => t.text).ToHashSet();
        Component[] pieces =
        [
            SceneObject.FindObjectOfType<RandomDistributor>()!,
            SceneObject.FindObjectOfType<SpawnerExample>()!,
            SceneObject.FindObjectOfType<ShapeShredder>()!,
            SceneObject.FindObjectOfType<ClickMe>()!,
            SceneObject.FindObjectOfType<EventResult>()!,
            SceneObject.FindObjectOfType<PlayerMovementHoldExample>()!,
            SceneObject.FindObjectOfType<PlayerMovementSwipeExample>()!,
            SceneObject.FindObjectOfType<DebugExamples>()!,
            SceneObject.FindObjectOfType<LevelTextViewer>()!,
            SceneObject.FindObjectOfType<LevelIncreaser>()!,
        ];
        foreach (var piece in pieces)
        {
            var type = piece.GetType().Name;
            Assert.Contains(type, labels);
            var p = Camera.main.WorldToScreenPoint(piece.transform.position);
            // The bounds are strict: a piece whose origin projects exactly onto the screen's edge
            // counts as off screen. Only the origin is tested, not the piece's full extent.
            Assert.True(p.X > 0 && p.X < Screen.width && p.Y > 0 && p.Y < Screen.height, $"{type} is off screen at {p}");
        }
        Assert.NotNull(SceneObject.FindObjectOfType<SceneCanvasManager>());
        Assert.True(TestSceneLoader.Instance.IsAlive());
        Assert.NotNull(ZarnGames.InputSystem.InputManager.Instance);
    }

    [Fact]
    public void The_distributor_scatters_its_anchors_over_the_bed_and_each_gets_a_flower()
    {
        LoadShowcase();
        Host.Step(2);

        var distributor = SceneObject.FindObjectOfType<RandomDistributor>()!;
        var anchors = distributor.PoissonPointsGO;
        // The scatter is random, so the count is checked as a range and the positions against the
        // bed's half sizes, 2.2 by 1.5, in the distributor's local space.
        Assert.InRange(anchors.Count, 15, 60);
        Assert.Equal(anchors.Count, SceneObject.FindObjectOfType<AnchorMarkers>()!.markedCount);
        for (var i = 0; i < anchors.Count; i++)
        {
            var anchor = anchors[i].transform;
            Assert.Equal($"Poisson Patch__ Pos_{i}", anchor.gameObject.name);
            Assert.Same(distributor.transform, anchor.parent);
            Assert.InRange(anchor.localPosition.X, -2.2f, 2.2f);
            Assert.InRange(anchor.localPosition.Z, -1.5f, 1.5f);
            // Assert.Single returns the element it found, so this both proves there is exactly one
            // child and fetches it for the checks below.
            var flower = Assert.Single(Enumerable.Range(0, anchor.childCount).Select(anchor.GetChild));
            Assert.Equal("Flower", flower.gameObject.name);
            Assert.Equal(anchor.position, flower.position);
        }
    }

    [Fact]
    public void Clicking_the_click_me_button_recolours_every_event_result_through_the_shared_asset()
    {
        LoadShowcase();
        var clickMe = SceneObject.FindObjectOfType<ClickMe>()!;
        var results = SceneObject.FindObjectsOfType<EventResult>();
        Assert.Equal(3, results.Length);
        // Sharing one asset instance is what lets a single click reach all three listeners; equal
        // copies would not do.
        Assert.All(results, r => Assert.Same(Content.Asset<GameEventsSO>(ClickEventAsset), r.OnZarnUp));

        var button = Pixel(clickMe.transform.position + new Vector3(0f, 0.4f, 0f));
        Play($$"""{"t": 0.1, "type": "tap", {{button}}}""", $$"""{"t": 0.4, "type": "tap", {{button}}}""");
        // Stops between the two taps, at 0.3 of 0.1 and 0.4, so that the effect of the first click
        // can be read alone.
        Host.RunFor(0.3f);

        foreach (var result in results)
        {
            Assert.Equal(1, result.currentIndex);
            // The index has already moved to 1 while the colour is still rnd[0]: the colour is
            // taken from the index before it advances. The second click then shows rnd[1].
            Assert.Equal(result.rnd[0], result.GetComponent<Renderer>()!.materialColor);
        }
        Assert.Equal(0.9f, clickMe.transform.localScale.X, 0.0001f);

        Host.RunFor(0.3f);
        Assert.All(results, r => Assert.Equal(r.rnd[1], r.GetComponent<Renderer>()!.materialColor));
        // Each click multiplies the scale by 0.9, so two give 0.9 × 0.9 = 0.81 and not 0.8.
        Assert.Equal(0.81f, clickMe.transform.localScale.X, 0.0001f);
    }

    [Fact]
    public void A_tap_away_from_the_click_me_button_leaves_the_event_results_alone()
    {
        LoadShowcase();
        // Taps on the hold mover, a spot that is on screen but not on the button, so a listener
        // reacting to any tap at all would be caught.
        Play($$"""{"t": 0.1, "type": "tap", {{Pixel(SceneObject.FindObjectOfType<PlayerMovementHoldExample>()!.transform.position)}}}""");
        Host.RunFor(0.3f);

        Assert.All(SceneObject.FindObjectsOfType<EventResult>(), r => Assert.Equal(0, r.currentIndex));
    }

    [Fact]
    public void Each_click_raises_the_showcase_level_by_five_and_the_board_shows_it()
    {
        LoadShowcase();
        var level = Content.Asset<Resource>("ShowcaseLevel");
        var text = SceneObject.FindObjectOfType<LevelTextViewer>()!.GetComponent<TextField>()!;
        // The level is an asset with its own stored amount, so the test measures from whatever
        // value it holds instead of assuming zero.
        var start = level.Amount;
        Assert.Equal($"Current level: {start}", text.text);

        // The taps land at two unrelated places, since a click anywhere counts. The first run of
        // 0.2 seconds covers only the tap at 0.1.
        Play("""{"t": 0.1, "type": "tap", "x": 270, "y": 480}""", """{"t": 0.3, "type": "tap", "x": 100, "y": 300}""");
        Host.RunFor(0.2f);
        Assert.Equal(start + 5, level.Amount);
        Assert.Equal($"Current level: {start + 5}", text.text);
        Host.RunFor(0.3f);
        Assert.Equal($"Current level: {start + 10}", text.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_dropped_shape_falls_into_the_shredder_and_goes_back_to_its_pool(int button)
    {
        LoadShowcase();
        var pool = button == 0 ? SpawnerExample.CubePool! : SpawnerExample.SpherePool!;
        // The pool may hold idle items or none. With 3 idle the count goes 3, 2, 3; with none a
        // new item is made, so it goes 0, 0, 1. The two Math.Max calls below cover both cases.
        var idle = pool.PooledCount;
        var shredder = SceneObject.FindObjectOfType<ShapeShredder>()!.transform.position;

        Play($$"""{"t": 0.1, "type": "tap", "x": 60, "y": 900, "button": {{button}}}""");
        Host.RunFor(0.2f);
        var item = Assert.Single(SceneObject.FindObjectsOfType<PoolObject>());
        Assert.Equal(button == 0 ? "Pooled Cube" : "Pooled Sphere", item.gameObject.name);
        Assert.Equal(Math.Max(idle - 1, 0), pool.PooledCount);

        // Going back to the pool switches the object off instead of destroying it, so the item can
        // still be read afterwards and its position shows where it was caught.
        Assert.True(Host.RunUntil(() => !item.gameObject.activeSelf, 2f), "the shape never reached the shredder");
        Assert.Equal(Math.Max(idle, 1), pool.PooledCount);
        var p = item.transform.position;
        // It went in through the hopper's mouth, straight down, before touching the ground.
        Assert.InRange(p.X - shredder.X, -0.1f, 0.1f);
        Assert.InRange(p.Z - shredder.Z, -0.1f, 0.1f);
        Assert.InRange(p.Y, 0.3f, 1.5f);
    }

    [Fact]
    public void The_swipe_runner_changes_lane_and_keeps_to_its_track_and_the_hold_mover_follows_the_drag()
    {
        LoadShowcase();
        var runner = SceneObject.FindObjectOfType<PlayerMovementSwipeExample>()!.transform;
        var hold = SceneObject.FindObjectOfType<PlayerMovementHoldExample>()!.transform;
        var track = runner.gameObject.GetComponent<RunnerLoop>()!;
        var startZ = track.trackStart.Z;
        var length = track.length;

        // One drag serves both movers: 200 pixels to the right over 0.3 seconds is a swipe for the
        // runner and a held drag for the other.
        Play("""{"t": 0.1, "type": "down", "x": 200, "y": 500}""",
             """{"t": 0.15, "type": "move", "x": 400, "y": 500, "over": 0.3}""",
             """{"t": 0.6, "type": "up"}""");
        var lowestZ = float.MaxValue;
        var highestZ = float.MinValue;
        // Stepping frame by frame records the extremes of the whole run; a single look at the end
        // would miss a brief overshoot.
        for (var frame = 0; frame < 600; frame++)
        {
            Host.Step(1);
            lowestZ = MathF.Min(lowestZ, runner.position.Z);
            highestZ = MathF.Max(highestZ, runner.position.Z);
        }

        Assert.InRange(runner.position.X, 2.6f, 3f);
        Assert.True(lowestZ >= startZ - 0.01f && highestZ <= startZ + length + 0.01f, $"ran from {lowestZ} to {highestZ}");
        // The upper bound alone would also hold for a runner that stands still, so this demands
        // that it came within 0.1 of the end.
        Assert.True(highestZ > startZ + length - 0.1f, "the runner never reached the end of its track");
        Assert.InRange(hold.position.X, 0.5f, 3f);
    }

    [Fact]
    public void In_the_last_scene_the_next_button_is_switched_off_and_says_why()
    {
        LoadShowcase();
        var gate = SceneObject.FindObjectOfType<NextSceneButtonGate>()!;
        Assert.False(gate.button.interactable);
        Assert.Equal("Last scene of the build", gate.label!.text);

        // The tap goes to the switched-off button itself; the scene index must stay and no error
        // may be logged.
        Play($$"""{"t": 0.1, "type": "tap", {{ButtonPixel(gate.button)}}}""");
        Host.RunFor(0.5f);
        Assert.Equal(SceneManager.sceneCountInBuildSettings - 1, SceneManager.activeSceneBuildIndex);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void With_a_scene_after_it_the_next_button_steps_on_and_the_scene_loader_goes_along()
    {
        // The appended scene makes the showcase no longer the last one, which is what enables the
        // button. The index is kept because the test compares it after the showcase has been left.
        var showcase = LoadShowcase(new SceneDefinition("After", s => s.CreateObject("Marker"))).buildIndex;
        var gate = SceneObject.FindObjectOfType<NextSceneButtonGate>()!;
        // Taken before the scene change, so that the check below can tell a surviving loader from
        // a new one created by the next scene.
        var loader = TestSceneLoader.Instance!;
        Assert.True(gate.button.interactable);
        Assert.Equal("Next scene", gate.label!.text);

        Play($$"""{"t": 0.1, "type": "tap", {{ButtonPixel(gate.button)}}}""");
        Assert.True(Host.RunUntil(() => SceneManager.activeSceneBuildIndex == showcase + 1, 1f));
        Assert.Same(loader, TestSceneLoader.Instance);
        Assert.True(loader.IsAlive());
    }

    private static string ButtonPixel(Button button)
    {
        // The layout must be brought up to date first, or worldRect could still hold the rectangle
        // from before the last change. Its centre is used as pixels directly, with no camera
        // projection.
        Canvas.ForceUpdateCanvases();
        var r = button.gameObject.GetComponent<RectTransform>()!.worldRect;
        return string.Create(CultureInfo.InvariantCulture, $"\"x\": {r.x + r.width / 2f:0.#}, \"y\": {r.y + r.height / 2f:0.#}");
    }
}
