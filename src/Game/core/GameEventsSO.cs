using Hearthwood.Engine;

/// <summary>An event shared through a data asset, so scene objects can meet without references to each other.</summary>
public class GameEventsSO : DataAsset
{
    /// <summary>Parameterless handlers; the asset outlives scenes, so subscribers pair subscribing with enabling.</summary>
    public Action? GameEvent { get; set; }

    public void InvokeEvent() => GameEvent?.Invoke();
}
