/*
 * Checks one trader's scene data and hands each broken rule to a problem collector, so one pass
 * can gather many faults rather than end at the first. CheckContent is the way in: it runs the
 * checks shared by the kinds of trader, then those picked by outputType, isSourceArea and
 * isUnlocked. Much hangs on IsEverCurrent, which tells from the kind and the starting level
 * whether a level is ever asked for; the level checks, the house check and EverAsksFor use it to
 * pass over levels play does not reach. The checks read the trader's fields and change none of
 * them, so their order decides just the order of the reports.
 */
using Hearthwood.Engine;

// The rules a scene must keep for a trader to play: checked when the scene loads, so a level never
// fails at play for data that could have been checked there. Every read is null-safe, since a
// field whose value did not bind keeps whatever it had.
public partial class Trader : IContentCheck
{
    public void CheckContent(ContentProblems problems)
    {
        CheckLevels(problems);
        CheckProgress(problems);
        // OutputType.Material covers two kinds of trader, and isSourceArea tells them apart: a
        // workbench, which converts items, and a resource area, which does not. A resource area
        // therefore has to leave enterStackPos unset, like a merchant or a house site.
        var workbench = outputType == OutputType.Material && !isSourceArea;
        if (workbench) CheckWorkbench(problems);
        else if (enterStackPos != null) problems.Report("enterStackPos", "only a workbench has stacks; anything else with them would take its level 1's first material as a workbench does");
        if (isSourceArea) CheckResourceArea(problems);
        if (TakesDeliveries && traderGetPos == null) problems.Report("traderGetPos", "delivered items fly into this point");
        CheckPopups(problems);
        if (outputType == OutputType.HousePiece) CheckHouse(problems);
        if (outputType is OutputType.Boost or OutputType.Helper) CheckCapacityUpgrades(problems);
        if (outputType == OutputType.Helper) CheckHut(problems);
    }

    /// <summary>Whether any level the trader ever asks for wants the material (a workbench: whether its recipe takes it in).</summary>
    public bool EverAsksFor(MaterialType material)
    {
        // A workbench is answered from its input alone, before the levels are searched. A locked
        // one's price lines at level 0 are not looked at, so a material that is part of the price
        // but not the recipe's input gives false.
        if (outputType == OutputType.Material && !isSourceArea) return WorkbenchInput == material;
        if (supplyList == null) return false;
        for (var level = 0; level < supplyList.Count; level++)
        {
            // Levels never asked for are passed over, and so are a null level and a null line
            // list, which makes this usable on data that failed the checks.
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
        // For a locked hut level 0 is the price of opening, so hiring starts at level 1; an open
        // hut starts at the level it stands on. This differs from IsEverCurrent, where a locked
        // trader's price counts as asked for.
        var first = isUnlocked ? currentSupplyLevel : 1;
        // An open hut's currentSupplyLevel may be negative here, which CheckProgress reports; the
        // clamp to 0 keeps it from being used as an index. A null level fails the pattern and is
        // left to CheckLevels.
        for (var level = Math.Max(first, 0); level < supplyList.Count; level++)
            if (supplyList[level] is { isBoost: true })
                problems.Report($"supplyList[{level}].isBoost", "what a hut's level grants is kept; a hut has no timed levels");
        // The index is tested first because the starting level need not exist: a locked hut with a
        // price and nothing more has first = 1 and a count of 1, so there is no level to look at.
        if (first >= 0 && first < supplyList.Count && supplyList[first] is { hiresHelper: false })
            problems.Report($"supplyList[{first}].hiresHelper", "the hut's first level hires its first helper; there is nobody to improve before");
    }

    /// <summary>A locked trader of any kind, a merchant and the house site are paid by the timed delivery.</summary>
    private bool TakesDeliveries => !isUnlocked || outputType is OutputType.Boost or OutputType.HousePiece or OutputType.Helper;

    /// <summary>
    /// Gives null for a missing list, an index outside it and a null entry alike, so callers handle
    /// one case for all three.
    /// </summary>
    private Supply? LevelOrNull(int level) => supplyList != null && level >= 0 && level < supplyList.Count ? supplyList[level] : null;

    /// <summary>Whether the game ever reads this level as the one it asks for.</summary>
    private bool IsEverCurrent(int level)
    {
        // A locked trader is taken to start at its price, level 0, whatever currentSupplyLevel
        // holds; CheckProgress reports a locked one that holds anything else.
        var first = isUnlocked ? currentSupplyLevel : 0;
        switch (outputType)
        {
            case OutputType.Material when isSourceArea:
                // A resource area asks for its price and then for nothing, so level 0 counts while
                // it is locked and no level counts once it is open.
                return !isUnlocked && level == 0;
            case OutputType.Material:
                // A workbench reads its recipe, level 1, whatever level it is at.
                return level == first || level == 1;
            case OutputType.Boost:
                // After its last level a merchant goes back to its first timed level.
                var firstTimed = supplyList.FindIndex(s => s != null && s.isBoost);
                // Callers make sure supplyList is not null before coming here. With levels
                // permanent, timed, permanent, timed and a merchant open at level 3, firstTimed is
                // 1, so levels 1 to 3 count and level 0 does not. Without a timed level FindIndex
                // gives -1, and the levels from first onward are what remains.
                return level >= first || (firstTimed >= 0 && level >= firstTimed);
            default:
                // House sites and huts move forward through their levels, so those before the
                // starting one are already behind them.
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
            // A null list is treated as an empty one: a level that is asked for is then reported
            // as having 0 lines, and the loop below has nothing to visit.
            var lines = supply.requestedMaterials ?? [];
            // The count matters just for levels that are asked for; a workbench's level 2, say,
            // may be empty. The checks on single lines below run for all levels.
            if (IsEverCurrent(level) && (lines.Count == 0 || lines.Count > 3))
                problems.Report(path + ".requestedMaterials", $"a level the trader asks for has 1 to 3 request lines (its popup has three slots), not {lines.Count}");
            for (var j = 0; j < lines.Count; j++)
            {
                var linePath = $"{path}.requestedMaterials[{j}]";
                if (lines[j] == null)
                {
                    problems.Report(linePath, "a request line is a record, not null");
                    continue;
                }
                CheckAmounts(problems, linePath, lines[j]);
                // Searches the j lines before this one, so the first line for a material passes
                // and each repeat is reported against it. For materials A, B, A the third line (j
                // = 2) finds index 0; for j = 0 the search covers nothing and gives -1.
                var earlier = lines.FindIndex(0, j, l => l != null && l.materialType == lines[j].materialType);
                if (earlier >= 0)
                    problems.Report($"{path}.requestedMaterials[{j}].materialType", $"{lines[j].materialType} is already asked for by line {earlier} of this level");
            }
        }
    }

    // A line asking for nothing is complete before anything is paid, and one already past its
    // amount is never complete (equality counts), so either one breaks its level.
    private static void CheckAmounts(ContentProblems problems, string path, RequestedRawMaterial line)
    {
        // The delivered amount is judged only against a valid request. With 5 requested, 0 to 5
        // pass, so a line may start out complete, while -1 and 6 are reported.
        if (line.requestedAmount <= 0)
            problems.Report(path + ".requestedAmount", $"a request line asks for at least one item, not {line.requestedAmount}");
        else if (line.currentAmount < 0 || line.currentAmount > line.requestedAmount)
            problems.Report(path + ".currentAmount", $"the amount delivered so far is 0 to the requested {line.requestedAmount}, not {line.currentAmount}");
    }

    /// <summary>The level a trader starts at, and that there is something after its price.</summary>
    private void CheckProgress(ContentProblems problems)
    {
        if (supplyList == null) return;
        var count = supplyList.Count;
        // A locked trader is judged on its price alone, and the return keeps it from the rules for
        // open ones below. A locked workbench at level 0 is right, for example, though an open one
        // has to be at level 1.
        if (!isUnlocked)
        {
            if (currentSupplyLevel != 0)
                problems.Report("currentSupplyLevel", $"a locked trader asks for its price, level 0, first; not level {currentSupplyLevel}");
            if (outputType == OutputType.HousePiece && count < 2)
                problems.Report("supplyList", $"a locked house site's level 0 is its price, so it needs a house piece after it; it has {count} levels");
            return;
        }
        switch (outputType)
        {
            case OutputType.Material when isSourceArea:
                // An open area asks for nothing; its level is never read.
                return;
            case OutputType.Material:
                if (currentSupplyLevel != 1)
                    problems.Report("currentSupplyLevel", $"an open workbench works at its recipe, level 1, not level {currentSupplyLevel}: it would make nothing of what it takes");
                return;
            // Returns at once because the range test below would report the same empty list a
            // second time, under currentSupplyLevel.
            case OutputType.HousePiece when count == 0:
                problems.Report("supplyList", "a house site needs at least one house piece, or the level is won before anything is built");
                return;
        }
        // Reached by open merchants, huts and house sites that have pieces. With an empty list no
        // level can pass, so a merchant or hut without levels is reported here.
        if (currentSupplyLevel < 0 || currentSupplyLevel >= count)
            problems.Report("currentSupplyLevel", $"the level to start at is one of the {count} levels of supplyList (0 to {count - 1}), not {currentSupplyLevel}");
    }

    // Each capacity upgrade adds its whole slots, and the permanent ones stay, so their sum has to
    // stay a slot count too.
    private void CheckCapacityUpgrades(ContentProblems problems)
    {
        if (supplyList == null) return;
        // Kept as a long so that the sum can go past the int range and be noticed instead of
        // wrapping round. Amounts of 2,000,000,000 and 200,000,000 each fit an int, but together
        // they make 2,200,000,000, above 2,147,483,647, and the second level is reported.
        long sum = 0;
        // Once set, it silences the test of the sum: a total that has left the range would
        // otherwise be reported again at each later capacity level, and after a skipped amount the
        // total is incomplete. Single amounts out of range are still reported.
        var reported = false;
        for (var level = 0; level < supplyList.Count; level++)
        {
            var supply = supplyList[level];
            if (supply == null || supply.boostType != BoostType.playerCapacity) continue;
            // The fraction is dropped towards zero, so 2.9 adds 2 slots and -0.5 adds none. The
            // range is tested on the double, before the cast to long.
            var slots = Math.Truncate((double)supply.boostAmount);
            if (slots < int.MinValue || slots > int.MaxValue)
            {
                problems.Report($"supplyList[{level}].boostAmount", $"a capacity upgrade adds a whole number of slots between {int.MinValue} and {int.MaxValue}, not {supply.boostAmount}");
                reported = true;
                continue;
            }
            sum += (long)slots;
            if (!reported && (sum < int.MinValue || sum > int.MaxValue))
            {
                problems.Report($"supplyList[{level}].boostAmount", $"the capacity upgrades up to this level add {sum} slots, past the range of a slot count");
                reported = true;
            }
        }
    }

    private void CheckWorkbench(ContentProblems problems)
    {
        if (enterStackPos == null) problems.Report("enterStackPos", "a workbench needs the anchor of its enter stack");
        if (outputStackPos == null) problems.Report("outputStackPos", "a workbench needs the anchor of its output stack");
        if (convertingPos == null) problems.Report("convertingPos", "a workbench needs the point where it works an item");
        if (stackLenght < 1) problems.Report("stackLenght", $"a stack column holds at least one slot, not {stackLenght}");
        if (stackMaxCapacity < 1) problems.Report("stackMaxCapacity", $"a workbench's stacks hold at least one item each, not {stackMaxCapacity}");
        if (!isUnlocked && convertPopup == null) problems.Report("convertPopup", "a locked workbench shows its convert popup when it opens");

        // Level 1 is fetched whatever level the bench stands at; a list with fewer than two levels
        // gives null.
        var recipe = LevelOrNull(1);
        if (recipe == null || recipe.requestedMaterials == null || recipe.requestedMaterials.Count == 0 || recipe.requestedMaterials[0] == null
            || recipe.outputMaterials == null || recipe.outputMaterials.Count == 0 || recipe.outputMaterials[0] == null)
        {
            problems.Report(recipe == null ? "supplyList" : "supplyList[1]",
                "a workbench's level 1 is its recipe: at least one request line (the input) and one output line");
            // The code below reads the first output line without a null test, so it depends on
            // this return.
            return;
        }

        var output = recipe.outputMaterials[0].materialType;
        var templates = tradeMaterials ?? [];
        var found = false;
        // An entry without a template object is skipped and cannot satisfy the recipe. One whose
        // template carries the wrong material still counts by its matType, since that mismatch
        // gets its own report.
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
        // Looks at the two elements the unlock switches and leaves later ones alone. The minimum
        // keeps an array of one or none from being read past its end.
        for (var i = 0; i < Math.Min(objects.Length, 2); i++)
            if (objects[i] == null) problems.Report($"traderObjectsToOpen[{i}]", "the unlock switches this object, so it must be set");
    }

    private void CheckPopups(ContentProblems problems)
    {
        // Counts the lines of the level whose price shows first; a missing list or level gives 0.
        // The count is used for unlock popups alone.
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
        // Each layout step is confirmed before the next GetChild, so a popup that is too small
        // yields a report and a return. Group 2, for example, needs at least 3 children.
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
        var buttons = CheckChoicePanel(problems);
        CheckBuilders(problems);
        if (houseNewParticle == null) problems.Report("houseNewParticle", "a built piece appears with this burst");
        // Searches inactive objects as well and takes the first player found. A scene without a
        // player is not reported here.
        var player = problems.Roots.Select(r => r.GetComponentInChildren<PlayerManager>(includeInactive: true)).FirstOrDefault(p => p != null);
        // The path is empty because the missing field belongs to the player and not to this
        // trader.
        if (player != null && player.houseCam == null)
            problems.Report("", "the house camera comes on while a piece is built and at the win, so the player's PlayerManager needs its houseCam");

        if (supplyList == null) return;
        for (var level = 0; level < supplyList.Count; level++)
        {
            // A locked site's level 0 is its price, not a piece.
            if (!IsEverCurrent(level) || (!isUnlocked && level == 0)) continue;
            var variants = supplyList[level]?.decorationItemInfo;
            if (variants == null) continue;
            var path = $"supplyList[{level}].decorationItemInfo";
            // A count of -1 means the panel could not be read, which has been reported already, so
            // variants are not compared with it. A panel with 0 choices is still compared.
            if (buttons >= 0 && variants.Count != buttons)
                problems.Report(path, $"a house level has one variant per choice button ({buttons}), not {variants.Count}");
            for (var j = 0; j < variants.Count; j++)
                if (variants[j]?.pieceToUnlock == null)
                    problems.Report($"{path}[{j}].pieceToUnlock", "a variant names the house piece it switches on");
        }
    }

    /// <summary>The choice panel's layout: the title at child 1 of child 0, and a button and an image on every choice. Its number of choices, or -1.</summary>
    private int CheckChoicePanel(ContentProblems problems)
    {
        if (decorationPopup == null)
        {
            problems.Report("decorationPopup", "the house site opens its piece choice in this panel");
            return -1;
        }
        var panel = decorationPopup.transform;
        if (panel.childCount < 2)
        {
            problems.Report("decorationPopup", $"the choice buttons are the children of child 1 of '{decorationPopup.name}', which has {panel.childCount} children");
            return -1;
        }
        var header = panel.GetChild(0);
        // A wrong title does not end the check, as the choices can still be examined and counted.
        if (header.childCount < 2 || header.GetChild(1).gameObject.GetComponent<TextField>() == null)
            problems.Report("decorationPopup", $"the title of '{decorationPopup.name}' is a TextField at child 1 of its child 0 ('{header.name}')");
        var choices = panel.GetChild(1);
        for (var i = 0; i < choices.childCount; i++)
        {
            var choice = choices.GetChild(i);
            if (choice.childCount < 2 || choice.GetChild(0).gameObject.GetComponent<Button>() == null || choice.GetChild(1).gameObject.GetComponent<Image>() == null)
                problems.Report("decorationPopup", $"choice {i} ('{choice.name}') of '{decorationPopup.name}' needs a Button at child 0 and an Image at child 1");
        }
        // Choices with a faulty layout are included, so the variant count is compared with the
        // panel's real number of children.
        return choices.childCount;
    }

    // Child i of the builders is shown with child i of the dust, one pair per frame of the animation.
    private void CheckBuilders(ContentProblems problems)
    {
        if (workbenchCharacters == null) problems.Report("workbenchCharacters", "the builders' figures are the frames of the building animation");
        if (workbenchParticles == null) problems.Report("workbenchParticles", "the builders' dust goes with their figures, one child per frame");
        // Both fields are reported before this return, so a site missing both learns of both at
        // once.
        if (workbenchCharacters == null || workbenchParticles == null) return;
        var frames = workbenchCharacters.transform.childCount;
        // More dust children than figures is accepted: 5 figures need at least 5, and a sixth has
        // no figure to pair with.
        if (workbenchParticles.transform.childCount < frames)
            problems.Report("workbenchParticles", $"'{workbenchParticles.name}' needs a dust for each of the {frames} builders, but has {workbenchParticles.transform.childCount} children");
    }
}
