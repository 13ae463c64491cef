/// <summary>A helper's job, set on its hut in the level file and copied onto every helper the hut hires.</summary>
public class HelperJob
{
    public HelperJobKind kind;

    /// <summary>What the helper gathers or carries.</summary>
    public MaterialType material;

    /// <summary>A porter's workbench, whose output it carries; a gatherer has none.</summary>
    public Trader? from;

    /// <summary>The trader the helper brings its load to: a workbench's intake, the house site, or any trader asking for the material.</summary>
    public Trader? target;

    public HelperJob Copy() => new() { kind = kind, material = material, from = from, target = target };
}
