/*
 * Checks that rules stated by components, here the Fence's minimum of one post, are applied when a
 * scene loads. Files are written first, then the build list is read and the scene loaded; broken
 * rules come out together in one ContentException.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.ContentLoading;

public sealed class ContentCheckTests : ContentFolder
{
    [Fact]
    public void A_broken_rule_is_a_content_problem_at_its_entry_or_at_the_instance_that_copied_it()
    {
        // The broken value sits on a child inside the template, which the scene only names.
        Write("templates/Paddock.json", """{ "name": "Paddock", "children": [ { "name": "Gate", "components": [ { "type": "Fence", "posts": 0 } ] } ] }""");
        Write("build.json", """[ "Field" ]""");
        Write("scenes/Field.json", """
            { "objects": [
                { "name": "Good", "components": [ { "type": "Fence", "posts": 3 } ] },
                { "name": "Bad", "components": [ { "type": "Farmer" }, { "type": "Fence", "posts": -1 } ] },
                { "template": "Paddock", "position": [1, 0, 0] },
            ] }
            """);
        UseBuildList();

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(0));

        // The fence written in the scene is reported at its own component. The copied one is
        // reported at objects[2], the instance's entry, with no path to the Gate. Both must
        // appear, so checking can't stop at the first problem.
        Assert.Equal(
        [
            "scenes/Field.json: $.objects[1].components[1].posts: a fence needs at least one post, not -1",
            "scenes/Field.json: $.objects[2].posts: a fence needs at least one post, not 0",
        ], error.Problems);
    }

    [Fact]
    public void A_scene_that_keeps_the_rules_loads()
    {
        Write("build.json", """[ "Field" ]""");
        Write("scenes/Field.json", """{ "objects": [ { "name": "Good", "components": [ { "type": "Fence", "posts": 2 } ] } ] }""");
        UseBuildList();

        var scene = Host.LoadSceneNow(0);

        Assert.Equal(2, scene.Roots[0].GetComponent<Fence>()!.posts);
    }
}
