/// <summary>What a helper is doing now.</summary>
public enum HelperState
{
    /// <summary>Standing beside its target or its workbench, idle: locked, full, nothing to carry, or every source regrowing.</summary>
    Waiting = 0,
    ToSource = 1,
    Gathering = 2,
    ToTarget = 3,
    Delivering = 4,
    ToPickup = 5,
    Collecting = 6,
}
