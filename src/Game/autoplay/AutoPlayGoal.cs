/// <summary>What the built-in player is after this frame.</summary>
public enum AutoPlayGoal
{
    /// <summary>Nothing to play here (a logo or loading scene, no joystick, or input switched off).</summary>
    None,

    /// <summary>Walking to a resource source, or standing at it while the attack swings.</summary>
    Gather,

    /// <summary>Carrying a stack of nothing useful to the trash, or standing in it while it empties.</summary>
    Trash,

    /// <summary>Tapping an end-of-level panel's button.</summary>
    PanelButton,

    /// <summary>Walking into a trader and standing still so it takes what it asks for.</summary>
    Deliver,

    /// <summary>Standing at a workbench while it takes the input, works it and hands the output back.</summary>
    Workbench,

    /// <summary>Tapping a variant in the house piece choice.</summary>
    Choose,
}
