using Hearthwood.Engine;

/// <summary>One line of a trader's request (or of a recipe's output): a material and how many of it.</summary>
public class RequestedRawMaterial
{
    public MaterialType materialType;
    public int requestedAmount;
    /// <summary>Delivered so far this level; counts up one per item and never passes <see cref="requestedAmount"/>.</summary>
    public int currentAmount;
    public Icon? itemIcon;

    /// <summary>Complete at exactly the requested amount.</summary>
    public bool IsComplete => currentAmount == requestedAmount;
}
