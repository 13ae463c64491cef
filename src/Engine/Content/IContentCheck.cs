namespace Hearthwood.Engine;

/// <summary>
/// A component whose game rules a scene can break states them here; a scene load runs the check on
/// every such component once all fields are set, so a level never fails at play for data that
/// could have been checked at load.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ContentProblems problems);
}
