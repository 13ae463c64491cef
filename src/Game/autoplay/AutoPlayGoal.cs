/// <summary>What the built-in player is after this frame.</summary>
public enum AutoPlayGoal
{
    /// <summary>Nothing to play here (a logo or loading scene, no joystick, or input switched off).</summary>
    None,

    /// <summary>Walking to a resource source, or standing at it while the attack swings.</summary>
    Gather,

    /// <summary>Carrying a full stack to the trash, or standing in it while it empties.</summary>
    Trash,

    /// <summary>Tapping an end-of-level panel's button.</summary>
    PanelButton,
}
