using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

/// <summary>
/// The scene's panels (trader prices, the house popup, the stack badge) as the window would draw
/// them, read from the UI draw list: whole inside the window, clear of the top bar, the hint
/// banner and the joystick, clear of one another, and with text large enough to read, held upright,
/// on its side or square.
/// </summary>
public sealed class PopupSafeAreaTests : Flow.BuildFlowTestBase
{
    // The least text height on screen, in pixels, at every window size below.
    private const float LeastTextPixels = 12f;

    public static TheoryData<int, int> Windows => ScreenBars.Windows;

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_the_tutorials_first_second_nothing_is_covered_or_cut(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(TutorialIndex);
        Host.RunFor(1f);
        AssertPopupsClear("the tutorial's first second");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Beside_each_trader_of_the_meadow_nothing_is_covered_or_cut(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(MeadowIndex);
        Host.Step(2);
        var traders = SceneObject.FindObjectsOfType<Trader>().OrderBy(t => t.name, StringComparer.Ordinal).ToList();
        Assert.True(traders.Count >= 5);
        foreach (var trader in traders)
        {
            var at = trader.transform.position;
            // Beside it, on the side of the meadow's middle, off its mat.
            var away = Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z) + new Vector3(0.01f, 0f, 0.01f));
            PlayerMovementJoystickExample.Instance!._agent!.Warp(new Vector3(at.X, 0f, at.Z) + away * 3.5f);
            Host.RunFor(2f);
            AssertPopupsClear("beside " + trader.name);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void With_a_full_stack_nothing_is_covered_or_cut(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(MeadowIndex);
        Host.Step(2);
        var player = PlayerManager.Instance!;
        while (player.rawMatStackList.Count < player.stackCapacity)
            player.StackAnItem(SceneObject.Instantiate(Content.Template("Log"), player.transform.position, Quaternion.Identity));
        Host.RunFor(1.5f);
        Assert.Single(Drawn(), d => IsStackBadge(d.item));
        AssertPopupsClear("a full stack");
    }

    private static void AssertPopupsClear(string moment)
    {
        var drawn = Drawn();
        var window = new Rect(0f, 0f, Screen.width, Screen.height);
        var covers = ScreenBars.Read();

        // A panel turned to the camera is a popup; one standing in the scene (a signpost's board) is scenery.
        drawn = drawn.Where(d => d.item.renderMode == RenderMode.ScreenSpace || d.item.canvas.faceCamera).ToList();
        var popups = drawn.Where(d => d.item.renderMode == RenderMode.WorldSpace).GroupBy(d => d.item.canvas)
            .Select(g => (name: g.Key.transform.parent?.name + "/" + g.Key.name, rect: Union(g.Select(d => d.rect))))
            .Concat(drawn.Where(d => IsStackBadge(d.item)).Select(d => (name: "stack badge", d.rect)))
            .ToList();
        Assert.NotEmpty(popups);
        var problems = new List<string>();
        foreach (var (name, rect) in popups)
        {
            if (rect.xMin < -0.5f || rect.yMin < -0.5f || rect.xMax > window.xMax + 0.5f || rect.yMax > window.yMax + 0.5f)
                problems.Add($"{name} {rect} is cut by the window {Screen.width}x{Screen.height}");
            foreach (var (cover, r) in covers)
                if (Overlaps(rect, r)) problems.Add($"{name} {rect} lies under the {cover} {r}");
        }
        // The prices keep clear of one another (the badge rides the stack and fades over the price it meets instead).
        var prices = popups.Where(p => p.name != "stack badge").ToList();
        for (var i = 0; i < prices.Count; i++)
            for (var j = 0; j < i; j++)
                if (Overlaps(prices[i].rect, prices[j].rect)) problems.Add($"{prices[i].name} {prices[i].rect} lies over {prices[j].name} {prices[j].rect}");
        foreach (var d in drawn.Where(d => d.item.text is { Length: > 0 } && d.item.graphic.GetComponentInParent<Canvas>() is { } c
                     && (d.item.renderMode == RenderMode.WorldSpace || d.item.graphic.transform.parent is { } p && IsStackBadge(p.gameObject))))
            if (d.textPixels < LeastTextPixels) problems.Add($"\"{d.item.text}\" is {d.textPixels:0.0} px high");
        Assert.True(problems.Count == 0, $"at {moment}, {Screen.width}x{Screen.height}: " + string.Join("; ", problems));
    }

    /// <summary>Every drawn element with its rectangle in pixels and its text's height, projected as the front end does.</summary>
    private static List<(UIDrawItem item, Rect rect, float textPixels)> Drawn()
    {
        var camera = Camera.main!;
        var list = new List<(UIDrawItem, Rect, float)>();
        foreach (var item in Host.CollectUI())
        {
            if (item.renderMode == RenderMode.ScreenSpace)
            {
                list.Add((item, item.screenRect, item.fontSize * item.unitScale));
                continue;
            }
            if (item.color.a <= 0f) continue;
            var corners = new[] { item.bottomLeft, item.topLeft, item.topRight, item.bottomRight }.Select(camera.WorldToScreenPoint).ToList();
            if (corners.Any(c => c.Z <= camera.nearClipPlane)) continue;
            var rect = Rect.MinMax(new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)), new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
            var worldHeight = Vector3.Distance(item.bottomLeft, item.topLeft);
            list.Add((item, rect, item.fontSize * item.unitScale * rect.height / worldHeight));
        }
        return list;
    }

    private static bool IsStackBadge(UIDrawItem item) => IsStackBadge(item.graphic.gameObject);

    private static bool IsStackBadge(SceneObject o) => o.name == "Badge" && o.transform.parent?.name == "StackBadge";

    private static Rect Union(IEnumerable<Rect> rects)
    {
        var all = rects.ToList();
        return Rect.MinMax(new Vector2(all.Min(r => r.xMin), all.Min(r => r.yMin)), new Vector2(all.Max(r => r.xMax), all.Max(r => r.yMax)));
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
}
