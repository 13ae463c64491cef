using Hearthwood.Engine;

// A value, so queuing a visit's items makes no garbage.
/// <summary>One carried item queued for a delivery, with the trader's own request line it counts towards.</summary>
public struct SentMaterialPack
{
    public RequestedRawMaterial? sentMaterial;
    public SceneObject? sentObj;
}
