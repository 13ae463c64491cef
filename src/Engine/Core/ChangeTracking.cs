namespace Hearthwood.Engine;

/// <summary>
/// Whether the engine and the game skip work whose inputs did not change since it was last done
/// (contacts of colliders that stood still, pointer raycasts for a pointer that did nothing, route
/// maps of a level that stood as it was). Off, everything is done every time, as a reference that a
/// run with it on must match exactly.
/// </summary>
public static class ChangeTracking
{
    public static bool enabled { get; internal set; } = true;
}
