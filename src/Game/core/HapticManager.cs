using Hearthwood.Engine;

/// <summary>Scene slot for haptic feedback; holds no logic yet.</summary>
public class HapticManager : Behaviour
{
}
