/*
 * Checks that templates can be built before anything asks for them, one for each frame stepped
 * after PreloadTemplates. Finished ones wait in Content.BuiltAhead, apart from LoadedTemplates,
 * until a load takes them over or clearing the cache drops them. The constructor's files cover a
 * template the scene names, one nested in another and one that needs an asset.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.ContentLoading;

public sealed class TemplatePreloadTests : ContentFolder
{
    public TemplatePreloadTests()
    {
        Write("build.json", """[ "Farm" ]""");
        // The scene names Cow; Barn and Sack are only in templates/, Stall needs a data asset.
        Write("scenes/Farm.json", """{ "objects": [ { "template": "Cow", "name": "Daisy" } ] }""");
        Write("templates/Cow.json", """{ "components": [ { "type": "Cow", "milk": 2 } ] }""");
        Write("templates/Barn.json", """{ "components": [ { "type": "Barn", "capacity": 3 } ] }""");
        Write("templates/Sack.json", """{ "children": [ { "template": "Barn" } ] }""");
        Write("templates/Stall.json", """{ "components": [ { "type": "Farmer", "harvest": { "asset": "Autumn" } } ] }""");
        Write("assets/Autumn.json", """{ "type": "Harvest", "yield": 12 }""");
        UseBuildList();
    }

    [Fact]
    public void Templates_are_built_one_a_frame_those_the_scenes_name_first()
    {
        Host.PreloadTemplates();
        var ready = new List<string[]>();
        // Three templates can be built, so the last two frames show that the work stops there and
        // does not turn to Stall later.
        for (var frame = 0; frame < 5; frame++)
        {
            Host.Step(1);
            ready.Add(Content.BuiltAhead.Keys.Order(StringComparer.Ordinal).ToArray());
        }

        // Sack takes Barn, built the frame before, as it is; Stall would load an asset early and is left.
        Assert.Equal(
            [["Cow"], ["Barn", "Cow"], ["Barn", "Cow", "Sack"], ["Barn", "Cow", "Sack"], ["Barn", "Cow", "Sack"]],
            ready);
        Assert.Equal(0, Harvest.Created);
        Assert.Empty(Content.LoadedTemplates);
    }

    [Fact]
    public void A_load_takes_the_template_built_ahead_into_the_cache_and_builds_what_it_would_have()
    {
        var unprepared = Host.LoadSceneNow(0).contentDigest;
        // Drops the Cow that the first load cached, so the second load has to take the one built
        // ahead. One step is enough, as Cow is named by the scene and comes first.
        Host.ClearTemplateCache();
        Host.PreloadTemplates();
        Host.Step(1);
        var cow = Content.BuiltAhead["Cow"];

        var scene = Host.LoadSceneNow(0);

        Assert.Same(cow, Content.Template("Cow"));
        Assert.Same(cow, Assert.Single(Content.LoadedTemplates));
        Assert.DoesNotContain("Cow", Content.BuiltAhead.Keys);
        Assert.Equal(2, scene.Roots[0].GetComponent<Cow>()!.milk);
        Assert.Equal(unprepared, scene.contentDigest);
    }

    [Fact]
    public void A_template_saved_after_it_was_built_ahead_is_read_again_once_the_cache_is_cleared()
    {
        Host.PreloadTemplates();
        Host.Step(1);
        // Cow was already built with milk 2, so the load below gives 7 only if clearing the cache
        // also discards what was built ahead.
        Write("templates/Cow.json", """{ "components": [ { "type": "Cow", "milk": 7 } ] }""");
        Host.ClearTemplateCache();

        Assert.Empty(Content.BuiltAhead);
        Assert.Equal(7, Host.LoadSceneNow(0).Roots[0].GetComponent<Cow>()!.milk);
    }
}
