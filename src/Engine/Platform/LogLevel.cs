namespace Hearthwood.Engine;

public enum LogLevel
{
    /// <summary>What a developer chasing a fault wants and a player does not: hidden unless asked for.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
}
