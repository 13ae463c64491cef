using Hearthwood.Engine;

// The level in progress: what a trader tells the snapshot, and how it takes it back.
public partial class Trader
{
    private readonly record struct RunningBoost(BoostType type, float amount, long slots, double endsAt);

    private readonly List<RunningBoost> _boosts = new();

    /// <summary>Fills <paramref name="record"/> with this trader as it is now, reusing its arrays while the layout stays the same.</summary>
    public void Capture(TraderRecord record)
    {
        record.isUnlocked = isUnlocked;
        record.currentSupplyLevel = currentSupplyLevel;
        record.building = _buildingVariant;
        record.enterCount = enterStackList.Count;
        record.outputCount = outputStackList.Count;
        if (record.amounts.Length != supplyList.Count) record.amounts = new int[supplyList.Count][];
        for (var level = 0; level < supplyList.Count; level++)
        {
            var lines = supplyList[level].requestedMaterials;
            if (record.amounts[level]?.Length != lines.Count) record.amounts[level] = new int[lines.Count];
            for (var i = 0; i < lines.Count; i++) record.amounts[level][i] = lines[i].currentAmount;
        }
        if (record.opened.Length != traderObjectsToOpen.Length) record.opened = new bool[traderObjectsToOpen.Length];
        for (var i = 0; i < traderObjectsToOpen.Length; i++) record.opened[i] = traderObjectsToOpen[i].activeSelf;
        var pieces = outputType == OutputType.HousePiece ? supplyList.Count : 0;
        if (record.pieces.Length != pieces) record.pieces = new int[pieces];
        for (var level = 0; level < pieces; level++) record.pieces[level] = BuiltVariant(supplyList[level]);
        var now = Time.timeAsDouble;
        record.boosts.Clear();
        foreach (var boost in _boosts) record.boosts.Add(new BoostRecord(boost.type, boost.amount, boost.slots, (float)Math.Max(0d, boost.endsAt - now)));
    }

    /// <summary>Whether a record was taken from a trader laid out like this one.</summary>
    public bool Fits(TraderRecord record)
    {
        if (record.amounts.Length != supplyList.Count || record.opened.Length != traderObjectsToOpen.Length) return false;
        if (record.pieces.Length != (outputType == OutputType.HousePiece ? supplyList.Count : 0)) return false;
        if (record.currentSupplyLevel < 0 || record.currentSupplyLevel > supplyList.Count) return false;
        for (var level = 0; level < supplyList.Count; level++)
        {
            if (record.amounts[level].Length != supplyList[level].requestedMaterials.Count) return false;
            if (level < record.pieces.Length && record.pieces[level] >= supplyList[level].decorationItemInfo.Count) return false;
        }
        if (record.building >= 0 && (record.currentSupplyLevel >= supplyList.Count || record.building >= supplyList[record.currentSupplyLevel].decorationItemInfo.Count)) return false;
        if (record.enterCount > 0 && (enterStackPos == null || record.enterCount > stackMaxCapacity || InputMaterial() == null)) return false;
        if (record.outputCount > 0 && (enterStackPos == null || record.outputCount > stackMaxCapacity || !MakesSomething(record.currentSupplyLevel))) return false;
        return true;
    }

    /// <summary>
    /// Takes a fitting record back before the level's first frame: levels, amounts, what the unlock
    /// opened, the pieces built, the workbench's stacks and the boosts still running (the player's
    /// values already hold them). <paramref name="templateFor"/> gives an item of a material.
    /// </summary>
    public void Restore(TraderRecord record, Func<MaterialType, SceneObject> templateFor)
    {
        if (record.isUnlocked && !isUnlocked) ShowUnlocked();
        isUnlocked = record.isUnlocked;
        currentSupplyLevel = record.currentSupplyLevel;
        for (var level = 0; level < supplyList.Count; level++)
        {
            var lines = supplyList[level].requestedMaterials;
            for (var i = 0; i < lines.Count; i++) lines[i].currentAmount = record.amounts[level][i];
        }
        for (var i = 0; i < traderObjectsToOpen.Length; i++) traderObjectsToOpen[i].SetActive(record.opened[i]);
        for (var level = 0; level < record.pieces.Length; level++)
            if (record.pieces[level] >= 0) supplyList[level].decorationItemInfo[record.pieces[level]].pieceToUnlock!.SetActive(true);

        if (enterStackPos != null && enterStackPoses.Count == 0) SetUpStackPositions();
        if (record.enterCount > 0)
        {
            var input = templateFor(InputMaterial()!.Value);
            for (var i = 0; i < record.enterCount; i++) enterStackList.Add(PlaceIn(input, enterStackPoses[i], collected: true));
        }
        if (record.outputCount > 0)
        {
            var output = OutputTemplate() ?? templateFor(OutputMaterial()!.Value);
            for (var i = 0; i < record.outputCount; i++) outputStackList.Add(PlaceIn(output, outputStackPoses[i], collected: false));
        }
        foreach (var boost in record.boosts) StartCoroutine(BoostRuns(boost.type, boost.amount, boost.slots, boost.remaining));
    }

    /// <summary>
    /// After every trader is back: the builders take up the piece they were putting up, and a level
    /// that was full when it was saved completes now, as its delivery would have.
    /// </summary>
    public void FinishRestore(TraderRecord record)
    {
        if (record.building >= 0) StartBuilding(record.building);
        else if (CheckTraderHasRequiredItems()) CompleteLevel();
    }

    private static int BuiltVariant(Supply level)
    {
        for (var v = 0; v < level.decorationItemInfo.Count; v++)
            if (level.decorationItemInfo[v].pieceToUnlock is { } piece && piece.activeSelf) return v;
        return -1;
    }

    private bool MakesSomething(int level) => level >= 0 && level < supplyList.Count && supplyList[level].outputMaterials.Count > 0;

    private MaterialType? InputMaterial() =>
        supplyList.Count > 1 && supplyList[1].requestedMaterials.Count > 0 ? supplyList[1].requestedMaterials[0].materialType : null;

    private SceneObject? OutputTemplate()
    {
        var output = OutputMaterial();
        foreach (var entry in tradeMaterials)
            if (entry.matType == output && entry.matObject != null) return entry.matObject;
        return null;
    }

    private static SceneObject PlaceIn(SceneObject template, Transform slot, bool collected)
    {
        var item = SceneObject.Instantiate(template, slot.position, slot.rotation);
        item.transform.SetParent(slot, worldPositionStays: false);
        item.transform.localPosition = Vector3.Zero;
        item.transform.localRotation = Quaternion.Identity;
        if (collected && item.GetComponent<RawMaterial>() is { } material) material.isCollected = true;
        return item;
    }
}
