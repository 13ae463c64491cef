using Hearthwood.Engine;

/// <summary>Boost settings kept on the player for level designers; the game reads none of them.</summary>
public class PlayerUpgrader : Behaviour
{
    public bool isBoostUseable;
    public float boostRenewTime;
}
