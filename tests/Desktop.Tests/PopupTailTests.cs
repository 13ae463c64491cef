using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed class PopupTailTests
{
    // A panel 200 x 100 at (100, 100), one pixel per canvas unit.
    private const float Left = 100f, Top = 100f, Width = 200f, Height = 100f;

    [Theory]
    [InlineData(20f, 150f, 100f, -1f, 0f)]   // the trader off to the left: the left edge, pointing left
    [InlineData(500f, 120f, 300f, 1f, 0f)]   // off to the right
    [InlineData(200f, 600f, 200f, 0f, 1f)]   // below (y down)
    [InlineData(110f, 10f, 100f, 0f, -1f)]   // above, near a corner
    public void The_tail_stands_on_the_edge_facing_the_trader_and_points_at_it(float ax, float ay, float edge, float dx, float dy)
    {
        var anchor = new Vector2(ax, ay);
        Assert.True(PopupTail.TryGet(Left, Top, Width, Height, anchor, 80f, 1f, out var a, out var b, out var tip));

        var foot = (a + b) / 2f;
        if (dx != 0f) Assert.All(new[] { a.X, b.X }, x => Assert.Equal(edge, x, 3));
        else Assert.All(new[] { a.Y, b.Y }, y => Assert.Equal(edge, y, 3));
        // The base keeps off the rounded corners.
        foreach (var end in new[] { a, b })
            if (dx != 0f) Assert.InRange(end.Y, Top + 19.9f, Top + Height - 19.9f);
            else Assert.InRange(end.X, Left + 19.9f, Left + Width - 19.9f);
        // The tip leaves the panel toward the trader, never past it.
        var toward = Vector2.Normalize(tip - foot);
        Assert.True(Vector2.Dot(toward, new Vector2(dx, dy)) > 0.3f, $"tip {tip} from {foot}");
        Assert.True(Vector2.Distance(tip, foot) <= Vector2.Distance(anchor, foot) + 1e-3f);
        Assert.False(tip.X > Left && tip.X < Left + Width && tip.Y > Top && tip.Y < Top + Height, "the tip lies outside the panel");
        // Wound as the window fills triangles: counter-clockwise on a y-down screen.
        Assert.True((b.X - a.X) * (tip.Y - a.Y) - (b.Y - a.Y) * (tip.X - a.X) < 0f);
    }

    [Theory]
    [InlineData(150f, 150f, 80f)]   // the trader behind the panel itself
    [InlineData(20f, 150f, 2f)]     // a slide of two pixels leaves the panel beside its trader
    public void No_tail_where_the_popup_still_stands_at_its_trader(float ax, float ay, float slide) =>
        Assert.False(PopupTail.TryGet(Left, Top, Width, Height, new Vector2(ax, ay), slide, 1f, out _, out _, out _));

    [Fact]
    public void A_near_trader_gets_a_short_tail_reaching_just_to_it()
    {
        Assert.True(PopupTail.TryGet(Left, Top, Width, Height, new Vector2(200f, 210f), 30f, 1f, out _, out _, out var tip));
        Assert.Equal(new Vector2(200f, 210f), tip);
    }
}
