/*
 * Puts a small play scene into an exact state, asks the planner for one decision, and compares the
 * plan it returns. The planner only decides here: between decisions the test itself changes locks,
 * supply levels and stacks, standing in for what the player would have done. The scene has to be
 * loaded before traders or carried items are added, since both go through the active scene or its
 * player. One planner serves a whole test, so a later decision may rest on what an earlier one
 * saw.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Autoplay;

/// <summary>The built-in player's decisions on small levels built in code: a house, a carpenter, an area, a merchant.</summary>
public sealed class PlayPlannerTests : GameTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so what the planner remembers
    /// lasts through one test and never reaches the next.
    /// </summary>
    private readonly PlayPlanner _planner = new();

    private static PlayerManager Stack => PlayerManager.Instance!;

    /// <summary>
    /// Called without lines it gives a level that asks for nothing, which the merchant test uses as
    /// its first level.
    /// </summary>
    private static Supply Level(params (MaterialType Material, int Amount)[] lines)
    {
        var level = new Supply();
        foreach (var (m, n) in lines) level.requestedMaterials.Add(new RequestedRawMaterial { materialType = m, requestedAmount = n });
        return level;
    }

    private static Trader AddTrader(string name, Vector3 at, OutputType type, bool unlocked, params Supply[] levels)
    {
        var obj = SceneManager.activeScene!.CreateObject(name);
        obj.transform.position = at;
        var t = obj.AddComponent<Trader>();
        t.outputType = type;
        t.isUnlocked = unlocked;
        // An unlocked bench starts past its first level, which is the price of unlocking: the
        // carpenter then stands at index 1, its recipe. A house starts at index 0 even when
        // unlocked, because its first level is already a piece to build.
        t.currentSupplyLevel = unlocked && type == OutputType.Material ? 1 : 0;
        t.supplyList.AddRange(levels);
        return t;
    }

    /// <summary>
    /// Level 0 is the unlock price of two logs; level 1 is the recipe that turns one log into one
    /// plank.
    /// </summary>
    private static Trader Carpenter(bool unlocked)
    {
        var recipe = Level((MaterialType.Log, 1));
        recipe.outputMaterials.Add(new RequestedRawMaterial { materialType = MaterialType.Plank, requestedAmount = 1 });
        return AddTrader("Carpenter", new Vector3(5, 0, 0), OutputType.Material, unlocked, Level((MaterialType.Log, 2)), recipe);
    }

    /// <summary>
    /// Items go straight onto the player's stack. The template is looked up by the enum value's
    /// name, so a material can be carried only if the content has a template of that name.
    /// </summary>
    private static void Carry(MaterialType material, int count)
    {
        var template = Content.Template(material.ToString());
        for (var i = 0; i < count; i++) Stack.StackAnItem(SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    private AutoPlayPlan Decide() => _planner.Decide(Stack);

    private void Setup()
    {
        PlayScene.Load();
        Spawn("TreeSource", new Vector3(-4, 0, 3));
        Spawn("StoneSource", new Vector3(4, 0, 6));
    }

    /// <summary>
    /// The need is followed backwards: the house wants planks, planks come from the carpenter, and
    /// the carpenter is locked until it gets two logs. So the first plan is to gather logs, and the
    /// next to deliver them to the carpenter, not the house.
    /// </summary>
    [Fact]
    public void A_house_of_planks_behind_a_locked_carpenter_is_worked_back_to_front()
    {
        Setup();
        var house = AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Plank, 3)));
        var carpenter = Carpenter(unlocked: false);

        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Gather, null, MaterialType.Log), Decide());
        Carry(MaterialType.Log, 2);
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Deliver, carpenter), Decide());

        // Unlocking by hand leaves the two logs on the stack. Three planks need three logs, so it
        // still gathers, and the third log tips the plan to the workbench.
        carpenter.isUnlocked = true;
        carpenter.currentSupplyLevel = 1;
        Assert.Equal(AutoPlayGoal.Gather, Decide().goal);
        Carry(MaterialType.Log, 1);
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Workbench, carpenter, MaterialType.Plank), Decide());

        // The logs are cleared first, so the three planks that cover the house's level are all it
        // carries.
        Stack.rawMatStackList.Clear();
        Carry(MaterialType.Plank, 3);
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Deliver, house), Decide());
    }

    /// <summary>
    /// One plank of the three is ready and no log is carried, so fetching has to win over
    /// gathering. A bare object on the output list is enough to count as waiting output.
    /// </summary>
    [Fact]
    public void Output_waiting_on_a_bench_is_fetched_before_gathering_more_input()
    {
        Setup();
        AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Plank, 3)));
        var carpenter = Carpenter(unlocked: true);
        carpenter.outputStackList.Add(SceneManager.activeScene!.CreateObject("Plank"));

        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Workbench, carpenter, MaterialType.Plank), Decide());
    }

    [Fact]
    public void Logs_picked_up_on_the_way_send_it_to_a_bench_whose_planks_cover_the_rest()
    {
        Setup();
        AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Plank, 4)));
        var carpenter = Carpenter(unlocked: true);
        Carry(MaterialType.Log, 1);
        // One log makes one plank, short of the four asked for. With three planks waiting at the
        // bench the sum is 3 + 1 = 4, and the same single log is then worth taking there.
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Gather, null, MaterialType.Log), Decide());

        for (var i = 0; i < 3; i++) carpenter.outputStackList.Add(SceneManager.activeScene!.CreateObject("Plank"));
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Workbench, carpenter, MaterialType.Plank), Decide());
    }

    [Fact]
    public void At_the_bench_with_its_input_a_stack_filled_by_the_first_plank_stays_to_hand_in_the_rest()
    {
        Setup();
        var house = AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Plank, 6)));
        var carpenter = Carpenter(unlocked: true);
        Carry(MaterialType.Plank, 1);
        Carry(MaterialType.Log, Stack.stackCapacity - 1);
        // A separate planner answers for the player away from the bench, so this decision leaves
        // no memory in the one asked next. The stack is the same full one both times; only the
        // interaction flag differs.
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Deliver, house), new PlayPlanner().Decide(Stack));

        carpenter.isPlayerInteracting = true;
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Workbench, carpenter, MaterialType.Plank), Decide());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stack_mostly_of_what_nothing_asks_for_now_is_emptied_before_gathering_more(bool mostly)
    {
        Setup();
        AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Log, 8)), Level((MaterialType.Wool, 8)));
        // The wool is for the house's next piece, not the one it builds now.
        Carry(MaterialType.Wool, Stack.stackCapacity / 2 + (mostly ? 1 : 0));

        Assert.Equal(mostly ? AutoPlayGoal.Trash : AutoPlayGoal.Gather, Decide().goal);
    }

    [Fact]
    public void Stones_walled_in_by_a_locked_area_send_it_to_pay_the_area_in_logs()
    {
        PlayScene.Load();
        Spawn("TreeSource", new Vector3(-4, 0, 3));
        Spawn("StoneSource", new Vector3(8, 0, 8));
        // Four walls, each 5 long, close a square from 5.5 to 10.5 on both axes around the stone
        // at (8, 8). The gate trader at z 4 stands outside it, so it can be reached and paid.
        foreach (var (x, z, w, d) in new[] { (8f, 5.5f, 5f, 0.3f), (8f, 10.5f, 5f, 0.3f), (5.5f, 8f, 0.3f, 5f), (10.5f, 8f, 0.3f, 5f) })
        {
            var wall = SceneManager.activeScene!.CreateObject("Fence");
            wall.transform.position = new Vector3(x, 1, z);
            wall.AddComponent<BoxCollider>().size = new Vector3(w, 2, d);
        }
        var walker = PlayerMovementJoystickExample.Instance!._agent!;
        AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Stone, 2)));
        var quarry = AddTrader("Quarry Gate", new Vector3(8, 0, 4), OutputType.Material, false, Level((MaterialType.Log, 3)));
        quarry.isSourceArea = true;
        Host.Step(1);
        var grid = RouteGrid.Build(walker);
        // The planner asks this of a source to learn whether the walker can get to it, comparing X
        // and Z on the map drawn above. The stone is cut off, so the house's need turns into the
        // area's price of three logs.
        _planner.UseReachability(s => grid.Connected(new Vector2(walker.transform.position.X, walker.transform.position.Z), new Vector2(s.transform.position.X, s.transform.position.Z)));

        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Gather, null, MaterialType.Log), Decide());
        Carry(MaterialType.Log, 3);
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Deliver, quarry), Decide());
    }

    [Fact]
    public void A_merchant_is_paid_when_the_stack_covers_its_price_and_a_timed_boost_only_once()
    {
        Setup();
        AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Plank, 3)));
        Carpenter(unlocked: true);
        var timed = Level((MaterialType.Log, 2));
        timed.isBoost = true;
        // Level 0 asks for nothing and level 1 is the timed boost for two logs, so one log is too
        // few and the second makes the sale.
        var merchant = AddTrader("Merchant", new Vector3(-5, 0, -2), OutputType.Boost, true, Level(), timed);
        merchant.currentSupplyLevel = 1;

        Carry(MaterialType.Log, 1);
        Assert.NotEqual(merchant, Decide().trader);
        Carry(MaterialType.Log, 1);
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Deliver, merchant), Decide());

        // Granted: the merchant wraps back to the same timed level, which is not bought again.
        merchant.currentSupplyLevel = 0;
        // The plan itself is not checked; the call lets the planner see the merchant on level 0
        // before it returns to level 1.
        Decide();
        merchant.currentSupplyLevel = 1;
        // The two logs are still on the stack, so the price is covered and lack of logs cannot be
        // why the merchant is passed over.
        Assert.NotEqual(merchant, Decide().trader);
    }

    [Fact]
    public void A_full_stack_of_nothing_useful_is_emptied_all_the_way_in_the_trash()
    {
        Setup();
        AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Stone, 3)));
        Carry(MaterialType.Wool, Stack.stackCapacity);

        Assert.Equal(AutoPlayGoal.Trash, Decide().goal);
        // One wool is left, so the stack is no longer full. The goal must stay on the trash until
        // the stack is empty, and only then turn to the stone.
        Stack.rawMatStackList.RemoveRange(1, Stack.rawMatStackList.Count - 1);
        Assert.Equal(AutoPlayGoal.Trash, Decide().goal);
        Stack.rawMatStackList.Clear();
        Assert.Equal(new AutoPlayPlan(AutoPlayGoal.Gather, null, MaterialType.Stone), Decide());
    }

    [Fact]
    public void A_finished_house_leaves_nothing_to_do()
    {
        Setup();
        var house = AddTrader("House", new Vector3(0, 0, -6), OutputType.HousePiece, true, Level((MaterialType.Stone, 3)));
        // The house has a single level, so index 1 lies past the end of its list and means it is
        // finished.
        house.currentSupplyLevel = 1;

        Assert.Equal(AutoPlayGoal.None, Decide().goal);
    }
}
