using Hearthwood.Engine;

/// <summary>One carried item queued for a delivery, with the trader's own request line it counts towards.</summary>
public class SentMaterialPack
{
    public RequestedRawMaterial? sentMaterial;
    public SceneObject? sentObj;
}
