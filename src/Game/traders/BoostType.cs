/// <summary>The player value a merchant's upgrade changes.</summary>
public enum BoostType
{
    moveSpeed = 0,
    attackSpeed = 1,
    attackRange = 2,
    playerCapacity = 3,
}
