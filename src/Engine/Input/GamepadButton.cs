namespace Hearthwood.Engine;

/// <summary>The buttons of a standard gamepad, by place: South is A on an Xbox pad, cross on a PlayStation one.</summary>
public enum GamepadButton
{
    South = 0,
    East = 1,
    West = 2,
    North = 3,
    DpadUp = 4,
    DpadDown = 5,
    DpadLeft = 6,
    DpadRight = 7,
    Start = 8,
    Select = 9,
}
