using Hearthwood.Engine;

// Hired helpers at a trader: they hand over and collect through the same steps as the player, so
// what the trader counts does not depend on who brought it; and a hut's level hires or improves them.
public partial class Trader
{
    /// <summary>Whether the trader takes an item of the material from a helper now: open, and room or a line still short of it.</summary>
    public bool TakesFromHelper(MaterialType material)
    {
        if (!isUnlocked || !isActiveAndEnabled) return false;
        if (IsWorkbench) return WorkbenchInput == material && enterStackList.Count < enterStackPoses.Count;
        // A house site mid-choice or mid-build has its level full; the next one is asked for once it is built.
        var level = CurrentSupply;
        if (level == null) return false;
        foreach (var line in level.requestedMaterials)
            if (line.materialType == material && line.currentAmount < line.requestedAmount) return true;
        return false;
    }

    /// <summary>
    /// A helper standing in the trader hands over one item: a workbench takes its input onto the
    /// enter stack; any other trader counts it towards a line still short of it (the top-most such
    /// item first, as the player's delivery queues them) and completes the level when that fills it.
    /// False when it took nothing.
    /// </summary>
    public bool TakeFromHelper(CarriedStack stack)
    {
        if (!isUnlocked) return false;
        var carried = stack.rawMatStackList;
        if (IsWorkbench)
        {
            if (enterStackList.Count >= enterStackPoses.Count || WorkbenchInput is not { } input) return false;
            for (var i = carried.Count - 1; i >= 0; i--)
            {
                if (carried[i].GetComponent<RawMaterial>()?.materialType != input) continue;
                MoveToEnterStack(stack, carried[i]);
                return true;
            }
            return false;
        }
        if (CurrentSupply is not { } level) return false;
        foreach (var line in level.requestedMaterials)
        {
            if (line.currentAmount >= line.requestedAmount) continue;
            for (var i = carried.Count - 1; i >= 0; i--)
            {
                if (carried[i].GetComponent<RawMaterial>()?.materialType != line.materialType || !TakeFrom(stack, carried[i])) continue;
                line.currentAmount++;
                RefreshPopup();
                if (CheckTraderHasRequiredItems()) CompleteLevel();
                return true;
            }
        }
        return false;
    }

    /// <summary>A workbench hands its most recent output to a helper with room; false when it has none to give.</summary>
    public bool GiveToHelper(CarriedStack stack)
    {
        if (!IsWorkbench || outputStackList.Count == 0 || stack.FreeSlots() == 0) return false;
        GiveItemTo(stack);
        return true;
    }

    /// <summary>A workbench: it takes its input item by item and works it, rather than taking deliveries.</summary>
    public bool IsWorkbench => outputType == OutputType.Material && !isSourceArea && enterStackPos != null;

    /// <summary>What a workbench's recipe takes in, or null without one.</summary>
    public MaterialType? WorkbenchInput =>
        supplyList is { Count: > 1 } levels && levels[1]?.requestedMaterials is { Count: > 0 } lines ? lines[0]?.materialType : null;

    /// <summary>What a workbench's recipe makes, or null without one.</summary>
    public MaterialType? WorkbenchOutput =>
        supplyList is { Count: > 1 } levels && levels[1]?.outputMaterials is { Count: > 0 } lines ? lines[0]?.materialType : null;

    /// <summary>A hut's level is paid: it hires or improves its helpers, and waits for a new visit, as a merchant does.</summary>
    private void GrantHire()
    {
        var level = supplyList[currentSupplyLevel];
        GetComponent<HelperHut>()?.Grant(level);
        currentSupplyLevel++;
        isInteractable = false;
    }
}
