using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop;

/// <summary>Passes the window's hide and show to the social stand-in, whose hide callback pauses the game.</summary>
internal static class WindowEvents
{
    public static void ReportHidden(bool hidden)
    {
        Log.Info(hidden ? "Window hidden: the game view is paused." : "Window shown again.");
        Host.NotifyHidden(hidden);
    }
}
