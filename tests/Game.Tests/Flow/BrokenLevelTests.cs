/*
 * Checks that a level which breaks a game rule is refused with a message that points at the exact
 * place. Break edits a Trader in a copied scene file and returns the JSON path of that entry;
 * LoadProblems then loads the scene and returns the problems of the ContentException. Tests build
 * the expected text from the returned path, so they don't depend on where the object stands in the
 * file. The edit has to be written before the load, which reads the scene by its place in the
 * build list.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

/// <summary>
/// Copies of the real levels with one game rule broken by hand, as a level designer might: the
/// level refuses to load and names the file and the JSON path of the break.
/// </summary>
public sealed class BrokenLevelTests : GameTestBase
{
    /// <summary>
    /// Lets the parser accept comments and trailing commas in the level files, which it would
    /// otherwise reject.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The test class is built anew for each test, so the edits of one test land in a copy of its
    /// own and not in the real levels.
    /// </summary>
    public BrokenLevelTests() => UseContentCopy();

    /// <summary>
    /// The icon name is the material in lower case: Stone asks for the icon "stone".
    /// </summary>
    private static JsonNode Line(string material, int amount) =>
        JsonNode.Parse($$"""{ "materialType": "{{material}}", "requestedAmount": {{amount}}, "itemIcon": { "icon": "{{material.ToLowerInvariant()}}" } }""")!;

    /// <summary>Edits the Trader entry of the named object of a level file; returns that entry's JSON path.</summary>
    private static string Break(string scene, string objectName, Action<JsonObject> edit)
    {
        var path = Path.Combine(Host.ContentRoot, "scenes", scene + ".json");
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)!;
        var objects = json["objects"]!.AsArray();
        // The positions found here and below become the path: object 4 with its Trader at
        // component 1 gives $.objects[4].components[1].
        var index = objects.ToList().FindIndex(o => (string?)o!["name"] == objectName);
        Assert.True(index >= 0, $"{scene} has no object {objectName}");
        var components = objects[index]!["components"]!.AsArray();
        var at = components.ToList().FindIndex(c => (string?)c!["type"] == "Trader");
        edit(components[at]!.AsObject());
        File.WriteAllText(path, json.ToJsonString());
        return $"$.objects[{index}].components[{at}]";
    }

    private static string[] LoadProblems(string scene)
    {
        var build = Host.LoadBuildList();
        Host.SetBuildList(build);
        var index = build.ToList().FindIndex(s => s.Name == scene);
        // Throws fails the test if the scene loads or if another exception type comes out.
        return Assert.Throws<ContentException>(() => Host.LoadSceneNow(index)).Problems.ToArray();
    }

    [Fact]
    public void A_pasture_whose_paddock_asks_four_things_and_opens_no_gate_names_both_breaks()
    {
        var paddock = Break("Pasture", "Paddock", trader =>
        {
            // Three lines on top of what the paddock already asks go over the limit of three; the
            // emptied list is the second, separate break.
            var lines = trader["supplyList"]![0]!["requestedMaterials"]!.AsArray();
            lines.Add(Line("Stone", 2));
            lines.Add(Line("Wool", 2));
            lines.Add(Line("Plank", 2));
            trader["traderObjectsToOpen"] = new JsonArray();
        });

        var problems = LoadProblems("Pasture");

        // Both breaks must come out of one load, so checking does not stop at the first.
        Assert.Equal(2, problems.Length);
        Assert.Contains(problems, p => p.StartsWith($"scenes/Pasture.json: {paddock}.supplyList[0].requestedMaterials: ", StringComparison.Ordinal) && p.Contains("1 to 3 request lines", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith($"scenes/Pasture.json: {paddock}.traderObjectsToOpen: ", StringComparison.Ordinal) && p.Contains("needs two objects, not 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cove_whose_window_piece_offers_two_variants_for_three_buttons_is_refused()
    {
        var house = Break("Cove", "HouseSite", trader =>
        {
            var windows = trader["supplyList"]!.AsArray().Single(l => (string?)l!["pieceName"] == "WINDOWS")!;
            // Takes away the third variant, which leaves two for three buttons.
            windows["decorationItemInfo"]!.AsArray().RemoveAt(2);
        });

        var problem = Assert.Single(LoadProblems("Cove"));

        Assert.StartsWith($"scenes/Cove.json: {house}.supplyList[3].decorationItemInfo: ", problem, StringComparison.Ordinal);
        Assert.Contains("one variant per choice button (3), not 2", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_meadow_whose_smelter_asks_for_stone_twice_is_refused()
    {
        // The new line lands at index 1, behind the stone line at index 0, and the message must
        // name the later one.
        var smelter = Break("Meadow", "Smelter", trader => trader["supplyList"]![0]!["requestedMaterials"]!.AsArray().Add(Line("Stone", 4)));

        var problem = Assert.Single(LoadProblems("Meadow"));

        Assert.StartsWith($"scenes/Meadow.json: {smelter}.supplyList[0].requestedMaterials[1].materialType: ", problem, StringComparison.Ordinal);
        Assert.Contains("Stone is already asked for by line 0", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Shows that the refusals above come from the edits and not from the copies themselves.
    /// </summary>
    [Fact]
    public void The_unbroken_copies_load()
    {
        var build = Host.LoadBuildList();
        Host.SetBuildList(build);
        foreach (var scene in new[] { "Meadow", "Pasture", "Cove" })
            Host.LoadSceneNow(build.ToList().FindIndex(s => s.Name == scene));
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }
}
