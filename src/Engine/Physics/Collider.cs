namespace Hearthwood.Engine;

/// <summary>A contact volume. Triggers report overlaps; solid ones also block navigation agents.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
