using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

/// <summary>
/// A tall stack at a trader, as the window would draw it: the popup read from the UI draw list,
/// the stack's items from their renderers. Whatever of the stack meets the trader's popup on screen
/// is see-through; the rest of the stack stays whole.
/// </summary>
public sealed class StackClearanceTests : Flow.BuildFlowTestBase
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_tall_stack_never_hides_the_popup_of_the_trader_the_player_stands_at(int width, int height)
    {
        var player = MeadowWithTallStack(width, height);

        var visited = 0;
        var overlapping = 0;
        var problems = new List<string>();
        foreach (var trader in SceneObject.FindObjectsOfType<Trader>().OrderBy(t => t.name, StringComparer.Ordinal))
        {
            if (!StandAt(trader)) continue;
            Assert.Equal(30, player.rawMatStackList.Count);
            var popups = PopupRects(trader);
            if (popups.Count == 0) continue;
            visited++;
            var camera = Camera.main!;
            foreach (var item in player.rawMatStackList)
                foreach (var r in item.GetComponentsInChildren<Renderer>())
                {
                    var shown = ScreenRect(r.transform, camera);
                    var meets = popups.Any(p => Overlaps(p, shown));
                    // Within a pixel of the popup either way is right; only an item clear of it by more must stay whole.
                    var touches = popups.Any(p => Overlaps(p, shown, slack: -1f));
                    if (meets) overlapping++;
                    var alpha = r.materialColor.a / r.color.a;
                    if (meets && alpha > 0.5f) problems.Add($"{trader.name}: {item.name}/{r.name} stands over the popup at alpha {alpha:0.00}");
                    if (!touches && alpha < 0.99f) problems.Add($"{trader.name}: {item.name}/{r.name} is faded clear of the popup");
                }
            foreach (var badge in Host.CollectUI().Where(d => d.graphic.gameObject.name == "Badge" && d.renderMode == RenderMode.ScreenSpace))
                if (popups.Any(p => Overlaps(p, badge.screenRect)) && badge.color.a > 0.5f)
                    problems.Add($"{trader.name}: the stack's badge covers the popup");
        }
        Assert.True(visited >= 4, $"stood at {visited} traders with a popup");
        Assert.True(overlapping > 0, "a stack of 30 meets no popup: the fixture shows nothing");
        Assert.True(problems.Count == 0, $"{width}x{height}: " + string.Join("; ", problems));
        // The bottom of the stack is never in a popup's way.
        Assert.Equal(1f, player.rawMatStackList[0].GetComponentInChildren<Renderer>()!.materialColor.a / player.rawMatStackList[0].GetComponentInChildren<Renderer>()!.color.a, 2);
    }

    [Fact]
    public void Leaving_the_trader_brings_the_stack_back_whole()
    {
        var player = MeadowWithTallStack(540, 960);
        var renderers = player.rawMatStackList.SelectMany(i => i.GetComponentsInChildren<Renderer>()).ToList();

        var faded = false;
        foreach (var trader in SceneObject.FindObjectsOfType<Trader>().OrderBy(t => t.name, StringComparer.Ordinal))
        {
            StandAt(trader);
            Presentation.Settle();
            if (renderers.Any(r => r.materialColor.a < r.color.a * 0.5f))
            {
                faded = true;
                break;
            }
        }
        Assert.True(faded, "no trader's popup met the stack");

        PlayerMovementJoystickExample.Instance!._agent!.Warp(Vector3.Zero);
        Host.RunFor(1.5f);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Trader>(), t => t.isPlayerInteracting);
        Presentation.Settle();
        Assert.All(renderers, r => Assert.Equal(r.color.a, r.materialColor.a));
    }

    [Fact]
    public void The_fade_is_worked_out_when_the_picture_is_read_and_only_then()
    {
        var player = MeadowWithTallStack(540, 960);
        var renderers = player.rawMatStackList.SelectMany(i => i.GetComponentsInChildren<Renderer>()).ToList();
        int Faded() => renderers.Count(r => r.materialColor.a < r.color.a * 0.5f);
        var trader = SceneObject.FindObjectsOfType<Trader>().OrderBy(t => t.name, StringComparer.Ordinal).First(t =>
        {
            if (!StandAt(t)) return false;
            // What the window reads to draw the scene.
            _ = Host.Renderers;
            return Faded() > 0;
        });
        var faded = Faded();

        // Walking off with nobody looking touches no colour; the next drawing finds the stack whole.
        PlayerMovementJoystickExample.Instance!._agent!.Warp(Vector3.Zero);
        Host.RunFor(1.5f);
        Assert.False(trader.isPlayerInteracting);
        Assert.Equal(faded, Faded());
        _ = Host.Renderers;
        Assert.Equal(0, Faded());
    }

    /// <summary>The meadow in a window of that size, its player carrying a stack of 30.</summary>
    private PlayerManager MeadowWithTallStack(int width, int height)
    {
        Host.SetScreenSize(width, height);
        StartAt(MeadowIndex);
        Host.Step(2);
        var player = PlayerManager.Instance!;
        // Cotton: nothing in the meadow takes it, so the stack stays tall at every trader.
        player.stackCapacity = 30;
        while (player.rawMatStackList.Count < player.stackCapacity)
            player.StackAnItem(SceneObject.Instantiate(Content.Template("Cotton"), player.transform.position, Quaternion.Identity));
        return player;
    }

    /// <summary>Puts the character on the trader's mat (its middle, or beside it where the middle is solid) and lets it settle.</summary>
    private static bool StandAt(Trader trader)
    {
        var at = trader.transform.position;
        var agent = PlayerMovementJoystickExample.Instance!._agent!;
        foreach (var (dx, dz) in new[] { (0f, 0f), (1.5f, 0f), (-1.5f, 0f), (0f, 1.5f), (0f, -1.5f), (2.5f, 0f), (-2.5f, 0f), (0f, 2.5f), (0f, -2.5f) })
        {
            agent.Warp(new Vector3(at.X + dx, 0f, at.Z + dz));
            Host.RunFor(0.3f);
            if (!trader.isPlayerInteracting) continue;
            Host.RunFor(1.2f);
            return trader.isPlayerInteracting;
        }
        return false;
    }

    /// <summary>Each shown popup of the trader, as the union of its canvas's drawn elements on screen.</summary>
    private static List<Rect> PopupRects(Trader trader)
    {
        var camera = Camera.main!;
        var popups = new[] { trader.unlockPopup, trader.convertPopup, trader.merchantBottomPopup, trader.merchantTopPopup, trader.housePopup }
            .Where(p => p != null && p.activeInHierarchy).Select(p => p!.GetComponent<Canvas>()).ToHashSet();
        return Host.CollectUI().Where(d => d.renderMode == RenderMode.WorldSpace && popups.Contains(d.canvas) && d.color.a > 0f)
            .GroupBy(d => d.canvas)
            .Select(g => g.Select(d => Project(camera, d)).Aggregate(Union))
            .ToList();
    }

    private static Rect Project(Camera camera, UIDrawItem d)
    {
        var c = new[] { d.bottomLeft, d.topLeft, d.topRight, d.bottomRight }.Select(camera.WorldToScreenPoint).ToList();
        return Rect.MinMax(new Vector2(c.Min(p => p.X), c.Min(p => p.Y)), new Vector2(c.Max(p => p.X), c.Max(p => p.Y)));
    }

    /// <summary>The screen box of a renderer's unit shape.</summary>
    private static Rect ScreenRect(Transform t, Camera camera)
    {
        var m = t.localToWorldMatrix;
        var corners = Enumerable.Range(0, 8)
            .Select(k => camera.WorldToScreenPoint(Vector3.Transform(new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f), m)))
            .ToList();
        return Rect.MinMax(new Vector2(corners.Min(p => p.X), corners.Min(p => p.Y)), new Vector2(corners.Max(p => p.X), corners.Max(p => p.Y)));
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(new Vector2(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin)), new Vector2(MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax)));

    private static bool Overlaps(Rect a, Rect b, float slack = 1f) =>
        a.xMin < b.xMax - slack && b.xMin < a.xMax - slack && a.yMin < b.yMax - slack && b.yMin < a.yMax - slack;
}
