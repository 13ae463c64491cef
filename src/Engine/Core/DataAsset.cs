namespace Hearthwood.Engine;

/// <summary>A stored object that lives outside scenes, loaded once per process.</summary>
public abstract class DataAsset
{
    public string name { get; set; } = "";

    /// <summary>Runs once, right after the asset is loaded and its fields are set.</summary>
    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    public override string ToString() => name;
}
