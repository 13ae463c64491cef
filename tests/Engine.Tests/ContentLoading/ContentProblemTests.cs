/*
 * Checks the reports for faulty content: each mistake must appear as a problem with its file, JSON
 * path and reason, and a scene with mistakes must not load at all. The constructor writes a good
 * scene along with templates and assets, some of them faulty on purpose. Most tests then write
 * scenes/Bad.json, call UseBuildList, and expect Host.LoadSceneNow(1) to throw a ContentException
 * whose Problems they compare. The last tests cover the build list and direct lookups through
 * Content, which report in the same way without a scene.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.ContentLoading;

public sealed class ContentProblemTests : ContentFolder
{
    /// <summary>
    /// The faulty templates and assets do no harm by lying here, since they are reported only when
    /// something names them. The good scene can therefore load beside them.
    /// </summary>
    public ContentProblemTests()
    {
        // Bad is listed before its file exists. A test has to write scenes/Bad.json before it
        // calls UseBuildList, or the build list itself fails with a missing scene.
        Write("build.json", """[ "Good", "Bad" ]""");
        Write("scenes/Good.json", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Farmer" } ] } ] }""");
        // A template's root may go without a name, unlike an object in a scene. Its file name is
        // what references use.
        Write("templates/Cow.json", """{ "components": [ { "type": "Cow" } ], "children": [ { "name": "Head" } ] }""");
        Write("templates/Broken.json", """{ "name": "Broken", "components": [ { "type": "Cow", "udder": 3 } ] }""");
        Write("templates/Loop.json", """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""");
        // Cow holds a list of legs, which is what makes pooling its copies a mistake.
        Write("templates/Herd.json", """{ "name": "Herd", "pool": true, "components": [ { "type": "Cow" } ] }""");
        Write("assets/Autumn.json", """{ "type": "Harvest", "crop": "Pumpkin" }""");
        Write("assets/Drizzle.json", """{ "type": "Weather", "rain": 0.5 }""");
        Write("assets/Soggy.json", """{ "type": "Weather", "rain": "lots" }""");
    }


    [Fact]
    public void Every_mistake_of_a_file_is_reported_and_nothing_loads()
    {
        // Three mistakes spread over two objects, so the check must carry on after the first one.
        // The Cow instance is correct: its override adds a Bell to Head, which has none in the
        // template, and must not be reported.
        Write("scenes/Bad.json", """
            {
              "objects": [
                { "name": "A", "components": [ { "type": "Farmer", "harvest": { "asset": "Autumn" }, "speeed": 2 } ] },
                { "name": "B", "components": [ { "type": "Farmer", "favourite": "Turnip" }, { "type": "Tractor" } ] },
                { "template": "Cow", "overrides": { "Head": [ { "type": "Bell", "volume": 1 } ] } },
              ]
            }
            """);
        UseBuildList();
        // A good scene is loaded first, so that there is something to stay active when the second
        // load fails.
        var good = Host.LoadSceneNow(0);

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(1));

        Assert.Equal(3, error.Problems.Count);
        string[] expected =
        [
            "scenes/Bad.json: $.objects[0].components[0].speeed: unknown field 'speeed' on Farmer",
            "scenes/Bad.json: $.objects[1].components[0].favourite: 'Turnip' is not a Crop; expected one of Wheat, Carrot, Pumpkin",
            "scenes/Bad.json: $.objects[1].components[1].type: unknown component type 'Tractor'",
        ];
        // Only the start of each problem is compared, and in no fixed order, so a message may say
        // more after it.
        foreach (var line in expected)
            Assert.Contains(error.Problems, p => p.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains(error.Problems[2], error.Message, StringComparison.Ordinal);

        // Nothing of the bad file woke, the asset it named was not enabled, the old scene stays.
        Assert.Same(good, SceneManager.activeScene);
        Assert.True(good.Roots[0].IsAlive());
        // This one is the Keeper of the good scene; the farmers of the bad scene never woke.
        Assert.Equal(1, Farmer.Awakened);
        Assert.Equal(0, Bell.Awakened);
        Assert.Equal(0, Harvest.Enabled);
        // The failed load did not spoil the asset: asking for it directly now enables it, once.
        Assert.Equal(1, Content.Asset<Harvest>("Autumn").EnableCalls);
    }

    /// <summary>
    /// Each row is one object with a single mistake, and the start of the problem it must give,
    /// without the file name. Numbers are quoted as they are written in the file, so 1e9 is
    /// reported as 1e9. For a reference the path ends in the key that failed, such as hand.ref, and
    /// for a list it includes the element's index.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "speed": "fast" } ] }""",
        "$.objects[0].components[0].speed: expected a number, got the string \"fast\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "carry": 2.5 } ] }""",
        "$.objects[0].components[0].carry: expected an integer, got the number 2.5")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "home": [1, 2] } ] }""",
        "$.objects[0].components[0].home: expected an array of 3 numbers, got an array")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "shirt": "#12345" } ] }""",
        "$.objects[0].components[0].shirt: '#12345' is not a colour")]
    [InlineData("""{ "template": "Cow", "id": "c", "components": [ { "type": "Farmer", "hand": { "ref": "#c/Tail" } } ] }""",
        "$.objects[0].components[0].hand.ref: '#c' has no child 'Tail'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "hand": { "ref": "#nobody/Head" } } ] }""",
        "$.objects[0].components[0].hand.ref: nothing in this file has the id 'nobody'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "hand": { "ref": "#nobody" } } ] }""",
        "$.objects[0].components[0].hand.ref: nothing in this file has the id 'nobody'")]
    [InlineData("""{ "id": "a", "name": "A", "components": [ { "type": "Farmer", "barn": { "ref": "#a" } } ] }""",
        "$.objects[0].components[0].barn.ref: '#a' has no Barn component")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "crops": [ "Wheat", 3 ] } ] }""",
        "$.objects[0].components[0].crops[1]: expected a Crop name, got the number 3")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "schedule": { "wake": 1, "sleep": 2 } } ] }""",
        "$.objects[0].components[0].schedule.sleep: unknown field 'sleep' on Schedule")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Horse" } } ] }""",
        "$.objects[0].components[0].cowTemplate.template: no template 'Horse'")]
    [InlineData("""{ "template": "Horse" }""", "$.objects[0].template: no template 'Horse'")]
    [InlineData("""{ "template": "Cow", "overrides": { "Tail": [ { "type": "Bell" } ] } }""", "$.objects[0].overrides.Tail: the template has no child 'Tail'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "harvest": { "asset": "Spring" } } ] }""",
        "$.objects[0].components[0].harvest.asset: no data asset 'Spring'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "harvest": { "asset": "Drizzle" } } ] }""",
        "$.objects[0].components[0].harvest.asset: data asset 'Drizzle' is a Weather, not a Harvest")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Scarecrow" } ] }""",
        "$.objects[0].components[0].type: ambiguous component type 'Scarecrow'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Tool", "enabled": 1 } ] }""",
        "$.objects[0].components[0].enabled: expected true or false, got the number 1")]
    [InlineData("""{ "name": "A", "compnents": [] }""", "$.objects[0].compnents: unknown key 'compnents'")]
    [InlineData("""{ "tag": "Player" }""", "$.objects[0]: an object needs a name")]
    [InlineData("""{ "id": "x", "name": "A", "children": [ { "id": "x", "name": "B" } ] }""", "$.objects[0].children[0].id: id 'x' is already used at $.objects[0].id")]
    [InlineData("""{ "name": "A", "pool": "yes" }""", "$.objects[0].pool: expected true, false or a number of copies to make ahead from 0 to 1000, got the string \"yes\"")]
    [InlineData("""{ "name": "A", "pool": -1 }""", "$.objects[0].pool: expected true, false or a number of copies to make ahead from 0 to 1000, got the number -1")]
    [InlineData("""{ "name": "A", "pool": 2.5 }""", "$.objects[0].pool: expected true, false or a number of copies to make ahead from 0 to 1000, got the number 2.5")]
    [InlineData("""{ "name": "A", "pool": 1e9 }""", "$.objects[0].pool: expected true, false or a number of copies to make ahead from 0 to 1000, got the number 1e9")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "pool": 4 } ] }""", "$.objects[0].children[0].pool: only a root object's copies are pooled")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "pool": true } ] }""", "$.objects[0].children[0].pool: only a root object's copies are pooled")]
    public void Mistake_is_reported_with_its_path(string badObject, string expected)
    {
        // The object lands at index 0 of the array, so every expected path starts with
        // $.objects[0].
        Write("scenes/Bad.json", $$"""{ "objects": [ {{badObject}} ] }""");
        UseBuildList();

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(1));

        // One mistake must give exactly one problem, with no follow-on errors from the same spot.
        var problem = Assert.Single(error.Problems);
        Assert.StartsWith("scenes/Bad.json: " + expected, problem, StringComparison.Ordinal);
        // Nothing was loaded before, so a failed load must leave no scene active.
        Assert.Null(SceneManager.activeScene);
    }

    /// <summary>
    /// The scene itself is correct here and only leads to the faulty file. The expected text
    /// therefore starts with that file's name, and its path is counted from that file's own root.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Broken" } } ] }""",
        "templates/Broken.json: $.components[0].udder: unknown field 'udder' on Cow")]
    [InlineData("""{ "template": "Loop" }""", "templates/Loop.json: $.children[0].template: template 'Loop' contains itself")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "harvest": { "asset": "Soggy" } } ] }""",
        "assets/Soggy.json: $.rain: expected a number, got the string \"lots\"")]
    // A reused cow would keep the legs list the last one left it.
    [InlineData("""{ "name": "A", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Herd" } } ] }""",
        "templates/Herd.json: $.pool: copies of this object cannot be pooled: Cow.legs on 'Herd' holds a List`1")]
    public void Mistake_in_a_referenced_file_names_that_file(string badObject, string expected)
    {
        Write("scenes/Bad.json", $$"""{ "objects": [ {{badObject}} ] }""");
        UseBuildList();

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(1));

        // The scene adds no second problem for having named a faulty file.
        Assert.StartsWith(expected, Assert.Single(error.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void Syntax_error_names_the_line()
    {
        // Written with escapes so that the line breaks are exact. The comma missing after "A" is
        // on the third line, and the message must say so.
        Write("scenes/Bad.json", "{\n  \"objects\": [\n    { \"name\": \"A\" \"tag\": \"B\" }\n  ]\n}\n");
        UseBuildList();

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(1));

        Assert.StartsWith("scenes/Bad.json: $: JSON syntax error at line 3, column", Assert.Single(error.Problems), StringComparison.Ordinal);
    }

    /// <summary>
    /// Good exists, so only the entries at 1 and 2 are at fault: a name without a file, and a
    /// number where a scene is expected. Both come from one call, in the order of the list.
    /// </summary>
    [Fact]
    public void Build_list_reports_missing_scenes()
    {
        Write("build.json", """[ "Good", "Nowhere", 4 ]""");

        var error = Assert.Throws<ContentException>(Host.LoadBuildList);

        Assert.Equal(2, error.Problems.Count);
        Assert.StartsWith("build.json: $[1]: no scene 'Nowhere'", error.Problems[0], StringComparison.Ordinal);
        Assert.StartsWith("build.json: $[2]: expected a scene file name", error.Problems[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Content.Template and Content.Asset throw the same exception as a scene load. A missing
    /// template is reported under the path templates/Horse.json, even though there is no such file,
    /// and a wrong type is reported at the asset's type key.
    /// </summary>
    [Fact]
    public void Direct_lookups_report_missing_files_and_wrong_types()
    {
        var missing = Assert.Throws<ContentException>(() => Content.Template("Horse"));
        var wrongType = Assert.Throws<ContentException>(() => Content.Asset<Weather>("Autumn"));
        var asset = Content.Asset<Weather>("Drizzle");

        Assert.StartsWith("templates/Horse.json: $: no template 'Horse'", Assert.Single(missing.Problems), StringComparison.Ordinal);
        Assert.StartsWith("assets/Autumn.json: $.type: data asset 'Autumn' is a Harvest, not a Weather", Assert.Single(wrongType.Problems), StringComparison.Ordinal);
        Assert.Equal(0.5f, asset.rain);
        // Asking for Autumn as a Weather fails before the asset is enabled.
        Assert.Equal(0, Harvest.Enabled);
    }

    /// <summary>
    /// Ids belong to objects in a scene or template. An asset file has none, so its next field
    /// accepts only an asset reference, and the message shows the form it expects.
    /// </summary>
    [Fact]
    public void Object_references_need_a_file_with_objects()
    {
        Write("assets/Lost.json", """{ "type": "Harvest", "next": { "ref": "#a" } }""");

        var error = Assert.Throws<ContentException>(() => Content.Asset<Harvest>("Lost"));

        Assert.StartsWith("assets/Lost.json: $.next: expected {\"asset\": \"Name\"}, got an object", Assert.Single(error.Problems), StringComparison.Ordinal);
    }
}
