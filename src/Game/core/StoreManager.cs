using Hearthwood.Engine;

/// <summary>Keeps its object pinned at the world origin.</summary>
public class StoreManager : Behaviour
{
    protected override void Update() => EventManager.ResetTransform(transform);
}
