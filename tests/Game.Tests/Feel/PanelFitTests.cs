using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

/// <summary>
/// The end-of-level panel and the piece choice keep whole on any window: on a wide one, too short
/// for them at their own size, they shrink to fit inside it and below the level badge (read from
/// the UI draw list), and upright they keep their size.
/// </summary>
public sealed class PanelFitTests : Flow.BuildFlowTestBase
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 }, { 1920, 800 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_win_panel_lies_inside_the_window_and_below_the_level_badge(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(MeadowIndex);
        Host.Step(2);
        var ui = SceneObject.FindObjectOfType<UIManager>()!;
        ui.StartCoroutine(ui.LevelCompletedPanel());
        Host.RunFor(2f);

        AssertInside(Parts("WinGame"), "the win panel");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_piece_choice_lies_inside_the_window_and_below_the_level_badge(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(MeadowIndex);
        Host.Step(2);
        SceneObject.FindObjectsOfType<Trader>().Single(t => t.outputType == OutputType.HousePiece).OpenDecorationPopup();
        Host.RunFor(1f);

        AssertInside(Parts("ChoicePanel"), "the piece choice");
    }

    /// <summary>What the panel draws on screen, its full-screen backdrop left out.</summary>
    private static List<(string name, Rect rect)> Parts(string panel) => Host.CollectUI()
        .Where(d => d.renderMode == RenderMode.ScreenSpace && d.color.a > 0f && d.graphic.gameObject.name != panel && Under(d.graphic.transform, panel))
        .Select(d => (d.graphic.gameObject.name, d.screenRect)).ToList();

    private static bool Under(Transform t, string name)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.name == name) return true;
        return false;
    }

    private static void AssertInside(List<(string name, Rect rect)> parts, string what)
    {
        Assert.NotEmpty(parts);
        var badge = Host.CollectUI().Single(d => d.renderMode == RenderMode.ScreenSpace && d.graphic.gameObject.name == "LevelBadge").screenRect;
        var problems = new List<string>();
        foreach (var (name, r) in parts)
        {
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > Screen.width + 0.5f || r.yMax > Screen.height + 0.5f) problems.Add($"{name} {r} is cut by the window");
            if (r.yMax > badge.yMin + 0.5f && r.xMin < badge.xMax && badge.xMin < r.xMax) problems.Add($"{name} {r} reaches up to the level badge {badge}");
        }
        Assert.True(problems.Count == 0, $"{what} at {Screen.width}x{Screen.height}: " + string.Join("; ", problems));
    }
}
