using Hearthwood.Engine;

/// <summary>Marks an object that a trader unlocks.</summary>
public class Unlockable : Behaviour
{
}
