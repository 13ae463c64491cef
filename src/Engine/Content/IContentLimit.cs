namespace Hearthwood.Engine;

/// <summary>
/// A component whose fields choose how many things it makes (copies, posts, particles) states its
/// bounds here. Unlike the game rules of <see cref="IContentCheck"/>, the bounds hold for a
/// template on its own too, so they are checked wherever the component is loaded, before anything
/// is made: a stray zero is a problem with its path, not a hang or a full memory at play.
/// </summary>
public interface IContentLimit
{
    void CheckLimits(ContentProblems problems);
}
