/*
 * Loads the levels of the build list and checks them as a player would meet them: what can be
 * walked to, what can be paid for, and what each level adds. LoadLevel and LoadNamed bring up a
 * scene, after which Traders and Sources search whatever scene is active, so a level must be
 * loaded before those helpers are used. Reachable floods the ground from the player's start, and
 * TouchesVolume and NearReachable judge its cells. Areas are opened by switching their two objects
 * by hand, without paying.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

/// <summary>
/// Every level of the build list, loaded alone from its real file: it loads without a content
/// problem, its ground lets the character reach what it must, and its sources can pay for what
/// its traders ask within a few regrowths.
/// </summary>
public sealed class LevelContentTests : GameTestBase
{
    /// <summary>
    /// Radius of the circle that must fit on the ground at a spot for the character to stand there.
    /// </summary>
    private const float Body = 0.4f;
    /// <summary>
    /// Distance between neighbouring grid points of the walk search. A smaller value finds narrower
    /// ways but tests more points.
    /// </summary>
    private const float Cell = 0.5f;
    // How many regrowths of every source a level may need at most.
    private const int FewRegrowths = 3;

    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var build = Host.LoadBuildList();
        // The index passed on is the place in the full build list, so skipping the scenes that are
        // not levels does not shift it.
        for (var i = 0; i < build.Count; i++)
            if (build[i].Name is not ("Logo" or "Loading" or "Showcase")) data.Add(i, build[i].Name);
        return data;
    }

    /// <summary>
    /// Sets the list, loads the scene and gives it three frames, so errors logged in the first
    /// frames fail the test as well as those from loading.
    /// </summary>
    private void LoadLevel(int index)
    {
        Host.SetBuildList(Host.LoadBuildList());
        Host.LoadSceneNow(index);
        Host.Step(3);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_loads_alone_with_its_player_cameras_ui_and_a_house_to_win_it(int index, string name)
    {
        LoadLevel(index);

        Assert.Equal(name, SceneManager.activeScene!.name);
        Assert.NotNull(PlayerManager.Instance);
        Assert.NotNull(UIManager.instance);
        Assert.NotNull(Camera.main!.gameObject.GetComponent<CameraBrain>()!.activeCamera);
        Assert.Contains(SceneManager.activeScene.Roots, r => r.tag == PlayerManager.TrashTag);
        // Exactly one trader may build the house, since the level is won through it.
        Assert.Single(Traders(), t => t.outputType == OutputType.HousePiece);
        var start = Flat(PlayerManager.Instance!.transform.position);
        Assert.True(OnWalkableGround(start), $"the player starts off the walkable ground at {start}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_trader_can_be_walked_to_and_every_source_once_the_areas_are_open(int index, string name)
    {
        LoadLevel(index);
        var start = Flat(PlayerManager.Instance!.transform.position);

        // The first flood runs with the areas as the level starts them; it has to be taken before
        // the loop below opens them.
        var closed = Reachable(start);
        // A gate is paid from outside; a bench or hut may stand beyond one, reached once it is open.
        foreach (var area in Traders().Where(t => t.isSourceArea))
            Assert.True(TouchesVolume(closed, area), $"{name}: nobody can stand in {area.name}'s volume");
        // Traders already reached need no second check, so just those out of reach are kept for
        // the flood with the areas open.
        var beyond = Traders().Where(t => !t.isSourceArea && !TouchesVolume(closed, t)).ToList();
        var fenced = Sources().Where(s => !NearReachable(closed, s)).ToList();
        foreach (var area in Traders().Where(t => t.isSourceArea))
        {
            // Opening an area hides its first object and shows its second, the same pair the level
            // lists for the trader.
            area.traderObjectsToOpen[0].SetActive(false);
            area.traderObjectsToOpen[1].SetActive(true);
        }
        Host.Step(2);

        var open = Reachable(start);
        foreach (var trader in beyond)
            Assert.True(TouchesVolume(open, trader), $"{name}: nobody can stand in {trader.name}'s volume, even with every area open");
        foreach (var source in Sources())
            Assert.True(NearReachable(open, source), $"{name}: {source.name} cannot be reached");
        // A locked area must have kept at least one source out of reach in the first flood;
        // otherwise its fence closes nothing off.
        if (Traders().Any(t => t.isSourceArea && !t.isUnlocked))
            Assert.NotEmpty(fenced);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_sources_pay_for_everything_the_level_asks_within_a_few_regrowths(int index, string name)
    {
        LoadLevel(index);

        // Made materials count as the raw material their workbench takes, one for one.
        var rawOf = Enum.GetValues<MaterialType>().ToDictionary(m => m, m => m);
        // Level 0 of a workbench is its opening price and level 1 its recipe. A bench turning Log
        // into Plank maps Plank to Log, so 5 planks asked for count as 5 logs. The mapping goes
        // one step back, not through a chain of benches.
        foreach (var bench in Traders().Where(t => t.outputType == OutputType.Material && !t.isSourceArea))
            rawOf[bench.supplyList[1].outputMaterials[0].materialType] = bench.supplyList[1].requestedMaterials[0].materialType;

        var perRegrowth = new Dictionary<MaterialType, int>();
        foreach (var source in Sources())
        {
            var material = source.myRawMaterial!.GetComponent<RawMaterial>()!.materialType;
            // A source gives its output amount for each point of health: 2 a hit with 3 health
            // makes 6 per regrowth. Sources of the same material add up.
            perRegrowth[material] = perRegrowth.GetValueOrDefault(material) + source.outputSourceAmount * source.maxHealth;
        }

        // Adds up what all traders ask, counted in raw materials, so a plank for the house and a
        // log for a gate draw on the same supply.
        var needs = new Dictionary<MaterialType, int>();
        foreach (var trader in Traders())
            foreach (var level in LevelsPaidOnce(trader))
                foreach (var line in level.requestedMaterials)
                    needs[rawOf[line.materialType]] = needs.GetValueOrDefault(rawOf[line.materialType]) + line.requestedAmount;

        foreach (var (material, need) in needs)
        {
            // A material without a source gives 0 here and fails the next check, which also keeps
            // the division in the later message from dividing by zero.
            var supply = perRegrowth.GetValueOrDefault(material);
            Assert.True(supply > 0, $"{name} asks for {need} {material} but nothing in it gives {material}");
            // With 20 per regrowth a level may ask for up to 60.
            Assert.True(need <= FewRegrowths * supply, $"{name} needs {need} {material}, {need / (float)supply:0.0} regrowths of its sources ({supply} each)");
        }
    }

    private static void LoadNamed(string name)
    {
        var build = Host.LoadBuildList();
        Host.SetBuildList(build);
        Host.LoadSceneNow(build.ToList().FindIndex(s => s.Name == name));
        Host.Step(2);
    }

    /// <summary>
    /// Finds the one workbench with this recipe and fails if there is none or more than one, so a
    /// bare call to it is already a check.
    /// </summary>
    private static Trader Bench(MaterialType input, MaterialType output) =>
        Assert.Single(Traders(), t => t.outputType == OutputType.Material && !t.isSourceArea
            && t.supplyList[1].requestedMaterials[0].materialType == input && t.supplyList[1].outputMaterials[0].materialType == output);

    /// <summary>
    /// Each row gives the level, the kind of source inside its area, a material in the area's
    /// price, the least number of house pieces, and materials the house must ask for.
    /// </summary>
    [Theory]
    [InlineData("Meadow", SourceType.sourceType.Stone, MaterialType.Log, 3, new[] { MaterialType.Plank, MaterialType.Stone, MaterialType.Metal })]
    [InlineData("Pasture", SourceType.sourceType.Sheep, MaterialType.Log, 4, new[] { MaterialType.Cotton })]
    [InlineData("Cove", SourceType.sourceType.Crystal, MaterialType.Plank, 5, new[] { MaterialType.Glass })]
    [InlineData("River", SourceType.sourceType.Stone, MaterialType.Plank, 5, new[] { MaterialType.Plank, MaterialType.Stone, MaterialType.Metal })]
    public void Each_level_adds_its_own_paid_area_and_builds_its_own_house(string name, SourceType.sourceType fenced, MaterialType price, int pieces, MaterialType[] houseAsks)
    {
        LoadNamed(name);

        var area = Assert.Single(Traders(), t => t.isSourceArea);
        Assert.False(area.isUnlocked);
        Assert.Contains(area.supplyList[0].requestedMaterials, l => l.materialType == price);
        // Looks at the sources placed under the area's own object; they must all be of the one
        // expected kind.
        var inside = area.GetComponentsInChildren<SourceType>().Select(s => s.currentSourceType).Distinct();
        Assert.Equal([fenced], inside);
        var house = Assert.Single(Traders(), t => t.outputType == OutputType.HousePiece);
        Assert.True(house.supplyList.Count >= pieces, $"{house.supplyList.Count} pieces");
        var asked = house.supplyList.SelectMany(l => l.requestedMaterials).Select(l => l.materialType).ToHashSet();
        // Superset takes the required set first and passes when the house asks for at least those;
        // further materials are allowed.
        Assert.Superset(houseAsks.ToHashSet(), asked);
    }

    [Fact]
    public void The_meadow_locks_its_carpenter_and_smelter_and_its_stall_sells_speed_ending_in_a_burst_sold_again_and_again()
    {
        LoadNamed("Meadow");

        Assert.False(Bench(MaterialType.Log, MaterialType.Plank).isUnlocked);
        Assert.False(Bench(MaterialType.Stone, MaterialType.Metal).isUnlocked);
        Assert.DoesNotContain(Sources(), s => s.currentSourceType is SourceType.sourceType.Sheep or SourceType.sourceType.Crystal);
        // The meadow has one stall, and its last level must be a timed boost, not a lasting
        // upgrade.
        var stall = Assert.Single(Merchants());
        Assert.Equal(BoostType.moveSpeed, Kind(stall));
        Assert.True(stall.supplyList[^1].isBoost, $"{stall.name} ends in a permanent upgrade");
    }

    [Fact]
    public void The_pasture_spins_wool_and_its_stalls_sell_reach_and_room()
    {
        LoadNamed("Pasture");

        Bench(MaterialType.Wool, MaterialType.Cotton);
        Assert.Superset(new HashSet<BoostType> { BoostType.attackRange, BoostType.playerCapacity }, Merchants().Select(Kind).ToHashSet());
    }

    [Fact]
    public void The_river_has_no_way_north_until_its_bridge_is_paid_and_its_stones_lie_across_it()
    {
        LoadNamed("River");

        var crossing = Assert.Single(Traders(), t => t.isSourceArea);
        var start = Flat(PlayerManager.Instance!.transform.position);
        var stones = Sources().Where(s => s.currentSourceType == SourceType.sourceType.Stone).ToList();
        Assert.NotEmpty(stones);
        // The walk search before the bridge is paid must reach none of the stones.
        var south = Reachable(start);
        Assert.All(stones, s => Assert.False(NearReachable(south, s), $"{s.name} is reachable before the bridge"));
        // The stones must also lie more than 3 units beyond the crossing along Z, so it is the
        // river that keeps them out of reach.
        Assert.All(stones, s => Assert.True(s.transform.position.Z > crossing.transform.position.Z + 3f));

        crossing.traderObjectsToOpen[0].SetActive(false);
        crossing.traderObjectsToOpen[1].SetActive(true);
        Host.Step(2);
        var both = Reachable(start);
        Assert.All(stones, s => Assert.True(NearReachable(both, s), $"{s.name} is not reachable over the bridge"));
    }

    [Fact]
    public void The_workshop_has_all_four_workbenches_each_beside_its_own_source_and_a_house_that_needs_them_all()
    {
        LoadNamed("Workshop");

        var benches = new[]
        {
            (Bench(MaterialType.Log, MaterialType.Plank), SourceType.sourceType.Tree),
            (Bench(MaterialType.Stone, MaterialType.Metal), SourceType.sourceType.Stone),
            (Bench(MaterialType.Wool, MaterialType.Cotton), SourceType.sourceType.Sheep),
            (Bench(MaterialType.Crystal, MaterialType.Glass), SourceType.sourceType.Crystal),
        };
        foreach (var (bench, kind) in benches)
        {
            // Nearest in a straight line between the two positions, whatever stands between them.
            var nearest = Sources().MinBy(s => Vector3.Distance(s.transform.position, bench.transform.position))!;
            Assert.True(nearest.currentSourceType == kind, $"{bench.name}'s nearest source is a {nearest.currentSourceType}");
        }
        var house = Assert.Single(Traders(), t => t.outputType == OutputType.HousePiece);
        var asked = house.supplyList.SelectMany(l => l.requestedMaterials).Select(l => l.materialType).ToHashSet();
        Assert.Superset(new HashSet<MaterialType> { MaterialType.Plank, MaterialType.Metal, MaterialType.Cotton, MaterialType.Glass }, asked);
    }

    [Fact]
    public void The_village_builds_the_biggest_house_of_the_course_with_several_helpers_at_work()
    {
        var build = Host.LoadBuildList();
        var pieces = new Dictionary<string, int>();
        // Loads the levels one after another and notes how many pieces each house has; loading a
        // scene replaces what the searches find, so the count is kept by name.
        foreach (var name in build.Select(s => s.Name).Where(n => n is not ("Logo" or "Loading" or "Showcase")))
        {
            LoadNamed(name);
            pieces[name] = Assert.Single(Traders(), t => t.outputType == OutputType.HousePiece).supplyList.Count;
        }
        // The loop ends on the last level of the list, so the village is loaded again before its
        // huts are counted.
        LoadNamed("Village");

        Assert.Equal(6, pieces["Village"]);
        Assert.All(pieces.Where(p => p.Key != "Village"), p => Assert.True(p.Value < 6, $"{p.Key} has {p.Value} pieces"));
        Assert.True(SceneObject.FindObjectsOfType<HelperHut>().Length >= 3, "several huts");
        // The village must be the second entry from the end of the build list.
        Assert.Equal("Village", build[^2].Name);
    }

    [Fact]
    public void The_cove_melts_crystal_into_the_glass_of_its_windows_and_its_stalls_sell_every_kind()
    {
        LoadNamed("Cove");

        Bench(MaterialType.Crystal, MaterialType.Glass);
        // The two sets must be equal, so a new kind of boost fails this test until a stall in the
        // cove sells it.
        Assert.Equal(Enum.GetValues<BoostType>().ToHashSet(), Merchants().Select(Kind).ToHashSet());
        var windows = Assert.Single(SceneObject.FindObjectsOfType<Trader>().Single(t => t.outputType == OutputType.HousePiece).supplyList, l => l.pieceName == "WINDOWS");
        Assert.Equal([MaterialType.Glass], windows.requestedMaterials.Select(l => l.materialType));
    }

    // The meadow sells one lasting step only, so the orchard stands in for it.
    [Theory]
    [InlineData("Pasture")]
    [InlineData("Orchard")]
    [InlineData("Cove")]
    [InlineData("River")]
    [InlineData("Workshop")]
    [InlineData("Village")]
    public void A_stalls_permanent_upgrades_cost_more_one_after_another(string name)
    {
        LoadNamed(name);

        var permanent = 0;
        foreach (var stall in Merchants())
        {
            // Leaves out the opening price and the timed boosts; an upgrade's price is the sum of
            // all its request lines, whatever the materials.
            var prices = stall.supplyList.Skip(1).Where(l => !l.isBoost).Select(l => l.requestedMaterials.Sum(r => r.requestedAmount)).ToList();
            permanent += prices.Count;
            // Each price must be above the one before: 10, 15, 20 passes, 10, 10 does not. The
            // total below is counted over all the level's stalls.
            for (var i = 1; i < prices.Count; i++)
                Assert.True(prices[i] > prices[i - 1], $"{name}'s {stall.name} upgrade {i + 1} costs {prices[i]}, not more than {prices[i - 1]}");
        }
        Assert.True(permanent >= 2, $"{name} sells {permanent} permanent upgrades");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_stall_is_its_kinds_merchant_template_with_only_the_prices_its_level_sets(int index, string name)
    {
        LoadLevel(index);

        foreach (var stall in Traders().Where(t => t.outputType == OutputType.Boost))
        {
            var template = TemplateOf(Kind(stall));
            // Equal counts come first, so the same index can be used in both lists.
            Assert.Equal(template.supplyList.Count, stall.supplyList.Count);
            for (var i = 0; i < stall.supplyList.Count; i++)
            {
                var (own, given) = (stall.supplyList[i], template.supplyList[i]);
                // Compares everything about a level but its requested materials, the one thing a
                // level file may change.
                Assert.True((own.boostType, own.boostAmount, own.isBoost, own.boostDuration, own.upgradeIcon) == (given.boostType, given.boostAmount, given.isBoost, given.boostDuration, given.upgradeIcon),
                    $"{name}'s {stall.name} level {i} is not its template's but for the price");
            }
        }
    }

    /// <summary>
    /// Speed, attack speed and reach have cases of their own; any other kind gets the capacity
    /// template, so a new kind needs a line here.
    /// </summary>
    private static Trader TemplateOf(BoostType kind) => Host.LoadTemplate(kind switch
    {
        BoostType.moveSpeed => "SpeedMerchant",
        BoostType.attackSpeed => "AttackSpeedMerchant",
        BoostType.attackRange => "ReachMerchant",
        _ => "CapacityMerchant",
    }).GetComponent<Trader>()!;

    /// <summary>
    /// Fails on a level without stalls, so that the loops over its result cannot pass by checking
    /// nothing.
    /// </summary>
    private static List<Trader> Merchants()
    {
        var stalls = Traders().Where(t => t.outputType == OutputType.Boost).ToList();
        Assert.NotEmpty(stalls);
        return stalls;
    }

    /// <summary>The one kind of upgrade a stall sells: every level after its opening price sells it.</summary>
    private static BoostType Kind(Trader stall) => Assert.Single(stall.supplyList.Skip(1).Select(l => l.boostType).Distinct());

    /// <summary>The levels a player pays for once on the way to the win: every timed level once, a workbench's recipe never.</summary>
    private static IEnumerable<Supply> LevelsPaidOnce(Trader trader)
    {
        // An unlocked trader starts at its current level, since earlier ones are behind it; a
        // locked one starts at its opening price, level 0.
        var first = trader.isUnlocked ? trader.currentSupplyLevel : 0;
        var last = trader.outputType switch
        {
            OutputType.Material => trader.isUnlocked ? -1 : 0,
            _ => trader.supplyList.Count - 1,
        };
        for (var level = first; level <= last; level++) yield return trader.supplyList[level];
    }

    private static List<Trader> Traders() => SceneObject.FindObjectsOfType<Trader>(false).ToList();

    private static List<SourceType> Sources() => SceneObject.FindObjectsOfType<SourceType>(false).ToList();

    /// <summary>
    /// Drops the height: the world's Z becomes the Y of the flat point, which is why Y stands for Z
    /// in the checks below.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static bool OnWalkableGround(Vector2 p) =>
        SceneObject.FindObjectsOfType<WalkableArea>(false).Any(a =>
        {
            var c = Flat(a.transform.position) + a.center;
            // Being inside one area is enough, edges included: a size of 10 reaches 5 to each side
            // of the centre.
            var half = a.size / 2f;
            return MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Y - c.Y) <= half.Y;
        });

    /// <summary>
    /// The centre must be on walkable ground and a circle of radius Body there must be unblocked;
    /// the circle may hang over the ground's edge.
    /// </summary>
    private static bool Free(Vector2 p) =>
        OnWalkableGround(p) && !Physics.GroundCircleBlocked(p, Body, 0f, 2f, PlayerManager.Instance!.transform.root);

    /// <summary>The cell centres a character of the player's size can walk to from the start, on a half-unit grid.</summary>
    private static List<Vector2> Reachable(Vector2 start)
    {
        // A blocked start would make the results of the search meaningless, so it fails at once.
        Assert.True(Free(start), $"the start {start} is blocked");
        // Cells are whole steps from the start: (2, -1) lies 1 unit along X and -0.5 along Z from
        // it.
        var seen = new HashSet<(int, int)> { (0, 0) };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue((0, 0));
        var cells = new List<Vector2>();
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            cells.Add(start + new Vector2(x, z) * Cell);
            // Four neighbours and no diagonals, so the path cannot slip between two blocked cells
            // that touch at a corner.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var next = (x + dx, z + dz);
                // A cell is marked when first seen, blocked or not, so its ground is tested a
                // single time.
                if (!seen.Add(next)) continue;
                // Blocked cells are not queued, so the search never goes on from them; it ends
                // because the walkable ground has an end.
                if (Free(start + new Vector2(next.Item1, next.Item2) * Cell)) queue.Enqueue(next);
            }
        }
        return cells;
    }

    private static bool TouchesVolume(List<Vector2> cells, Trader trader)
    {
        // The trader must have a trigger collider, or First throws. One cell centre inside its
        // bounds, seen from above, is enough.
        var volume = trader.GetComponents<Collider>().First(c => c.isTrigger);
        var b = volume.bounds;
        return cells.Any(c => c.X >= b.min.X && c.X <= b.max.X && c.Y >= b.min.Z && c.Y <= b.max.Z);
    }

    private static bool NearReachable(List<Vector2> cells, SourceType source)
    {
        var at = Flat(source.transform.position);
        // A reached cell less than 1.6 units away counts, so nobody has to stand on the source's
        // own spot.
        return cells.Any(c => Vector2.Distance(c, at) < 1.6f);
    }
}
