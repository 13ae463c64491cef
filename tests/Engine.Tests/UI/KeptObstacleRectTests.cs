/*
 * Reads the screen rectangle of a PopupObstacle after one named change, with a reading already
 * taken before it. MeasureAfter builds a bar inside a group inside a canvas, so that a change can
 * come from the bar itself, from a parent, from the canvas or from the screen. It returns plain
 * values, which AssertTrackedAsFresh compares between passes.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

/// <summary>A bar's screen rectangle is measured again only when something it is worked out from changed.</summary>
public sealed class KeptObstacleRectTests : UIFixture
{
    /// <summary>
    /// "nothing" has no case in MeasureAfter on purpose of the comparison: it covers a rectangle
    /// that is read again unchanged. Other names must match a case exactly, or they would test the
    /// same thing.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "own anchored", "own size", "parent anchors", "parent pivot", "parent moved", "canvas pivot", "screen", "padding",
        "parent off", "obstacle off", "canvas off", "world mode", "moved under another parent", "shrunk to nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_quiet_frames_gives_the_rectangle_a_fresh_measure_gives(string change) =>
        AssertTrackedAsFresh(pass => MeasureAfter(change, pass));

    private (bool Shows, Rect Rect, Vector3 At) MeasureAfter(string change, int pass)
    {
        var canvas = MakeCanvas("hud" + pass);
        var group = MakeElement(canvas.transform, "group", new(0f, -100f), new(0f, 300f), new(0f, 1f), new(1f, 1f), new(0.5f, 1f));
        var other = MakeElement(canvas.transform, "other", Vector2.Zero, new(200f, 200f));
        // Without padding the bar covers x 20 to 420 and y 1670 to 1790 units, since the group's
        // top is at 1920 - 100 = 1820. At 0.5 that is x 10 to 210 and y 835 to 895 px.
        var bar = MakeElement(group.transform, "bar", new(20f, -30f), new(400f, 120f), new(0f, 1f), new(0f, 1f), new(0f, 1f));
        var obstacle = bar.gameObject.AddComponent<PopupObstacle>();
        Host.Step(3);
        // The result is thrown away. The call is there so that a rectangle has been measured
        // before the quiet frames, and the change must then make it out of date.
        obstacle.TryGetScreenRect(out _);
        Host.Step(2);
        switch (change)
        {
            case "own anchored": bar.anchoredPosition = new Vector2(60f, -10f); break;
            case "own size": bar.sizeDelta = new Vector2(250f, 90f); break;
            case "parent anchors": group.anchorMin = new Vector2(0.25f, 1f); break;
            case "parent pivot": group.pivot = new Vector2(0f, 0.5f); break;
            case "parent moved": group.transform.localPosition += new Vector3(15f, -40f, 0f); break;
            case "canvas pivot": canvas.rectTransform.pivot = new Vector2(0f, 0f); break;
            case "screen": Host.SetScreenSize(960, 540); break;
            case "padding": obstacle.padding = 30f; break;
            case "parent off": group.gameObject.SetActive(false); break;
            case "obstacle off": obstacle.enabled = false; break;
            case "canvas off": canvas.enabled = false; break;
            case "world mode": canvas.renderMode = RenderMode.WorldSpace; break;
            case "moved under another parent": bar.transform.SetParent(other.transform, false); break;
            // The bar has no width left, but the padding is above zero, so a rectangle made of
            // padding alone must come out the same both ways.
            case "shrunk to nothing": bar.sizeDelta = new Vector2(0f, 90f); obstacle.padding = 10f; break;
        }
        // Read at once, before any frame lays the canvas out again, as a gather in the middle of a frame does.
        var shows = obstacle.TryGetScreenRect(out var rect);
        // The flag is compared along with the rectangle, because switching things off may change
        // whether there is one at all.
        return (shows, rect, bar.transform.position);
    }
}
