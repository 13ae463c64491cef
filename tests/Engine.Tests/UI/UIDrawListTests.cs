/*
 * Checks what the host hands a front end to draw: which graphics are listed, in what order, and
 * with which values. Each test builds canvases in code through the fixture and reads the list from
 * Host.CollectUI. The fixture's mouse drives the pressed state, which follows from stepping a
 * frame after each change of the button.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

public sealed class UIDrawListTests : UIFixture
{
    [Fact]
    public void Items_come_lowest_canvas_first_in_hierarchy_order_with_what_to_draw()
    {
        // The canvas with the higher sort order is made first, so creation order alone would put
        // the banner in front of the bar and fail.
        var top = MakeCanvas("top", sortOrder: 2);
        var hud = MakeCanvas("hud", sortOrder: 1);
        var bar = MakeElement(hud.transform, "bar", Vector2.Zero, new(400f, 100f));
        var fill = bar.gameObject.AddComponent<Image>();
        fill.color = Color.green;
        fill.fillAmount = 0.25f;
        fill.icon = new Icon("wood");
        var label = MakeElement(bar.transform, "label", Vector2.Zero, new(400f, 100f)).gameObject.AddComponent<TextField>();
        label.text = "2/5";
        label.fontSize = 40f;
        label.bold = true;
        label.alignment = TextAlignment.Left;
        var hidden = MakeElement(hud.transform, "hidden", Vector2.Zero, new(10f, 10f)).gameObject.AddComponent<Image>();
        hidden.gameObject.SetActive(false);
        MakeElement(top.transform, "banner", Vector2.Zero, new(10f, 10f)).gameObject.AddComponent<Image>();

        var items = Host.CollectUI();

        Assert.Equal(["bar", "label", "banner"], items.Select(i => i.graphic.name));
        var barItem = items[0];
        // At half a pixel per unit the 400 x 100 bar is 200 x 50 px; centred on (270, 480) it
        // starts at (170, 455).
        Assert.Equal(new Rect(170f, 455f, 200f, 50f), barItem.screenRect);
        Assert.Equal(0.5f, barItem.unitScale, 5);
        Assert.Equal("wood", barItem.icon?.name);
        Assert.Equal(0.25f, barItem.fillAmount);
        Assert.Equal(Color.green, barItem.color);
        var labelItem = items[1];
        Assert.Equal("2/5", labelItem.text);
        // Font size stays in canvas units; unitScale is what turns 40 into 20 px.
        Assert.Equal(40f, labelItem.fontSize);
        Assert.True(labelItem.bold);
        Assert.Equal(TextAlignment.Left, labelItem.alignment);
    }

    [Fact]
    public void A_held_button_reads_pressed()
    {
        var hud = MakeCanvas("hud");
        MakeButton(hud.transform, "ok", Vector2.Zero, new(200f, 200f), new List<string>());
        Mouse.position = new Vector2(270f, 480f);
        Mouse.held = true;
        Host.Step(1);
        Assert.True(Host.CollectUI()[0].pressed);
        Mouse.held = false;
        Host.Step(1);
        Assert.False(Host.CollectUI()[0].pressed);
    }
}
