namespace Hearthwood.Engine;

/// <summary>How far a player got with a progression (a level) when an analytics event is sent.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
