/*
 * Builds a small tree of elements, lets it stand still for some frames, makes one named change and
 * collects where everything ends up. PlaceAfter does this for a given pass and returns plain
 * positions, which lets AssertTrackedAsFresh hold a layout that was kept between frames against
 * one worked out anew. The last test goes the other way and checks that quiet frames move nothing
 * and that a later change is still noticed.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

/// <summary>A canvas whose inputs stand still is not laid out again; any change to them is.</summary>
public sealed class KeptLayoutTests : UIFixture
{
    /// <summary>
    /// Each name needs a case of the same spelling in PlaceAfter. The switch has no default, so a
    /// misspelt name would change nothing and the test would pass without testing anything.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchored", "parent size", "pivot", "anchors", "moved transform", "screen", "sibling off", "world mode",
        "parent moved", "parent anchored", "parent and child moved", "moved and parent resized", "moved and sibling off",
        "canvas moved", "canvas turned", "canvas pivot",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_frames_without_one_is_laid_out_as_a_fresh_layout_would(string change) =>
        AssertTrackedAsFresh(pass => PlaceAfter(change, pass));

    private List<Vector3> PlaceAfter(string change, int pass)
    {
        var canvas = MakeCanvas("hud" + pass);
        // The panel stretches with the canvas and the child hangs from the panel's top-left
        // corner, so changes to the panel must reach the child. The sibling hangs from the canvas
        // itself.
        var panel = MakeElement(canvas.transform, "panel", Vector2.Zero, new(-200f, -400f), Vector2.Zero, Vector2.One);
        var sibling = MakeElement(canvas.transform, "sibling", new(5f, 5f), new(10f, 10f), Vector2.Zero, Vector2.Zero);
        var child = MakeElement(panel.transform, "child", new(10f, -10f), new(100f, 50f), new(0f, 1f), new(0f, 1f), new(0f, 1f));
        // Frames without a change come first, so that there is a settled layout to keep when the
        // change arrives.
        Host.Step(5);
        switch (change)
        {
            case "anchored": child.anchoredPosition = new Vector2(30f, -40f); break;
            // At 540 x 960 the panel goes from 880 x 1520 to 780 x 1820 units around the same
            // centre. Its top-left corner, and the child with it, moves 50 units right and 150 up,
            // which is 25 and 75 px.
            case "parent size": panel.sizeDelta = new Vector2(-300f, -100f); break;
            case "pivot": child.pivot = new Vector2(1f, 0f); break;
            case "anchors": child.anchorMax = new Vector2(0.5f, 1f); break;
            // This writes the transform, not the anchored position. The layout has to take the new
            // place over instead of putting the element back.
            case "moved transform": child.transform.localPosition += new Vector3(7f, 3f, 0f); break;
            case "screen": Host.SetScreenSize(960, 540); break;
            case "sibling off": sibling.gameObject.SetActive(false); break;
            case "world mode": canvas.renderMode = RenderMode.WorldSpace; break;
            case "parent moved": panel.transform.localPosition += new Vector3(-6f, 9f, 0f); break;
            case "parent anchored": panel.anchoredPosition = new Vector2(12f, 4f); break;
            // Two changes in one frame: the child's own move must be kept on top of the move it
            // inherits from its parent.
            case "parent and child moved":
                panel.transform.localPosition += new Vector3(-6f, 9f, 0f);
                child.transform.localPosition += new Vector3(7f, 3f, 0f);
                break;
            case "moved and parent resized":
                child.transform.localPosition += new Vector3(7f, 3f, 0f);
                panel.sizeDelta = new Vector2(-300f, -100f);
                break;
            case "moved and sibling off":
                child.transform.localPosition += new Vector3(7f, 3f, 0f);
                sibling.gameObject.SetActive(false);
                break;
            case "canvas moved": canvas.transform.position += new Vector3(40f, -25f, 0f); break;
            case "canvas turned": canvas.transform.rotation = Mathf.Euler(0f, 0f, 30f); break;
            case "canvas pivot": canvas.rectTransform.pivot = new Vector2(0.25f, 0.75f); break;
        }
        var placed = new List<Vector3>();
        // The frame of the change, and one after it, where the moved ones stay where they were taken.
        for (var frame = 0; frame < 2; frame++)
        {
            Host.Step(1);
            placed.AddRange([canvas.transform.position, canvas.transform.eulerAngles, panel.transform.position, sibling.transform.position, child.transform.position]);
        }
        // Ten vectors, five per frame. The canvas's angles are among them because turning it about
        // its own position would not show in that position.
        return placed;
    }

    [Fact]
    public void A_canvas_nothing_changed_in_keeps_its_elements_where_they_were_put()
    {
        var canvas = MakeCanvas("hud");
        var child = MakeElement(canvas.transform, "child", new(10f, -10f), new(100f, 50f), new(0f, 1f), new(0f, 1f), new(0f, 1f));
        Host.Step(2);
        var before = child.transform.position;
        Host.Step(3);
        Assert.Equal(before, child.transform.position);
        child.anchoredPosition += new Vector2(20f, 0f);
        Host.Step(1);
        // 20 units at a scale of 0.5 are 10 px, compared to three decimals.
        Assert.Equal(before.X + 20f * canvas.scaleFactor, child.transform.position.X, 3);
    }
}
