/*
 * Checks that scenery settings which would create far too many objects are refused when the scene
 * loads. Each test joins JSON text into a component, writes it into a one-scene build through
 * WriteScene and loads scene 0. A refusal must be a ContentException with a single problem that
 * names the file and the JSON path; settings within the limits must load and leave children.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.World;

/// <summary>Scatter and fence parameters that would hang the load or fill the memory are refused with their path.</summary>
public sealed class SceneryLimitTests : GameTestBase
{
    /// <summary>
    /// Both constants lack their closing brace, so a test can append more fields and then close the
    /// object. A field given again relies on the later value winning, as with spacing in the first
    /// cases.
    /// </summary>
    private const string Scatter = """{ "type": "SceneryScatter", "templates": [ {"template": "Rock"} ], "region": [20, 20], "spacing": 2 """;
    private const string Fence = """{ "type": "FenceLine", "corners": [[0, 0], [10, 0], [10, 10]], "postTemplate": {"template": "PicketPost"}, "postSpacing": 1.5 """;

    /// <summary>
    /// The tests overwrite the build list, a scene and a template under the content root, so they
    /// work on a copy.
    /// </summary>
    public SceneryLimitTests() => UseContentCopy(Path.Combine(DataDir, "content"));

    private static void WriteScene(string component)
    {
        File.WriteAllText(Path.Combine(Host.ContentRoot, "build.json"), """[ "Field" ]""");
        File.WriteAllText(Path.Combine(Host.ContentRoot, "scenes", "Field.json"),
            $$"""{ "objects": [ { "name": "Scenery", "components": [ {{component}} ] } ] }""");
        Host.SetBuildList(Host.LoadBuildList());
    }

    /// <summary>
    /// The point estimate is area over spacing squared: 20 * 20 / (0.01 * 0.01) = 4,000,000. The
    /// last fence case changes the corners, yet the problem is reported at postSpacing, since the
    /// count depends on both.
    /// </summary>
    [Theory]
    [InlineData(Scatter + """, "spacing": 0 }""", "spacing", "the spacing must be more than 0")]
    [InlineData(Scatter + """, "spacing": -3 }""", "spacing", "the spacing must be more than 0")]
    [InlineData(Scatter + """, "spacing": 0.01 }""", "spacing", "asks for about 4000000 points, more than 50000")]
    [InlineData(Scatter + """, "region": [1000000, 5] }""", "region", "each side of the region is from 0 to 2000")]
    [InlineData(Scatter + """, "region": [-4, 5] }""", "region", "each side of the region is from 0 to 2000")]
    [InlineData(Scatter + """, "rejectionSamples": 100000000 }""", "rejectionSamples", "is not a number of tries from 1 to 100")]
    [InlineData(Fence + """, "postSpacing": 0.0001, "corners": [[0, 0], [1000, 0]] }""", "postSpacing", "about 10001 posts at spacing 0.0001, more than 2000; widen the spacing")]
    [InlineData(Fence + """, "corners": [[0, 0], [100000, 0]] }""", "postSpacing", "more than 2000")]
    public void Scenery_that_would_explode_is_refused_at_load_with_its_path(string component, string field, string message)
    {
        WriteScene(component);

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(0));

        var problem = Assert.Single(error.Problems);
        Assert.StartsWith($"scenes/Field.json: $.objects[0].components[0].{field}: ", problem, StringComparison.Ordinal);
        Assert.Contains(message, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scatter_of_scatters_that_multiplies_past_the_budget_is_refused()
    {
        // Each patch is within every limit on its own: 2,500 rocks. Scattered 2,500 times, 6 million.
        File.WriteAllText(Path.Combine(Host.ContentRoot, "templates", "RockPatch.json"),
            """{ "name": "RockPatch", "components": [ { "type": "SceneryScatter", "templates": [ {"template": "Rock"} ], "region": [100, 100], "spacing": 2 } ] }""");
        WriteScene("""{ "type": "SceneryScatter", "templates": [ {"template": "RockPatch"} ], "region": [100, 100], "spacing": 2 }""");

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(0));

        var problem = Assert.Single(error.Problems);
        // The blame falls on the outer scatter in the scene file, where the multiplication
        // happens, and not on the RockPatch template, which passes its own checks.
        Assert.StartsWith("scenes/Field.json: $.objects[0].components[0].templates: the scatter would make about ", problem, StringComparison.Ordinal);
        Assert.EndsWith("more than 200000", problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Scatter + "}")]
    [InlineData(Fence + "}")]
    public void Scenery_within_the_limits_loads(string component)
    {
        WriteScene(component);

        var scene = Host.LoadSceneNow(0);

        // No frame is stepped, so the children must already be there when the load returns.
        Assert.True(scene.Roots[0].transform.childCount > 3);
    }
}
