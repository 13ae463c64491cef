/*
 * Checks that a scene file can refer to a child inside a template instance by the instance's id
 * and a path of names. The constructor writes the template and build list, each test adds the farm
 * scene with its own references, and only then is the build list read and the scene loaded.
 */
using Hearthwood.Engine;

namespace Engine.Tests.ContentLoading;

/// <summary>References of the form "#id/child/path": into a template instance, which has no ids of the scene's own.</summary>
public sealed class ChildPathReferenceTests : ContentFolder
{
    public ChildPathReferenceTests()
    {
        Write("templates/Cow.json", """
            { "name": "Cow", "children": [ { "name": "Head", "components": [ { "type": "Bell" } ],
                                             "children": [ { "name": "Ear" } ] } ] }
            """);
        Write("build.json", """[ "Farm" ]""");
    }

    /// <summary>
    /// The fields go into the Farmer component as raw JSON, so they must be whole members without a
    /// trailing comma. The comma after the last object means that the loader has to accept one
    /// there.
    /// </summary>
    private static void WriteFarm(string fields) => Write("scenes/Farm.json", $$"""
        { "objects": [
            { "template": "Cow", "id": "daisy", "name": "Daisy" },
            { "name": "Farmer", "components": [ { "type": "Farmer", {{fields}} } ] },
        ] }
        """);

    [Fact]
    public void A_path_after_the_id_picks_the_child_its_transform_or_its_component()
    {
        // The same form of reference gives an object or a transform depending on the type of the
        // field: house takes the SceneObject, hand and the fences the Transform.
        WriteFarm(""" "house": { "ref": "#daisy/Head/Ear" }, "hand": { "ref": "#daisy/Head" }, "fences": [ { "ref": "#daisy/Head/Ear" } ] """);
        UseBuildList();

        SceneManager.LoadNow(0);

        var farmer = SceneObject.FindObjectsOfType<Farmer>().Single();
        var daisy = SceneManager.activeScene!.Roots.Single(r => r.name == "Daisy");
        Assert.Same(daisy.transform.Find("Head/Ear")!.gameObject, farmer.house);
        Assert.Same(daisy.transform.Find("Head"), farmer.hand);
        Assert.Same(daisy.transform.Find("Head/Ear"), Assert.Single(farmer.fences));
    }

    [Fact]
    public void A_path_to_no_child_is_a_problem_at_the_reference()
    {
        WriteFarm(""" "hand": { "ref": "#daisy/Tail" } """);
        UseBuildList();

        var error = Assert.Throws<ContentException>(() => SceneManager.LoadNow(0));

        var problem = Assert.Single(error.Problems);
        // Daisy is object 0, so the Farmer is objects[1]. The message splits the reference into
        // the id that was found and the path that was not.
        Assert.Contains("scenes/Farm.json: $.objects[1].components[0].hand.ref: '#daisy' has no child at 'Tail'", problem, StringComparison.Ordinal);
    }
}
