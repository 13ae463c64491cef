using Hearthwood.Engine;

// The rules a scene must keep for a trader to play: checked when the scene loads, so a level never
// fails at play for data that could have been checked there. Every read is null-safe, since a
// field whose value did not bind keeps whatever it had.
public partial class Trader : IContentCheck
{
    public void CheckContent(ContentProblems problems)
    {
        CheckLevels(problems);
        if (outputType == OutputType.Material && !isSourceArea) CheckWorkbench(problems);
        if (isSourceArea) CheckResourceArea(problems);
        CheckPopups(problems);
        if (outputType == OutputType.HousePiece) CheckHouse(problems);
        if (outputType == OutputType.Helper) CheckHut(problems);
    }

    /// <summary>Whether any level the trader ever asks for wants the material (a workbench: whether its recipe takes it in).</summary>
    public bool EverAsksFor(MaterialType material)
    {
        if (outputType == OutputType.Material && !isSourceArea) return WorkbenchInput == material;
        if (supplyList == null) return false;
        for (var level = 0; level < supplyList.Count; level++)
        {
            if (!IsEverCurrent(level) || supplyList[level]?.requestedMaterials is not { } lines) continue;
            foreach (var line in lines)
                if (line != null && line.materialType == material) return true;
        }
        return false;
    }

    // A hut's first level hires (there is nobody to improve before), and it never sells timed levels.
    private void CheckHut(ContentProblems problems)
    {
        if (GetComponent<HelperHut>() == null) problems.Report("outputType", "a Helper trader hires through the HelperHut beside it, and has none");
        if (supplyList == null) return;
        var first = isUnlocked ? currentSupplyLevel : 1;
        for (var level = Math.Max(first, 0); level < supplyList.Count; level++)
            if (supplyList[level] is { isBoost: true })
                problems.Report($"supplyList[{level}].isBoost", "what a hut's level grants is kept; a hut has no timed levels");
        if (first >= 0 && first < supplyList.Count && supplyList[first] is { hiresHelper: false })
            problems.Report($"supplyList[{first}].hiresHelper", "the hut's first level hires its first helper; there is nobody to improve before");
    }

    private Supply? LevelOrNull(int level) => supplyList != null && level >= 0 && level < supplyList.Count ? supplyList[level] : null;

    /// <summary>Whether the game ever reads this level as the one it asks for.</summary>
    private bool IsEverCurrent(int level)
    {
        var first = isUnlocked ? currentSupplyLevel : 0;
        switch (outputType)
        {
            case OutputType.Material when isSourceArea:
                return !isUnlocked && level == 0;
            case OutputType.Material:
                // A workbench reads its recipe, level 1, whatever level it is at.
                return level == first || level == 1;
            case OutputType.Boost:
                // After its last level a merchant goes back to its first timed level.
                var firstTimed = supplyList.FindIndex(s => s != null && s.isBoost);
                return level >= first || (firstTimed >= 0 && level >= firstTimed);
            default:
                return level >= first;
        }
    }

    private void CheckLevels(ContentProblems problems)
    {
        if (supplyList == null) return;
        for (var level = 0; level < supplyList.Count; level++)
        {
            var supply = supplyList[level];
            var path = $"supplyList[{level}]";
            if (supply == null)
            {
                problems.Report(path, "a supply level is a record, not null");
                continue;
            }
            var lines = supply.requestedMaterials ?? [];
            if (IsEverCurrent(level) && (lines.Count == 0 || lines.Count > 3))
                problems.Report(path + ".requestedMaterials", $"a level the trader asks for has 1 to 3 request lines (its popup has three slots), not {lines.Count}");
            for (var j = 0; j < lines.Count; j++)
            {
                if (lines[j] == null)
                {
                    problems.Report($"{path}.requestedMaterials[{j}]", "a request line is a record, not null");
                    continue;
                }
                var earlier = lines.FindIndex(0, j, l => l != null && l.materialType == lines[j].materialType);
                if (earlier >= 0)
                    problems.Report($"{path}.requestedMaterials[{j}].materialType", $"{lines[j].materialType} is already asked for by line {earlier} of this level");
            }
        }
    }

    private void CheckWorkbench(ContentProblems problems)
    {
        if (enterStackPos == null) problems.Report("enterStackPos", "a workbench needs the anchor of its enter stack");
        if (outputStackPos == null) problems.Report("outputStackPos", "a workbench needs the anchor of its output stack");
        if (convertingPos == null) problems.Report("convertingPos", "a workbench needs the point where it works an item");
        if (stackLenght < 1) problems.Report("stackLenght", $"a stack column holds at least one slot, not {stackLenght}");
        if (!isUnlocked && convertPopup == null) problems.Report("convertPopup", "a locked workbench shows its convert popup when it opens");

        var recipe = LevelOrNull(1);
        if (recipe == null || recipe.requestedMaterials == null || recipe.requestedMaterials.Count == 0 || recipe.requestedMaterials[0] == null
            || recipe.outputMaterials == null || recipe.outputMaterials.Count == 0 || recipe.outputMaterials[0] == null)
        {
            problems.Report(recipe == null ? "supplyList" : "supplyList[1]",
                "a workbench's level 1 is its recipe: at least one request line (the input) and one output line");
            return;
        }

        var output = recipe.outputMaterials[0].materialType;
        var templates = tradeMaterials ?? [];
        var found = false;
        for (var i = 0; i < templates.Count; i++)
        {
            var entry = templates[i];
            var path = $"tradeMaterials[{i}]";
            if (entry == null)
            {
                problems.Report(path, "an output template entry is a record, not null");
                continue;
            }
            if (entry.matObject == null)
            {
                problems.Report(path + ".matObject", "an output template entry names the template it makes");
                continue;
            }
            var material = entry.matObject.GetComponent<RawMaterial>();
            if (material == null) problems.Report(path + ".matObject", $"the template '{entry.matObject.name}' carries no RawMaterial");
            else
            {
                if (material.materialType != entry.matType)
                    problems.Report(path + ".matObject", $"the template '{entry.matObject.name}' makes {material.materialType}, not {entry.matType}");
                if (!material.isConvertItem)
                    problems.Report(path + ".matObject", $"the template '{entry.matObject.name}' is not a converted item (isConvertItem), so it would pick itself up off the bench");
            }
            if (entry.matType == output) found = true;
        }
        if (!found) problems.Report("tradeMaterials", $"the recipe makes {output}, but no output template makes it");
    }

    private void CheckResourceArea(ContentProblems problems)
    {
        var objects = traderObjectsToOpen ?? [];
        if (objects.Length < 2)
            problems.Report("traderObjectsToOpen", $"a resource area's unlock hides element 0 and shows element 1, so it needs two objects, not {objects.Length}");
        for (var i = 0; i < Math.Min(objects.Length, 2); i++)
            if (objects[i] == null) problems.Report($"traderObjectsToOpen[{i}]", "the unlock switches this object, so it must be set");
    }

    private void CheckPopups(ContentProblems problems)
    {
        var lines = LevelOrNull(isUnlocked ? currentSupplyLevel : 0)?.requestedMaterials?.Count ?? 0;
        switch (outputType)
        {
            case OutputType.Material when !isUnlocked:
                if (unlockPopup == null) problems.Report("unlockPopup", "a locked trader shows its price in its unlock popup");
                else if (lines is >= 1 and <= 3)
                    CheckSlotGroup(problems, "unlockPopup", unlockPopup, isSourceArea ? 0 : lines - 1, lines);
                break;
            case OutputType.Boost:
            case OutputType.Helper:
                if (merchantTopPopup == null) problems.Report("merchantTopPopup", "a merchant shows its price in its top popup");
                else CheckSlotGroup(problems, "merchantTopPopup", merchantTopPopup, 0, 3);
                if (merchantBottomPopup == null) problems.Report("merchantBottomPopup", "a merchant shows its upgrade in its bottom popup");
                else if (merchantBottomPopup.transform.childCount < 1 || merchantBottomPopup.transform.GetChild(0).childCount < 1
                         || merchantBottomPopup.transform.GetChild(0).GetChild(0).gameObject.GetComponent<Image>() == null)
                    problems.Report("merchantBottomPopup", $"'{merchantBottomPopup.name}' needs an Image for the upgrade icon at child 0 of its child 0");
                break;
            case OutputType.HousePiece:
                if (housePopup == null) problems.Report("housePopup", "the house site shows its price in its house popup");
                else CheckSlotGroup(problems, "housePopup", housePopup, 0, 3);
                break;
        }
    }

    // A slot group at child `group` of the popup, holding at least `slots` request slots (child 0 an Image, child 1 a TextField).
    private static void CheckSlotGroup(ContentProblems problems, string field, SceneObject popup, int group, int slots)
    {
        var root = popup.transform;
        if (root.childCount <= group)
        {
            problems.Report(field, $"'{popup.name}' needs a slot group at child {group}, but has {root.childCount} children");
            return;
        }
        var row = root.GetChild(group);
        if (row.childCount < slots)
        {
            problems.Report(field, $"slot group {group} ('{row.name}') of '{popup.name}' needs {slots} request slots, but has {row.childCount}");
            return;
        }
        for (var i = 0; i < slots; i++)
        {
            var slot = row.GetChild(i);
            if (slot.childCount < 2 || slot.GetChild(0).gameObject.GetComponent<Image>() == null || slot.GetChild(1).gameObject.GetComponent<TextField>() == null)
                problems.Report(field, $"request slot {i} ('{slot.name}') of group {group} of '{popup.name}' needs an Image at child 0 and a TextField at child 1");
        }
    }

    private void CheckHouse(ContentProblems problems)
    {
        var buttons = -1;
        if (decorationPopup == null) problems.Report("decorationPopup", "the house site opens its piece choice in this panel");
        else if (decorationPopup.transform.childCount < 2) problems.Report("decorationPopup", $"the choice buttons are the children of child 1 of '{decorationPopup.name}', which has {decorationPopup.transform.childCount} children");
        else buttons = decorationPopup.transform.GetChild(1).childCount;

        if (supplyList == null) return;
        for (var level = 0; level < supplyList.Count; level++)
        {
            // A locked site's level 0 is its price, not a piece.
            if (!IsEverCurrent(level) || (!isUnlocked && level == 0)) continue;
            var variants = supplyList[level]?.decorationItemInfo;
            if (variants == null) continue;
            var path = $"supplyList[{level}].decorationItemInfo";
            if (buttons >= 0 && variants.Count != buttons)
                problems.Report(path, $"a house level has one variant per choice button ({buttons}), not {variants.Count}");
            for (var j = 0; j < variants.Count; j++)
                if (variants[j]?.pieceToUnlock == null)
                    problems.Report($"{path}[{j}].pieceToUnlock", "a variant names the house piece it switches on");
        }
    }
}
