using Hearthwood.Engine;

/// <summary>
/// One supply level of a trader. Which fields matter depends on the trader: the request lines
/// always; the recipe's first output line for a workbench; the boost fields for a merchant; the
/// piece name and its variants for the house site.
/// </summary>
public class Supply
{
    public List<RequestedRawMaterial> requestedMaterials = new();
    public List<RequestedRawMaterial> outputMaterials = new();

    public BoostType boostType;
    public float boostAmount;
    public float boostDuration;
    public Icon? upgradeIcon;
    public bool isBoost;

    /// <summary>For a helper hut's level: hires one more helper; otherwise the level raises its helpers' <see cref="boostType"/> value by <see cref="boostAmount"/>.</summary>
    public bool hiresHelper;

    public string pieceName = "";
    public List<DecorationItemInfo> decorationItemInfo = new(3);
}
