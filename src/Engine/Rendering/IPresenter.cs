namespace Hearthwood.Engine;

/// <summary>
/// Work whose only effect is what the screen shows (a colour, where a marker stands), handed to
/// <see cref="Presentation.Defer"/> so it is done when something reads it instead of every frame.
/// </summary>
public interface IPresenter
{
    /// <summary>Brings what this shows up to date, for the scene as it stands now.</summary>
    void Present();
}
