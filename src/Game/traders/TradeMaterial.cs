using Hearthwood.Engine;

/// <summary>A workbench's output template for one material.</summary>
public class TradeMaterial
{
    public MaterialType matType;
    public SceneObject? matObject;
}
