using Hearthwood.Engine;

/// <summary>
/// The built-in player's judgement: reads the level the way a person reads its popups (what each
/// trader still asks for, what the stack holds, which benches are open) and names the one thing
/// to do next. The house is the aim; whatever stands in its way is paid first: a locked bench that
/// makes a material the house needs, a locked area around the sources of a needed material, and a
/// bench's input before its output. A price larger than the stack is paid in parts: whatever is
/// carried of it goes in once the stack is full. Permanent upgrades are worked for while the
/// house still asks for much more than they cost; a timed boost is bought when what is carried
/// covers it, once a level, so a repeating boost cannot stall the house.
/// </summary>
public sealed class PlayPlanner
{
    // Deep enough for any chain of a level (house ← bench ← area ← its price), shallow enough to end.
    private const int MaxDepth = 6;

    private readonly HashSet<Trader> _boughtTimed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Trader, (int level, int paid)> _seenLevel = new(ReferenceEqualityComparer.Instance);
    private Func<SourceType, bool> _reachable = _ => true;
    private LevelSurvey? _survey;

    // Once the bag goes into the trash it is emptied all the way, as a person would.
    private bool _emptying;

    // The trader being paid and its level then, until what is carried for it has gone in.
    private Trader? _paying;
    private int _payingLevel;

    /// <summary>Whether upgrades are worked for at all; the guide leaves them to the player and names only the house's own chain.</summary>
    public bool buysUpgrades = true;

    /// <summary>The trader the last decision works toward: the one it pays, or the one whose price the gathering is for.</summary>
    public Trader? aim { get; private set; }

    public void Reset()
    {
        aim = null;
        _emptying = false;
        _paying = null;
        _boughtTimed.Clear();
        _seenLevel.Clear();
    }

    /// <summary>Tells the planner which sources a walk can reach now.</summary>
    public void UseReachability(Func<SourceType, bool> reachable) => _reachable = reachable;

    /// <summary>
    /// A merchant that has moved on from a timed level has sold its boost; so has one whose only
    /// timed level was paid and came round again with its amounts back at zero.
    /// </summary>
    private void Watch(Trader merchant)
    {
        var now = (merchant.currentSupplyLevel, Paid(merchant));
        if (_seenLevel.TryGetValue(merchant, out var before) && before.level >= 0 && before.level < merchant.supplyList.Count
            && merchant.supplyList[before.level].isBoost && (before.level != now.currentSupplyLevel || now.Item2 < before.paid))
            _boughtTimed.Add(merchant);
        _seenLevel[merchant] = now;
    }

    private static int Paid(Trader trader)
    {
        var sum = 0;
        if (trader.CurrentSupply is { } level)
            foreach (var line in level.requestedMaterials) sum += line.currentAmount;
        return sum;
    }

    /// <summary>Decides from a survey of the active scene taken now.</summary>
    public AutoPlayPlan Decide(PlayerManager stack) => Decide(stack, LevelSurvey.OfActiveScene());

    public AutoPlayPlan Decide(PlayerManager stack, LevelSurvey survey)
    {
        aim = null;
        if (_emptying && stack.rawMatStackList.Count > 0) return new AutoPlayPlan(AutoPlayGoal.Trash);
        // A delivery under way is seen through: the first item out makes room on a full stack,
        // which must not send the walker off before the rest has gone in.
        if (_paying != null)
        {
            if (_paying.IsAlive() && _paying.currentSupplyLevel == _payingLevel && CarriedFor(_paying, stack) > 0)
            {
                aim = _paying;
                return new AutoPlayPlan(AutoPlayGoal.Deliver, _paying);
            }
            _paying = null;
        }
        _survey = survey;
        var plan = Choose(stack);
        _emptying = plan.goal == AutoPlayGoal.Trash;
        if (plan is { goal: AutoPlayGoal.Deliver, trader: { } t })
        {
            _paying = t;
            _payingLevel = t.currentSupplyLevel;
        }
        return plan;
    }

    /// <summary>How many carried items the trader's current level still takes.</summary>
    private static int CarriedFor(Trader trader, PlayerManager stack)
    {
        var level = trader.CurrentSupply;
        if (level == null) return 0;
        var n = 0;
        foreach (var line in level.requestedMaterials)
            n += Math.Min(Math.Max(0, line.requestedAmount - line.currentAmount), Count(stack, line.materialType));
        return n;
    }

    private AutoPlayPlan Choose(PlayerManager stack)
    {
        var traders = _survey!.traders;
        Trader? house = null;
        foreach (var t in traders)
            if (t.outputType == OutputType.HousePiece && t.isActiveAndEnabled) { house = t; break; }
        if (house == null) return GatherAnything(stack);
        if (house.CurrentSupply == null) return new AutoPlayPlan(AutoPlayGoal.None);

        var houseNeed = StillAsked(house, house.currentSupplyLevel);
        // A helper who takes over a link the house still needs is hired as soon as what is carried pays for it.
        foreach (var t in traders)
            if (t.outputType == OutputType.Helper && t.isActiveAndEnabled && t.CurrentSupply != null
                && HouseStillNeeds(house, t.GetComponent<HelperHut>()) && Covered(t, stack))
                return new AutoPlayPlan(AutoPlayGoal.Deliver, t);
        foreach (var t in traders)
        {
            if (!buysUpgrades || t.outputType != OutputType.Boost || !t.isActiveAndEnabled) continue;
            Watch(t);
            if (!WorthBuying(t)) continue;
            // A permanent upgrade is worked for, in parts if its price is more than the stack holds,
            // while the house still asks for twice what it costs: the saving outweighs the detour.
            if (!t.CurrentSupply!.isBoost && PayOff * StillAsked(t, t.currentSupplyLevel, onlyThatLevel: true) <= houseNeed
                && Resolve(t, stack, traders, 0) is { } upgrade) return upgrade;
            if (Covered(t, stack)) return Aimed(new AutoPlayPlan(AutoPlayGoal.Deliver, t), t);
        }

        return Resolve(house, stack, traders, 0) ?? GatherAnything(stack);
    }

    /// <summary>The materials hired helpers bring to the trader, one bit per material.</summary>
    private static int HelpedMaterials(Trader trader, ReadOnlySpan<Trader> traders)
    {
        var mask = 0;
        foreach (var t in traders)
        {
            if (t.outputType != OutputType.Helper || t.GetComponent<HelperHut>() is not { } hut) continue;
            foreach (var helper in hut.helpers)
                if (helper.IsAlive() && helper.job.target == trader) mask |= 1 << (int)helper.job.material;
        }
        return mask;
    }

    /// <summary>The hut's job brings the house, or a bench working for it, something the house still asks for.</summary>
    private static bool HouseStillNeeds(Trader house, HelperHut? hut)
    {
        if (hut?.job?.target == null) return false;
        var job = hut.job;
        var material = job.target.IsWorkbench && job.target.WorkbenchOutput is { } made ? made : job.material;
        for (var level = Math.Max(0, house.currentSupplyLevel); level < house.supplyList.Count; level++)
            foreach (var line in house.supplyList[level].requestedMaterials)
                if (line.materialType == material && line.currentAmount < line.requestedAmount) return true;
        return false;
    }

    // How many times its price the house must still ask for before an upgrade is worth the detour.
    private const int PayOff = 2;

    /// <summary>Items the trader still asks for from the level on (or at that level alone).</summary>
    private static int StillAsked(Trader trader, int fromLevel, bool onlyThatLevel = false)
    {
        var sum = 0;
        var last = onlyThatLevel ? fromLevel : trader.supplyList.Count - 1;
        for (var level = Math.Max(0, fromLevel); level <= last && level < trader.supplyList.Count; level++)
            foreach (var line in trader.supplyList[level].requestedMaterials)
                sum += Math.Max(0, line.requestedAmount - line.currentAmount);
        return sum;
    }

    /// <summary>What gets the trader's current level paid: deliver when the stack covers it, else fetch the first missing material.</summary>
    private AutoPlayPlan? Resolve(Trader trader, PlayerManager stack, ReadOnlySpan<Trader> traders, int depth)
    {
        var level = trader.CurrentSupply;
        if (level == null || depth > MaxDepth) return null;
        // What hired helpers bring here is left to them while something else is missing.
        var helped = HelpedMaterials(trader, traders);
        var wanted = 0;
        var carried = 0;
        var wantedOwn = 0;
        var carriedOwn = 0;
        foreach (var line in level.requestedMaterials)
        {
            var missing = Math.Max(0, line.requestedAmount - line.currentAmount);
            var have = Math.Min(missing, Count(stack, line.materialType));
            wanted += missing;
            carried += have;
            if ((helped & (1 << (int)line.materialType)) != 0) continue;
            wantedOwn += missing;
            carriedOwn += have;
        }
        if (wanted == 0 || carried == wanted || (wantedOwn > 0 && carriedOwn == wantedOwn)) return Aimed(new AutoPlayPlan(AutoPlayGoal.Deliver, trader), trader);
        var full = IsFull(stack);
        if (full && carried > 0 && !FeedingBench(level, stack, traders)) return Aimed(new AutoPlayPlan(AutoPlayGoal.Deliver, trader), trader);

        for (var pass = 0; pass < 2; pass++)
            foreach (var line in level.requestedMaterials)
            {
                if (((helped & (1 << (int)line.materialType)) != 0) != (pass == 1)) continue;
                var missing = Math.Max(0, line.requestedAmount - line.currentAmount) - Count(stack, line.materialType);
                if (missing <= 0) continue;
                var plan = Obtain(line.materialType, missing, stack, traders, depth + 1);
                // A full stack of nothing useful has to go before anything more can be picked up.
                if (plan is { goal: AutoPlayGoal.Gather } && full) return Aimed(new AutoPlayPlan(AutoPlayGoal.Trash), trader);
                // So does a stack mostly of what nothing asks for any more, or every trip brings a handful.
                if (plan is { goal: AutoPlayGoal.Gather or AutoPlayGoal.Workbench } && MostlyUnwanted(stack, traders)) return Aimed(new AutoPlayPlan(AutoPlayGoal.Trash), trader);
                if (plan != null) return Aimed(plan.Value, trader);
            }
        // Nothing more can be fetched now (sources regrowing): hand over what there is.
        return carried > 0 ? Aimed(new AutoPlayPlan(AutoPlayGoal.Deliver, trader), trader) : null;
    }

    /// <summary>
    /// It stands at a bench that makes something the level still lacks, with the bench's input on its
    /// back: the visit goes on, though each output that lands fills the stack up again.
    /// </summary>
    private static bool FeedingBench(Supply level, PlayerManager stack, ReadOnlySpan<Trader> traders)
    {
        foreach (var line in level.requestedMaterials)
        {
            if (line.currentAmount + Count(stack, line.materialType) >= line.requestedAmount) continue;
            var bench = BenchMaking(line.materialType, traders);
            if (bench is { isUnlocked: true, isPlayerInteracting: true } && Count(stack, bench.supplyList[1].requestedMaterials[0].materialType) > 0) return true;
        }
        return false;
    }

    /// <summary>More than half the stack's room holds materials that no trader asks for now: kept for later, they make every trip a short one.</summary>
    private static bool MostlyUnwanted(PlayerManager stack, ReadOnlySpan<Trader> traders)
    {
        var wanted = 0;
        foreach (var t in traders)
        {
            if (!t.isActiveAndEnabled || t.CurrentSupply is not { } level) continue;
            foreach (var line in level.requestedMaterials)
                if (line.currentAmount < line.requestedAmount) wanted |= 1 << (int)line.materialType;
        }
        var unwanted = 0;
        foreach (var item in stack.rawMatStackList)
            if (item.IsAlive() && item.GetComponent<RawMaterial>() is { } raw && (wanted & (1 << (int)raw.materialType)) == 0) unwanted++;
        return unwanted * 2 > stack.stackCapacity;
    }

    /// <summary>The innermost price being worked for is the aim: the first to claim it keeps it.</summary>
    private AutoPlayPlan Aimed(AutoPlayPlan plan, Trader trader)
    {
        aim ??= trader;
        return plan;
    }

    private AutoPlayPlan? Obtain(MaterialType material, int amount, PlayerManager stack, ReadOnlySpan<Trader> traders, int depth)
    {
        if (depth > MaxDepth) return null;
        var bench = BenchMaking(material, traders);
        if (bench == null)
        {
            if (HasReachableSource(material)) return new AutoPlayPlan(AutoPlayGoal.Gather, null, material);
            var area = LockedAreaFor(material, traders);
            return area == null ? null : Resolve(area, stack, traders, depth + 1);
        }
        if (!bench.isUnlocked) return Resolve(bench, stack, traders, depth + 1);

        var input = bench.supplyList[1].requestedMaterials[0].materialType;
        var carriedInput = Count(stack, input);
        var room = stack.FreeSlots();
        // Go to the bench with a worthwhile load: all that is needed, or as much as fits.
        if (carriedInput > 0 && (carriedInput >= amount || room == 0)) return new AutoPlayPlan(AutoPlayGoal.Workbench, bench, material);
        if (carriedInput == 0 && (bench.outputStackList.Count > 0 || bench.enterStackList.Count > 0))
            return new AutoPlayPlan(AutoPlayGoal.Workbench, bench, material);
        // What the bench has made already counts: a few logs picked up on the way are no reason to fetch more.
        if (carriedInput > 0 && carriedInput + bench.outputStackList.Count >= amount)
            return new AutoPlayPlan(AutoPlayGoal.Workbench, bench, material);
        return Obtain(input, amount - carriedInput, stack, traders, depth + 1)
            ?? (carriedInput > 0 ? new AutoPlayPlan(AutoPlayGoal.Workbench, bench, material) : null);
    }

    /// <summary>Without a house to build there is only gathering, and the trash once the stack is full.</summary>
    private static AutoPlayPlan GatherAnything(PlayerManager stack) =>
        IsFull(stack) ? new AutoPlayPlan(AutoPlayGoal.Trash) : new AutoPlayPlan(AutoPlayGoal.Gather, null, null);

    private bool WorthBuying(Trader merchant)
    {
        var level = merchant.CurrentSupply;
        if (level == null || level.requestedMaterials.Count == 0) return false;
        return !level.isBoost || !_boughtTimed.Contains(merchant);
    }

    /// <summary>What is carried pays every missing item of the trader's current level.</summary>
    private static bool Covered(Trader trader, PlayerManager stack)
    {
        var level = trader.CurrentSupply;
        if (level == null) return false;
        foreach (var line in level.requestedMaterials)
            if (Count(stack, line.materialType) < line.requestedAmount - line.currentAmount) return false;
        return true;
    }

    /// <summary>The open or locked workbench whose recipe makes the material.</summary>
    private static Trader? BenchMaking(MaterialType material, ReadOnlySpan<Trader> traders)
    {
        foreach (var t in traders)
        {
            if (t.outputType != OutputType.Material || t.isSourceArea || !t.isActiveAndEnabled || t.supplyList.Count < 2) continue;
            var recipe = t.supplyList[1];
            if (recipe.outputMaterials.Count > 0 && recipe.outputMaterials[0].materialType == material && recipe.requestedMaterials.Count > 0) return t;
        }
        return null;
    }

    private bool HasReachableSource(MaterialType material)
    {
        foreach (var s in _survey!.sources)
            if (s.isActiveAndEnabled && Yields(s, material) && _reachable(s)) return true;
        return false;
    }

    /// <summary>The locked area nearest to a source of the material: unlocking it is what lets the walk in.</summary>
    private Trader? LockedAreaFor(MaterialType material, ReadOnlySpan<Trader> traders)
    {
        Trader? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in _survey!.sources)
        {
            if (!Yields(s, material)) continue;
            foreach (var t in traders)
            {
                if (!t.isSourceArea || t.isUnlocked || !t.isActiveAndEnabled) continue;
                var d = Vector3.DistanceSquared(t.transform.position, s.transform.position);
                if (d < bestDistance) { bestDistance = d; best = t; }
            }
        }
        return best;
    }

    /// <summary>The source drops the material; any source does when no material is named.</summary>
    public static bool Yields(SourceType source, MaterialType? material) =>
        material == null || (source.myRawMaterial?.GetComponent<RawMaterial>() is { } raw && raw.materialType == material);

    public static int Count(PlayerManager stack, MaterialType material) => stack.Count(material);

    public static bool IsFull(PlayerManager stack) => stack.FreeSlots() == 0;
}
