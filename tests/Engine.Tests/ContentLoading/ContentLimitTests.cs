/*
 * Checks that content which loops or grows past its limits is refused when a scene loads, with one
 * problem naming the file and JSON path at fault. Tests write templates into the temporary content
 * root first, because loading the scene is what reads them. Most then pass one object's JSON to
 * LoadProblems, which wraps it in a scene, loads it and returns the problems. TemplateChain
 * generates deep nesting sized from ContentLimits.MaxNesting, so that two tests land above the
 * limit and one just below it.
 */
using System.Globalization;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.ContentLoading;

/// <summary>Content that would recurse or blow up at play is refused at load with its file and path.</summary>
public sealed class ContentLimitTests : ContentFolder
{
    /// <summary>
    /// Makes the given JSON the only scene in the build list, expects its load to throw, and hands
    /// back the problems. The text goes between the brackets of the objects array, so it must be
    /// one object or several with commas between them. It also requires that no scene is active
    /// afterwards, so a test must not load a good scene before calling it.
    /// </summary>
    private static string[] LoadProblems(string sceneObjects)
    {
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON.
        Write("scenes/Bad.json", $$"""{ "objects": [ {{sceneObjects}} ] }""");
        Write("build.json", """[ "Bad" ]""");
        UseBuildList();
        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(0));
        Assert.Null(SceneManager.activeScene);
        return error.Problems.ToArray();
    }

    /// <summary>
    /// Each row holds the JSON of Sower, Seed and Sprout, then the expected problem. The problem
    /// belongs to the file whose reference closes the loop: with Sower -&gt; Seed -&gt; Sower that
    /// is Seed.json, not the Sower.json where the walk began. The rows mix references from children
    /// with references from component fields, since both count as steps of a loop.
    /// </summary>
    public static TheoryData<string, string, string, string> Loops() => new()
    {
        // A template whose component names it: a copy that makes copies of itself never ends.
        { """{ "name": "Sower", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Sower" } } ] }""", "", "",
            "templates/Sower.json: $.components[0].cowTemplate.template: template 'Sower' contains itself" },
        { """{ "name": "Sower", "children": [ { "template": "Seed" } ] }""", """{ "name": "Seed", "children": [ { "template": "Sower" } ] }""", "",
            "templates/Seed.json: $.children[0].template: template 'Sower' reaches itself through Sower -> Seed -> Sower" },
        { """{ "name": "Sower", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Seed" } } ] }""",
            """{ "name": "Seed", "children": [ { "template": "Sprout" } ] }""",
            """{ "name": "Sprout", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Sower" } } ] }""",
            "templates/Sprout.json: $.components[0].cowTemplate.template: template 'Sower' reaches itself through Sower -> Seed -> Sprout -> Sower" },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_template_that_reaches_itself_by_any_path_is_refused(string sower, string seed, string sprout, string expected)
    {
        Write("templates/Sower.json", sower);
        // A row that needs fewer templates leaves the text empty, and no file is written for it.
        if (seed.Length > 0) Write("templates/Seed.json", seed);
        if (sprout.Length > 0) Write("templates/Sprout.json", sprout);

        var problems = LoadProblems("""{ "name": "Field", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Sower" } } ] }""");

        Assert.Equal(expected, Assert.Single(problems));
    }

    /// <summary>
    /// The first list element is harmless and the second closes the loop, so the reported path has
    /// to carry the index herd[1].
    /// </summary>
    [Fact]
    public void A_template_that_reaches_itself_through_a_list_of_templates_is_refused()
    {
        Write("templates/Herd.json", """{ "name": "Herd", "components": [ { "type": "Drover", "herd": [ { "template": "Calf" }, { "template": "Herd" } ] } ] }""");
        Write("templates/Calf.json", """{ "name": "Calf" }""");

        var problems = LoadProblems("""{ "template": "Herd" }""");

        Assert.Equal("templates/Herd.json: $.components[0].herd[1].template: template 'Herd' contains itself", Assert.Single(problems));
    }

    /// <summary>T0 holds T1, which holds T2, and so on; each template a few objects deep of its own.</summary>
    private static void TemplateChain(int templates, int ownDepth)
    {
        // The last template holds a plain Leaf object instead of a reference, which ends the
        // chain.
        for (var i = 0; i < templates; i++)
        {
            var inner = i + 1 < templates ? $$"""{ "template": "T{{(i + 1).ToString(CultureInfo.InvariantCulture)}}" }""" : """{ "name": "Leaf" }""";
            // Wraps the reference in ownDepth - 1 Part objects. With ownDepth 4 a template adds
            // its root and three Parts, four levels, and the next template's root takes the place
            // of the reference. The whole chain is therefore templates * ownDepth + 1 objects
            // deep, counting the Leaf.
            for (var d = 1; d < ownDepth; d++) inner = $$"""{ "name": "Part", "children": [ {{inner}} ] }""";
            Write($"templates/T{i.ToString(CultureInfo.InvariantCulture)}.json", $$"""{ "name": "T", "children": [ {{inner}} ] }""");
        }
    }

    [Fact]
    public void Templates_nested_past_the_limit_are_refused_not_a_stack_overflow()
    {
        // With ownDepth 1 each template directly holds the next, so the number of nested templates
        // is what passes the limit.
        TemplateChain(ContentLimits.MaxNesting + 50, ownDepth: 1);

        var problem = Assert.Single(LoadProblems("""{ "template": "T0" }"""));

        // Which template reports is left open, but 256 is spelled out while the chain's length
        // follows MaxNesting, so the two must agree.
        Assert.Matches(@"^templates/T\d+\.json: \$\.children\[0\]\.template: template 'T\d+' nests templates more than 256 deep \(from 'T0'\)$", problem);
    }

    [Fact]
    public void Objects_nested_past_the_limit_through_templates_are_refused()
    {
        // For a limit of 256 this makes 74 templates, well under the limit on nested templates,
        // but 74 * 4 + 1 = 297 objects, so only the object depth can be refused.
        TemplateChain(ContentLimits.MaxNesting / 4 + 10, ownDepth: 4);

        var problem = Assert.Single(LoadProblems("""{ "template": "T0" }"""));

        Assert.Matches(@"^templates/T\d+\.json: \$\.children\[0\](\.children\[0\])*: objects nest more than 256 deep here", problem);
    }

    [Fact]
    public void Nesting_up_to_the_limit_loads()
    {
        // For a limit of 256 this gives 63 templates and 63 * 4 + 1 = 253 objects, just inside.
        TemplateChain(ContentLimits.MaxNesting / 4 - 1, ownDepth: 4);
        Write("scenes/Deep.json", """{ "objects": [ { "template": "T0" } ] }""");
        Write("build.json", """[ "Deep" ]""");
        UseBuildList();

        var scene = Host.LoadSceneNow(0);

        var depth = 0;
        // Every object in the chain has at most one child, so following the first child and
        // counting the root gives the full depth.
        for (var t = scene.Roots[0].transform; t != null; t = t.childCount > 0 ? t.GetChild(0) : null) depth++;
        // The lower bound proves that the chain was really built to its depth and not cut short.
        Assert.InRange(depth, ContentLimits.MaxNesting - 8, ContentLimits.MaxNesting);
    }

    /// <summary>
    /// The value is pasted in as bare JSON, so 1e9 arrives as a number and not as a string.
    /// </summary>
    [Theory]
    [InlineData("maxParticles", "2000000000", "2000000000 is not a particle count from 0 to 10000")]
    [InlineData("maxParticles", "-1", "-1 is not a particle count")]
    [InlineData("burstCount", "1000000", "1000000 is not a particle count")]
    [InlineData("rate", "1e9", "is not a rate from 0 to 10000 particles a second")]
    public void Particle_counts_past_the_limit_are_refused_in_a_scene_and_in_a_template(string field, string value, string message)
    {
        Write("templates/Smoke.json", $$"""{ "name": "Smoke", "components": [ { "type": "ParticleEffect", "{{field}}": {{value}} } ] }""");

        var inScene = Assert.Single(LoadProblems($$"""{ "name": "Fire", "components": [ { "type": "ParticleEffect", "{{field}}": {{value}} } ] }"""));
        // The template is only named by a component field, never placed in the scene, and its
        // values are still checked. Its path starts at $.components because a template file is
        // itself the root object.
        var inTemplate = Assert.Single(LoadProblems("""{ "name": "Chimney", "components": [ { "type": "Farmer", "cowTemplate": { "template": "Smoke" } } ] }"""));

        Assert.StartsWith($"scenes/Bad.json: $.objects[0].components[0].{field}: ", inScene, StringComparison.Ordinal);
        Assert.Contains(message, inScene, StringComparison.Ordinal);
        Assert.StartsWith($"templates/Smoke.json: $.components[0].{field}: ", inTemplate, StringComparison.Ordinal);
    }
}
