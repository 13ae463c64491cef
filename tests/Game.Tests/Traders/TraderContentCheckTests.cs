/*
 * Checks that a scene whose traders, huts or player break the content rules is refused at load,
 * with a message naming the file and the JSON path of the break. A test writes scenes/Broken.json
 * through WriteScene, then LoadProblems reads the build list, loads scene 0 and returns the
 * problems carried by the ContentException. The expected paths follow the order of objects in the
 * written JSON, so moving an object changes them. Other tests load valid scenes the same way, to
 * show that the rules do not refuse playable content.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Traders;

/// <summary>Scenes that break the traders' rules fail at load with the file and JSON path of every break.</summary>
public sealed class TraderContentCheckTests : GameTestBase
{
    public TraderContentCheckTests()
    {
        // The switch to a copy comes before the first write, because build.json and
        // scenes/Broken.json are written under Host.ContentRoot. With "Broken" as the only entry
        // in the build list, index 0 is the scene under test.
        UseContentCopy(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(Host.ContentRoot, "build.json"), """[ "Broken" ]""");
    }

    /// <summary>
    /// The objects are pasted between the array brackets as they stand. Several callers end with a
    /// comma and still expect to load, so the loader has to accept a trailing comma.
    /// </summary>
    private static void WriteScene(string objects) =>
        File.WriteAllText(Path.Combine(Host.ContentRoot, "scenes", "Broken.json"), "{ \"name\": \"Broken\", \"objects\": [" + objects + "] }");

    private static string[] LoadProblems()
    {
        // The build list is read from disk before loading, so a build.json rewritten by the test
        // takes effect. A scene that loads without a ContentException fails here.
        Host.SetBuildList(Host.LoadBuildList());
        return Assert.Throws<ContentException>(() => Host.LoadSceneNow(0)).Problems.ToArray();
    }

    /// <summary>
    /// The material is put in with string.Replace. string.Format would trip over the JSON's own
    /// braces.
    /// </summary>
    private const string Line = """{ "materialType": "{0}", "requestedAmount": 2, "itemIcon": { "icon": "x" } }""";

    /// <summary>
    /// Lines("Log", "Stone") gives a JSON array of two request lines asking for 2 of each. Names
    /// are not checked here, which lets a test pass an invalid one such as "Wood".
    /// </summary>
    private static string Lines(params string[] materials) => "[" + string.Join(", ", materials.Select(m => Line.Replace("{0}", m))) + "]";

    /// <summary>
    /// A valid workbench level, 2 Log in and 2 Plank out, for objects that should fail on something
    /// other than their recipe.
    /// </summary>
    private static string Recipe => """{ "requestedMaterials": """ + Lines("Log") + """, "outputMaterials": """ + Lines("Plank") + " }";

    [Fact]
    public void Every_broken_rule_is_reported_with_its_path()
    {
        WriteScene($$"""
            { "template": "Carpenter", "name": "TooMuch", "components": [ { "type": "Trader", "isUnlocked": false, "currentSupplyLevel": 0,
                "supplyList": [ { "requestedMaterials": {{Lines("Log", "Stone", "Log", "Wool")}} }, {{Recipe}} ] } ] },
            { "template": "Carpenter", "name": "NoRecipe", "components": [ { "type": "Trader", "supplyList": [ { "requestedMaterials": {{Lines("Log")}} } ] } ] },
            { "template": "Carpenter", "name": "NoTemplate", "components": [ { "type": "Trader", "tradeMaterials": [] } ] },
            { "template": "Carpenter", "name": "PicksItselfUp", "components": [ { "type": "Trader", "tradeMaterials": [ { "matType": "Plank", "matObject": { "template": "Plank" } } ] } ] },
            { "name": "Bare", "components": [ { "type": "Trader", "isUnlocked": true, "currentSupplyLevel": 1,
                "supplyList": [ { }, {{Recipe}} ], "tradeMaterials": [ { "matType": "Plank", "matObject": { "template": "MadePlank" } } ] } ] },
            { "name": "Merchant", "components": [ { "type": "Trader", "outputType": "Boost", "isUnlocked": true, "currentSupplyLevel": 1, "traderGetPos": { "ref": "#merchant" },
                "supplyList": [ { }, { "requestedMaterials": [] } ], "merchantTopPopup": { "ref": "#flat" } } ],
              "children": [ { "id": "flat", "name": "Flat" } ], "id": "merchant" },
            { "name": "House", "components": [ { "type": "Trader", "outputType": "HousePiece", "isUnlocked": true, "housePopup": { "ref": "#housePopup" },
                "decorationPopup": { "ref": "#choice" }, "traderGetPos": { "ref": "#house" }, "workbenchCharacters": { "ref": "#builders" },
                "workbenchParticles": { "ref": "#dust" }, "houseNewParticle": { "ref": "#newPiece" },
                "supplyList": [ { "requestedMaterials": {{Lines("Plank")}}, "decorationItemInfo": [ { "pieceToUnlock": { "ref": "#roof" } }, { } ] } ] } ],
              "id": "house",
              "children": [
                { "template": "HousePopup", "id": "housePopup" },
                { "id": "roof", "name": "Roof" },
                { "id": "builders", "name": "Builders", "children": [ { "name": "Builder" } ] },
                { "id": "dust", "name": "Dust", "children": [ { "name": "Puff" } ] },
                { "id": "newPiece", "name": "NewPiece", "components": [ { "type": "ParticleEffect" } ] },
                { "template": "ChoicePanel", "id": "choice" } ] },
            { "name": "Gate", "components": [ { "type": "Trader", "isSourceArea": true, "unlockPopup": { "ref": "#gatePopup" }, "traderGetPos": { "ref": "#gate" },
                "supplyList": [ { "requestedMaterials": {{Lines("Stone", "Log")}} } ], "traderObjectsToOpen": [ { "ref": "#fence" } ] } ],
              "id": "gate",
              "children": [ { "id": "fence", "name": "Fence" }, { "template": "MerchantTopPopup", "id": "gatePopup" } ] },
            """);

        var problems = LoadProblems();

        (string Path, string Says)[] expected =
        [
            ("$.objects[0].components[0].supplyList[0].requestedMaterials", "1 to 3 request lines"),
            ("$.objects[0].components[0].supplyList[0].requestedMaterials[2].materialType", "Log is already asked for by line 0"),
            ("$.objects[1].components[0].supplyList", "level 1 is its recipe"),
            ("$.objects[2].components[0].tradeMaterials", "no output template makes it"),
            ("$.objects[3].components[0].tradeMaterials[0].matObject", "would pick itself up"),
            ("$.objects[4].components[0].enterStackPos", "enter stack"),
            ("$.objects[4].components[0].outputStackPos", "output stack"),
            ("$.objects[4].components[0].convertingPos", "works an item"),
            ("$.objects[5].components[0].supplyList[1].requestedMaterials", "not 0"),
            ("$.objects[5].components[0].merchantTopPopup", "needs a slot group at child 0"),
            ("$.objects[5].components[0].merchantBottomPopup", "bottom popup"),
            ("$.objects[6].components[0].supplyList[0].decorationItemInfo", "one variant per choice button (3), not 2"),
            ("$.objects[6].components[0].supplyList[0].decorationItemInfo[1].pieceToUnlock", "names the house piece"),
            ("$.objects[7].components[0].traderObjectsToOpen", "needs two objects, not 1"),
        ];
        // The lookups below only prove that the expected problems are present. Comparing the
        // counts catches extra ones, and the joined text shows what was actually reported.
        Assert.True(expected.Length == problems.Length, string.Join("\n", problems));
        // The colon after the path matters: without it, the path ending in requestedMaterials
        // would also match the problem at requestedMaterials[2].materialType.
        foreach (var (path, says) in expected)
            Assert.Contains(problems, p => p.StartsWith($"scenes/Broken.json: {path}: ", StringComparison.Ordinal) && p.Contains(says, StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_that_is_not_a_material_kind_is_refused_by_the_loader()
    {
        WriteScene($$"""
            { "template": "Carpenter", "components": [ { "type": "Trader", "supplyList": [ { }, { "requestedMaterials": {{Lines("Wood")}}, "outputMaterials": {{Lines("Plank")}} } ] } ] },
            """);

        // Exactly one problem is expected, so an unreadable material name must not set off further
        // complaints from the trader rules about the same line.
        var problem = Assert.Single(LoadProblems());
        Assert.StartsWith("scenes/Broken.json: $.objects[0].components[0].supplyList[1].requestedMaterials[0].materialType: 'Wood' is not a MaterialType", problem);
    }

    [Fact]
    public void Workbenches_locked_or_open_keep_the_rules_and_load()
    {
        // Only the smelter overrides its template, to start locked at level 0. The others load
        // with their template's own values, so this also checks that those templates keep the
        // rules.
        WriteScene("""
            { "template": "Carpenter", "name": "Open", "position": [-8, 0, 0] },
            { "template": "Smelter", "name": "Locked", "position": [0, 0, 0], "components": [ { "type": "Trader", "isUnlocked": false, "currentSupplyLevel": 0 } ] },
            { "template": "Spinner", "name": "Spinner", "position": [8, 0, 0] },
            { "template": "Glassworks", "name": "Glassworks", "position": [16, 0, 0] },
            """);
        Host.SetBuildList(Host.LoadBuildList());
        var scene = Host.LoadSceneNow(0);
        // The popups are read after one frame, which gives the traders a chance to set which of
        // them is showing.
        Host.Step(1);

        var locked = scene.Roots.Single(r => r.name == "Locked").GetComponent<Trader>()!;
        Assert.True(locked.unlockPopup!.activeSelf);
        Assert.False(locked.convertPopup!.activeSelf);
        // The smelter's price has a single line, so the row laid out for one line, child 0, is the
        // one switched on.
        var row = locked.unlockPopup.transform.GetChild(0);
        Assert.True(row.gameObject.activeSelf);
        Assert.Equal("0/6", row.GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text);
        var open = scene.Roots.Single(r => r.name == "Open").GetComponent<Trader>()!;
        Assert.False(open.unlockPopup!.activeSelf);
        Assert.True(open.convertPopup!.activeSelf);
    }

    [Fact]
    public void A_hut_whose_job_names_no_trader_or_a_material_its_target_never_asks_for_is_refused_with_its_path()
    {
        // The hut named Missing breaks two rules with one mistake: "#nope" cannot be resolved, and
        // the job is then left without a target. Nobody omits the target and gets only the second
        // problem. WrongBench fails on its source, since the carpenter does not make Log. In
        // Levels, level 1 gives speed where it has to hire, and level 2 is timed, which huts may
        // not have.
        WriteScene("""
            { "template": "Carpenter", "id": "bench", "name": "Bench" },
            { "template": "HelperHut", "name": "Missing", "components": [ { "type": "HelperHut", "job": { "material": "Log", "target": { "ref": "#nope" } } } ] },
            { "template": "HelperHut", "name": "Nobody", "components": [ { "type": "HelperHut", "job": { "material": "Log" } } ] },
            { "template": "HelperHut", "name": "WrongMaterial", "components": [ { "type": "HelperHut", "job": { "material": "Stone", "target": { "ref": "#bench" } } } ] },
            { "template": "HelperHut", "name": "WrongBench", "components": [ { "type": "HelperHut", "helperTemplate": { "template": "Porter" },
                "job": { "kind": "Carry", "material": "Log", "from": { "ref": "#bench" }, "target": { "ref": "#bench" } } } ] },
            { "template": "HelperHut", "name": "Levels", "components": [ { "type": "Trader", "supplyList": [ { },
                { "requestedMaterials": [ { "materialType": "Log", "requestedAmount": 2, "itemIcon": { "icon": "log" } } ], "boostType": "moveSpeed", "boostAmount": 1 },
                { "requestedMaterials": [ { "materialType": "Log", "requestedAmount": 2, "itemIcon": { "icon": "log" } } ], "hiresHelper": true, "isBoost": true, "boostDuration": 5 } ] },
                { "type": "HelperHut", "job": { "material": "Log", "target": { "ref": "#bench" } } } ] },
            """);

        var problems = LoadProblems();

        (string Object, string Path, string Says)[] expected =
        [
            ("$.objects[1]", "job.target.ref", "'nope'"),
            ("$.objects[1]", "job.target", "names the trader"),
            ("$.objects[2]", "job.target", "names the trader"),
            ("$.objects[3]", "job.material", "never asks for Stone"),
            ("$.objects[4]", "job.from", "does not make Log"),
            ("$.objects[5]", "supplyList[1].hiresHelper", "first level hires"),
            ("$.objects[5]", "supplyList[2].isBoost", "no timed levels"),
        ];
        Assert.True(expected.Length == problems.Length, string.Join("\n", problems));
        // Object and field are matched separately, so the test does not depend on the component
        // index between them. For WrongMaterial the message has to start with $.objects[3]. and
        // contain .job.material: somewhere after it.
        foreach (var (obj, path, says) in expected)
            Assert.Contains(problems, p => p.StartsWith($"scenes/Broken.json: {obj}.", StringComparison.Ordinal)
                && p.Contains($".{path}: ", StringComparison.Ordinal) && p.Contains(says, StringComparison.Ordinal));
    }

    /// <summary>
    /// A merchant level with a price of one Log. The amount stays open as {0} and is filled in as
    /// raw JSON text, so forms such as 3e9 reach the loader unchanged.
    /// </summary>
    private const string Capacity = """{ "requestedMaterials": [ { "materialType": "Log", "requestedAmount": 1, "itemIcon": { "icon": "log" } } ], "boostType": "playerCapacity", "boostAmount": {0} }""";

    /// <summary>
    /// The leading empty level takes index 0, so the first amount belongs to supplyList[1] and the
    /// second to supplyList[2].
    /// </summary>
    private static string CapacityLevels(params string[] amounts) => "[ { }, " + string.Join(", ", amounts.Select(a => Capacity.Replace("{0}", a))) + " ]";

    /// <summary>
    /// Each row replaces a few Trader fields of a working template and breaks one rule. Capacity is
    /// checked as a running sum: 2e9 passes at level 1, but a second 2e9 makes 4,000,000,000, more
    /// than an int can hold, so level 2 is the one reported. The negative pair does the same below
    /// the lower limit, while 3e9 is refused on its own.
    /// </summary>
    [Theory]
    [InlineData("Carpenter", """ "supplyList": [ { }, { "requestedMaterials": [ { "materialType": "Log", "requestedAmount": 0 } ], "outputMaterials": [ { "materialType": "Plank", "requestedAmount": 1 } ] } ] """,
        "supplyList[1].requestedMaterials[0].requestedAmount", "at least one item, not 0")]
    [InlineData("MerchantStall", """ "supplyList": [ { }, { "requestedMaterials": [ { "materialType": "Log", "requestedAmount": -2 } ] } ] """,
        "supplyList[1].requestedMaterials[0].requestedAmount", "at least one item, not -2")]
    [InlineData("MerchantStall", """ "supplyList": [ { }, { "requestedMaterials": [ { "materialType": "Log", "requestedAmount": 2, "currentAmount": -1 } ] } ] """,
        "supplyList[1].requestedMaterials[0].currentAmount", "0 to the requested 2, not -1")]
    [InlineData("MerchantStall", """ "supplyList": [ { }, { "requestedMaterials": [ { "materialType": "Log", "requestedAmount": 2, "currentAmount": 3 } ] } ] """,
        "supplyList[1].requestedMaterials[0].currentAmount", "0 to the requested 2, not 3")]
    [InlineData("Carpenter", """ "currentSupplyLevel": 0 """, "currentSupplyLevel", "recipe, level 1, not level 0")]
    [InlineData("Smelter", """ "isUnlocked": false, "currentSupplyLevel": 2 """, "currentSupplyLevel", "level 0, first; not level 2")]
    [InlineData("MerchantStall", """ "currentSupplyLevel": 9 """, "currentSupplyLevel", "(0 to 3), not 9")]
    [InlineData("HouseSite", """ "supplyList": [] """, "supplyList", "at least one house piece")]
    [InlineData("HouseSite", """ "isUnlocked": false, "supplyList": [ { "requestedMaterials": [ { "materialType": "Log", "requestedAmount": 2 } ] } ] """,
        "supplyList", "needs a house piece after it; it has 1 levels")]
    [InlineData("MerchantStall", """ "supplyList": {CAPACITY:3e9} """, "supplyList[1].boostAmount", "not 3E+09")]
    [InlineData("MerchantStall", """ "supplyList": {CAPACITY:2e9,2e9} """, "supplyList[2].boostAmount", "add 4000000000 slots")]
    [InlineData("MerchantStall", """ "supplyList": {CAPACITY:-2e9,-2e9} """, "supplyList[2].boostAmount", "add -4000000000 slots")]
    [InlineData("MerchantStall", """ "traderGetPos": null """, "traderGetPos", "delivered items fly into this point")]
    [InlineData("MerchantStall", """ "enterStackPos": { "ref": "#it/GetPos" } """, "enterStackPos", "only a workbench has stacks")]
    [InlineData("Carpenter", """ "stackMaxCapacity": 0 """, "stackMaxCapacity", "at least one item each, not 0")]
    [InlineData("HouseSite", """ "houseNewParticle": null """, "houseNewParticle", "a built piece appears with this burst")]
    public void A_table_that_loads_but_cannot_be_played_is_refused_with_its_path(string template, string fields, string path, string says)
    {
        // Attribute arguments must be constants, so a row cannot call CapacityLevels. It writes a
        // token such as {CAPACITY:2e9,2e9} instead, which is expanded here; rows without the token
        // pass through untouched.
        var capacity = System.Text.RegularExpressions.Regex.Match(fields, @"\{CAPACITY:([^}]*)\}");
        if (capacity.Success) fields = fields.Replace(capacity.Value, CapacityLevels(capacity.Groups[1].Value.Split(',')));
        // The id is needed by the row whose enterStackPos refers to "#it/GetPos", a child of this
        // same object.
        WriteScene($$"""{ "template": "{{template}}", "id": "it", "components": [ { "type": "Trader", {{fields}} } ] },""");

        // A second problem would mean that the row breaks more than the rule it names, or that one
        // break is reported twice.
        var problem = Assert.Single(LoadProblems());
        Assert.StartsWith($"scenes/Broken.json: $.objects[0].components[0].{path}: ", problem);
        // Assert.True is given the problem as its message, so a failing row prints the text the
        // loader produced.
        Assert.True(problem.Contains(says, StringComparison.Ordinal), problem);
    }

    [Fact]
    public void A_stall_and_a_house_site_that_start_locked_load_and_show_their_price()
    {
        // Starting locked is allowed when the level is 0. The stall has to set that level itself,
        // while the house site changes only isUnlocked and keeps its template's level.
        WriteScene("""
            { "template": "MerchantStall", "name": "Stall", "position": [-6, 0, 0], "components": [ { "type": "Trader", "isUnlocked": false, "currentSupplyLevel": 0 } ] },
            { "template": "HouseSite", "name": "Site", "position": [6, 0, 0], "components": [ { "type": "Trader", "isUnlocked": false } ] },
            """);
        Host.SetBuildList(Host.LoadBuildList());
        var scene = Host.LoadSceneNow(0);
        Host.Step(1);

        var stall = scene.Roots.Single(r => r.name == "Stall").GetComponent<Trader>()!;
        var site = scene.Roots.Single(r => r.name == "Site").GetComponent<Trader>()!;
        // Reads slot group 0, slot 0, then child 1, the amount text. A locked stall shows its
        // price in the top popup it also uses when open, and the house site does so in its house
        // popup.
        Assert.Equal("0/3", stall.merchantTopPopup!.transform.GetChild(0).GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text);
        Assert.Equal("0/4", site.housePopup!.transform.GetChild(0).GetChild(0).GetChild(1).gameObject.GetComponent<TextField>()!.text);
        // Loading without an exception is not enough: an error logged during the load or the first
        // frame also fails the test.
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_game_scene_without_the_player_is_refused_and_with_it_loads()
    {
        File.WriteAllText(Path.Combine(Host.ContentRoot, "build.json"), """[ "Broken", "Broken", "Broken", "Broken" ]""");
        const string managers = """{ "name": "Managers", "components": [ { "type": "SceneSystem", "sceneType": "Game" }, { "type": "PreferenceManager" } ] },""";
        WriteScene(managers + """{ "name": "Stand-in", "components": [ { "type": "PlayerAttack" } ] },""");

        var problem = Assert.Single(LoadProblems());
        Assert.StartsWith("scenes/Broken.json: $.objects[0].components[0].sceneType: ", problem);
        Assert.Contains("no PlayerManager, PlayerMovementJoystickExample", problem, StringComparison.Ordinal);

        // The managers stay the same and only the player changes, which ties the refusal above to
        // the missing player. The load is the assertion here: a ContentException would fail the
        // test.
        WriteScene(managers + """{ "template": "Player" },""");
        Host.LoadSceneNow(0);
    }

    [Fact]
    public void A_house_site_in_a_scene_whose_player_has_no_house_camera_is_refused()
    {
        // Both templates are used unchanged. The path stops at $.objects[1], the house site,
        // although the missing houseCam belongs to the player's PlayerManager.
        WriteScene("""{ "template": "Player" }, { "template": "HouseSite" },""");
        var problem = Assert.Single(LoadProblems());
        Assert.StartsWith("scenes/Broken.json: $.objects[1]: ", problem);
        Assert.Contains("needs its houseCam", problem, StringComparison.Ordinal);

        // The override sets houseCam on the PlayerManager of the player's Body child. The camera
        // object stands last in the list, so the reference also has to resolve to an object
        // defined after it.
        WriteScene("""{ "template": "Player", "overrides": { "Body": [ { "type": "PlayerManager", "houseCam": { "ref": "#cam" } } ] } }, { "template": "HouseSite" }, { "id": "cam", "name": "HouseCam" },""");
        Host.LoadSceneNow(0);
    }
}
