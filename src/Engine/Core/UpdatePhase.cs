namespace Hearthwood.Engine;

/// <summary>
/// Work done once a frame right after every Update ran, before routines resume: for the game to do
/// in one pass what many behaviours would otherwise each do in an Update of their own (those that
/// took themselves out with <c>PauseUpdate</c>). Handlers stay across engine resets, as the game's
/// own per-frame work does.
/// </summary>
public static class UpdatePhase
{
    /// <summary>Raised at the end of the Update phase, every frame.</summary>
    public static event Action? ended;

    internal static void End()
    {
        try { ended?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
