/// <summary>Where the built-in player's time goes, frame by frame: what a balance report adds up.</summary>
public enum AutoPlayActivity
{
    /// <summary>Nothing to do: a panel to tap, the trash emptying, input switched off, no level.</summary>
    Idle,

    /// <summary>The finger on the joystick: on the way to a source, a trader or the trash.</summary>
    Walking,

    /// <summary>Standing at a source while the attack swings.</summary>
    Gathering,

    /// <summary>Standing at a workbench while it takes the input, works it and hands the output back.</summary>
    WaitingAtBench,

    /// <summary>Standing in a trader other than the house while it takes what it asks for.</summary>
    Delivering,

    /// <summary>At the house: handing over a piece's materials, choosing its look, the builders at work.</summary>
    Building,
}
