using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

/// <summary>
/// The camera frames the character and what the guide points at below the top bar and the hint
/// line and off the joystick, held upright, on its side or square: their screen points, through the
/// camera's projection, against the bars' rectangles read from the UI draw list.
/// </summary>
public sealed class SafeFramingTests : Flow.BuildFlowTestBase
{
    // The character's head, above its feet.
    private const float HeadHeight = 1.9f;
    // The guide arrow's model, above its tip.
    private const float ArrowLength = 3.8f;

    public static TheoryData<int, int> Windows => ScreenBars.Windows;

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_the_tutorials_first_second_the_character_and_the_arrow_over_the_trees_are_clear_of_the_bars(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(TutorialIndex);
        Host.RunFor(1f);

        var arrow = SceneObject.FindObjectOfType<TutorialManager>()!.prevArrow!.transform.position;
        AssertClear("the tutorial's first second", Character().Append(("the arrow's tip", arrow)).Append(("the arrow's top", arrow + Vector3.UnitY * ArrowLength)));
    }

    [Fact]
    public void On_its_side_once_the_tutorials_camera_is_back_the_character_and_the_arrow_over_the_trees_are_clear_of_the_bars()
    {
        // Wide enough to see the trees from where the character starts.
        Host.SetScreenSize(1280, 720);
        StartAt(TutorialIndex);
        Assert.True(Host.RunUntil(() => PlayerMovementJoystickExample.Instance!.isInputActive && Time.time > 1f, 10f));
        Host.RunFor(1f);

        var arrow = SceneObject.FindObjectOfType<TutorialManager>()!.prevArrow!.transform.position;
        AssertClear("the tutorial after its glide", Character().Append(("the arrow's tip", arrow)).Append(("the arrow's top", arrow + Vector3.UnitY * ArrowLength)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void In_the_meadow_the_character_and_the_gate_the_guide_sends_it_to_are_clear_of_the_bars(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(MeadowIndex);
        Host.Step(2);
        var player = PlayerManager.Instance!;
        while (player.rawMatStackList.Count < player.stackCapacity)
            player.StackAnItem(SceneObject.Instantiate(Content.Template("Log"), player.transform.position, Quaternion.Identity));
        var gate = SceneObject.FindObjectsOfType<Trader>().Single(t => Guide.NameOf(t) == "quarry");
        // A few steps from it, toward the meadow's middle.
        var at = gate.transform.position;
        var away = Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z));
        PlayerMovementJoystickExample.Instance!._agent!.Warp(new Vector3(at.X, 0f, at.Z) + away * 5f);
        Host.RunFor(1.5f);

        var guide = SceneObject.FindObjectOfType<Guide>()!;
        Assert.StartsWith("Open the quarry", guide.line);
        Assert.Equal(at, guide.place);
        AssertClear("beside the quarry with logs for it", Character().Append(("the quarry's gate", at)));
    }

    private static IEnumerable<(string, Vector3)> Character()
    {
        var feet = PlayerManager.Instance!.transform.position;
        return [("the character's feet", feet), ("the character's head", feet + Vector3.UnitY * HeadHeight)];
    }

    private static void AssertClear(string moment, IEnumerable<(string name, Vector3 world)> points)
    {
        var bars = ScreenBars.Read();
        Assert.Contains(bars, b => b.name == "Hint");
        var below = bars.Where(b => b.name != ScreenBars.Joystick).Min(b => b.rect.yMin);
        var camera = Camera.main!;
        var problems = new List<string>();
        foreach (var (name, world) in points)
        {
            var p = camera.WorldToScreenPoint(world);
            if (p.Z <= camera.nearClipPlane || p.X < 0f || p.X > Screen.width || p.Y < 0f) problems.Add($"{name} at {p} is out of the window");
            else if (p.Y >= below) problems.Add($"{name} at {p} is under the bars, which reach down to {below}");
            foreach (var (bar, r) in bars.Where(b => b.name == ScreenBars.Joystick))
                if (r.Contains(new Vector2(p.X, p.Y))) problems.Add($"{name} at {p} is under the {bar} {r}");
        }
        Assert.True(problems.Count == 0, $"at {moment}, {Screen.width}x{Screen.height}: " + string.Join("; ", problems));
    }
}
