using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Feel;

/// <summary>
/// What the game keeps clear on screen, read from the UI draw list: the top bar, the hint line and the
/// joystick, and the window sizes the readability tests hold it at (upright, on its side, square).
/// </summary>
internal static class ScreenBars
{
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 }, { 400, 400 } };

    public const string Joystick = "JoystickBase";

    /// <summary>The bars as drawn this frame, by name; the top bar is always among them.</summary>
    public static List<(string name, Rect rect)> Read()
    {
        var bars = Host.CollectUI().Where(d => d.renderMode == RenderMode.ScreenSpace && d.graphic.gameObject.name is "TopBar" or "Hint" or Joystick)
            .Select(d => (name: d.graphic.gameObject.name, rect: d.screenRect)).ToList();
        Assert.Contains(bars, b => b.name == "TopBar");
        return bars;
    }
}
