using Hearthwood.Engine;

/// <summary>
/// Rules of a whole level that no single component can check on its own: every trader can be
/// walked to, every material the level asks for can be had, and every price fits the stack. They
/// read the active scene as loaded (objects awake, no frame run) and may switch its gates and
/// benches on to follow the unlocks, so they are for a scene loaded only to be checked.
/// </summary>
public static class LevelRules
{
    /// <summary>How often every source may grow back before a level asks too much of it.</summary>
    public const int Regrowths = 3;

    public static List<LevelFinding> CheckActiveScene()
    {
        var findings = new List<LevelFinding>();
        if (SceneSystem.instance is not { sceneType: SceneTypes.Game }) return findings;
        var survey = LevelSurvey.OfActiveScene();
        CheckMaterials(survey, findings);
        CheckPrices(survey, findings);
        // Last: following the unlocks switches the scene's gates and benches.
        CheckReachable(survey, findings);
        return findings;
    }

    /// <summary>A workbench: its level 0 is the unlock price, the levels after it are recipes, not prices.</summary>
    private static bool IsWorkbench(Trader t) => t.outputType == OutputType.Material && !t.isSourceArea;

    /// <summary>Every price still to pay: the levels from where the trader starts (a workbench's unlock only), each once.</summary>
    private static IEnumerable<(Supply Level, int Index)> Prices(Trader t)
    {
        var last = IsWorkbench(t) ? Math.Min(1, t.supplyList.Count) : t.supplyList.Count;
        for (var i = Math.Max(0, t.currentSupplyLevel); i < last; i++) yield return (t.supplyList[i], i);
    }

    private static void CheckMaterials(LevelSurvey survey, List<LevelFinding> findings)
    {
        var kinds = Enum.GetValues<MaterialType>();
        var demand = new double[kinds.Length];
        // Who asks for the most of each material, directly: the finding points there.
        var askedMost = new Trader?[kinds.Length];
        var askedMostAmount = new int[kinds.Length];
        foreach (var t in survey.traders)
            foreach (var (level, _) in Prices(t))
                foreach (var line in level.requestedMaterials)
                {
                    var m = (int)line.materialType;
                    if (m < 0 || m >= kinds.Length) continue;
                    demand[m] += line.requestedAmount;
                    var own = Prices(t).Sum(p => p.Level.requestedMaterials.Where(l => l.materialType == line.materialType).Sum(l => l.requestedAmount));
                    if (own > askedMostAmount[m]) { askedMostAmount[m] = own; askedMost[m] = t; }
                }

        // What each bench makes from what: made materials pass their demand on to their inputs.
        var recipes = new List<(MaterialType Output, double OutAmount, List<RequestedRawMaterial> Inputs)>();
        foreach (var t in survey.traders)
        {
            if (!IsWorkbench(t)) continue;
            for (var i = 1; i < t.supplyList.Count; i++)
                if (t.supplyList[i].outputMaterials is [var output, ..] && output.requestedAmount > 0)
                    recipes.Add((output.materialType, output.requestedAmount, t.supplyList[i].requestedMaterials));
        }
        var made = new bool[kinds.Length];
        foreach (var r in recipes) made[(int)r.Output] = true;
        // Each pass hands one step of the chain down; a chain is never longer than the kinds of material.
        var pending = (double[])demand.Clone();
        for (var pass = 0; pass < kinds.Length; pass++)
        {
            var next = new double[kinds.Length];
            foreach (var (output, outAmount, inputs) in recipes)
            {
                var wanted = pending[(int)output];
                if (wanted <= 0) continue;
                var runs = Math.Ceiling(wanted / outAmount / recipes.Count(r => r.Output == output));
                foreach (var input in inputs) next[(int)input.materialType] += runs * input.requestedAmount;
            }
            for (var m = 0; m < kinds.Length; m++) demand[m] += next[m];
            pending = next;
            if (next.All(v => v == 0)) break;
        }

        var supply = new long[kinds.Length];
        var sources = new int[kinds.Length];
        foreach (var s in survey.sources)
            if (s.myRawMaterial?.GetComponent<RawMaterial>() is { } raw && (int)raw.materialType < kinds.Length)
            {
                supply[(int)raw.materialType] += (long)Math.Max(0, s.maxHealth) * Math.Max(0, s.outputSourceAmount) * (1 + Regrowths);
                sources[(int)raw.materialType]++;
            }

        var house = survey.houseSites.Length > 0 ? survey.houseSites[0] : survey.traders.Length > 0 ? survey.traders[0] : null;
        for (var m = 0; m < kinds.Length; m++)
        {
            if (demand[m] <= 0 || made[m]) continue;
            var about = askedMost[m] ?? house;
            if (about == null) continue;
            var kind = kinds[m];
            if (sources[m] == 0)
                findings.Add(new LevelFinding(about, $"the level asks for {demand[m]:0} {kind} in all, but no source in it gives {kind} and no bench makes it", false));
            else if (demand[m] > supply[m])
                findings.Add(new LevelFinding(about,
                    $"the level asks for {demand[m]:0} {kind} in all (with what its benches turn {kind} into), but its {sources[m]} {(sources[m] == 1 ? "source gives" : "sources give")} at most {supply[m]} with {Regrowths} regrowths each", false));
        }
    }

    private static void CheckPrices(LevelSurvey survey, List<LevelFinding> findings)
    {
        if (PlayerManager.Instance is not { } stack) return;
        var most = stack.stackCapacity;
        foreach (var t in survey.traders)
            foreach (var (level, _) in Prices(t))
                if (t.outputType == OutputType.Boost && !level.isBoost && level.boostType == BoostType.playerCapacity)
                    most += (int)level.boostAmount;
        foreach (var t in survey.traders)
        {
            // A room upgrade is paid with the room the stack has before it and the ones after it.
            var later = 0;
            foreach (var (level, _) in Prices(t))
                if (t.outputType == OutputType.Boost && !level.isBoost && level.boostType == BoostType.playerCapacity) later += (int)level.boostAmount;
            foreach (var (level, index) in Prices(t))
            {
                var room = most - later;
                foreach (var line in level.requestedMaterials)
                    if (line.requestedAmount > room)
                        findings.Add(new LevelFinding(t,
                            $"supplyList[{index}] asks for {line.requestedAmount} {line.materialType}, more than the stack holds by then ({room}); a player pays it in parts", true));
                if (t.outputType == OutputType.Boost && !level.isBoost && level.boostType == BoostType.playerCapacity) later -= (int)level.boostAmount;
            }
        }
    }

    /// <summary>
    /// Walks the level as the unlocks open it: from the player's start, every trader whose volume
    /// the walkable ground reaches is reached, and reaching a locked one opens what it opens (a
    /// gate swapped, benches shown), until nothing new comes in reach.
    /// </summary>
    private static void CheckReachable(LevelSurvey survey, List<LevelFinding> findings)
    {
        if (PlayerMovementJoystickExample.Instance?._agent is not { } walker) return;
        var start = new Vector2(walker.transform.position.X, walker.transform.position.Z);
        var reached = new HashSet<Trader>(ReferenceEqualityComparer.Instance);
        while (true)
        {
            var grid = RouteGrid.Build(walker);
            var opened = false;
            foreach (var t in survey.traders)
            {
                if (reached.Contains(t) || !t.isActiveAndEnabled) continue;
                if (grid.StandingPointIn(t, start) is not { } spot || !grid.Connected(start, spot)) continue;
                reached.Add(t);
                if (!t.isUnlocked) opened |= Open(t);
            }
            if (!opened) break;
        }
        foreach (var t in survey.traders)
            if (t.isActiveAndEnabled && !reached.Contains(t))
                findings.Add(new LevelFinding(t, $"'{t.gameObject.name}' cannot be reached on the walkable ground from the player's start, even with every gate it could open open", false));
    }

    /// <summary>Switches on what an unlock would; true when that may change the ground.</summary>
    private static bool Open(Trader t)
    {
        var objects = t.traderObjectsToOpen ?? [];
        if (t.isSourceArea && objects.Length >= 2)
        {
            objects[0]?.SetActive(false);
            objects[1]?.SetActive(true);
            return true;
        }
        foreach (var obj in objects) obj?.SetActive(true);
        return objects.Length > 0;
    }
}
