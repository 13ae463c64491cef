using Hearthwood.Engine;

/// <summary>One thing the level rules found: the component it is about, what is wrong, and whether a player can still win (a warning).</summary>
public readonly record struct LevelFinding(Component about, string message, bool warning);
