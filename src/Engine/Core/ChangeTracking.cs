namespace Hearthwood.Engine;

/// <summary>
/// Whether the engine skips work whose inputs did not change since it was last done (contacts of
/// colliders that stood still, pointer raycasts for a pointer that did nothing). Off, it does
/// everything every frame, as a reference that a run with it on must match exactly.
/// </summary>
internal static class ChangeTracking
{
    public static bool enabled { get; set; } = true;
}
