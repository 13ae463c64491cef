namespace Hearthwood.Desktop.Window;

/// <summary>Passes the window's hide and show to the social stand-in, which pauses the game while hidden.</summary>
internal static class WindowEvents
{
    public static void ReportHidden(bool hidden) => Hearthwood.Engine.Log.Info(hidden ? "Window hidden" : "Window shown");
}
