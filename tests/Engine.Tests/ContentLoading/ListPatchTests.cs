/*
 * Checks how an instance changes a list it takes from its template. The constructor writes the
 * Rota template, WriteFarm writes one instance for each patch text, and the tests load the scene
 * and compare either the flattened lists or the reported problem. An object patches the entries
 * whose indexes it names, while an array replaces the whole list. Patches must land in the
 * instance's own copy, never in the template.
 */
using System.Globalization;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.ContentLoading;

/// <summary>An instance that writes an object for a list field patches its template's entries by index.</summary>
public sealed class ListPatchTests : ContentFolder
{
    // Two shifts, the first with two spots; the instance patches only what it names.
    private const string Rota = """
        {
          "name": "Rota",
          "components": [
            { "type": "Farmer", "crops": ["Wheat", "Carrot"],
              "shifts": [ { "wake": 6, "spots": [[0, 0], [1, 1]] }, { "wake": 7 } ] },
          ],
        }
        """;

    public ListPatchTests()
    {
        Write("build.json", """[ "Farm" ]""");
        Write("templates/Rota.json", Rota);
    }

    /// <summary>
    /// Each patch is the raw JSON of one or more Farmer fields. Instances keep the order of the
    /// arguments, so the first patch becomes R0 at Roots[0] and the second R1 at Roots[1].
    /// </summary>
    private void WriteFarm(params string[] patches)
    {
        var objects = patches.Select((p, i) => $$"""{ "template": "Rota", "name": "R{{i}}", "components": [ { "type": "Farmer", {{p}} } ] }""");
        Write("scenes/Farm.json", $$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""");
        UseBuildList();
    }

    /// <summary>
    /// Writes each shift as its wake, a colon and its spots, so the unpatched template reads "6:0
    /// 0,1 1; 7:", with nothing after the last colon because the second shift has no spots. The
    /// invariant culture keeps the text the same on every machine.
    /// </summary>
    private static string Shifts(Farmer farmer) => string.Join("; ", farmer.shifts.Select(s =>
        s.wake.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", s.spots.Select(v => FormattableString.Invariant($"{v.X} {v.Y}")))));

    /// <summary>
    /// The second row patches inside a patch: spot 1 of shift 0 changes and spot 0 stays. In the
    /// third, the array [[3, 3]] replaces both spots of shift 0, leaving one. An empty object names
    /// no entry and so changes nothing.
    /// </summary>
    [Theory]
    [InlineData(""" "shifts": { "1": { "wake": 9 } } """, "6:0 0,1 1; 9:", "Wheat,Carrot")]
    [InlineData(""" "shifts": { "0": { "spots": { "1": [5, 4] } } } """, "6:0 0,5 4; 7:", "Wheat,Carrot")]
    [InlineData(""" "shifts": { "0": { "spots": [[3, 3]] }, "1": { "wake": 8, "spots": [[2, 2]] } } """, "6:3 3; 8:2 2", "Wheat,Carrot")]
    [InlineData(""" "crops": { "1": "Pumpkin" } """, "6:0 0,1 1; 7:", "Wheat,Pumpkin")]
    [InlineData(""" "shifts": {} """, "6:0 0,1 1; 7:", "Wheat,Carrot")]
    public void A_patch_changes_the_entries_it_names_and_keeps_the_rest_of_the_template(string patch, string shifts, string crops)
    {
        WriteFarm(patch);

        var farmer = Host.LoadSceneNow(0).Roots[0].GetComponent<Farmer>()!;

        Assert.Equal(shifts, Shifts(farmer));
        Assert.Equal(crops, string.Join(",", farmer.crops));
    }

    [Fact]
    public void Two_instances_patch_their_own_copies_and_the_template_keeps_its_entries()
    {
        WriteFarm(""" "shifts": { "0": { "wake": 1 } } """, """ "shifts": { "0": { "wake": 2, "spots": { "0": [9, 9] } } } """);

        var roots = Host.LoadSceneNow(0).Roots;

        Assert.Equal("1:0 0,1 1; 7:", Shifts(roots[0].GetComponent<Farmer>()!));
        Assert.Equal("2:9 9,1 1; 7:", Shifts(roots[1].GetComponent<Farmer>()!));
        // Read after both instances were patched, so a patch written through to a shared list
        // would show here as a wake of 1 or 2, not 6.
        Assert.Equal("6:0 0,1 1; 7:", Shifts(Content.Template("Rota").GetComponent<Farmer>()!));
    }

    /// <summary>
    /// An index must name an existing entry in its plain spelling: "01" is refused rather than read
    /// as 1, and "2" on a list of two is refused rather than appended. The second shift has no
    /// spots, so even index 0 fails there. The last row shows that an object for a field that is no
    /// list gets the ordinary type error.
    /// </summary>
    [Theory]
    [InlineData(""" "shifts": { "2": { "wake": 9 } } """, "$.objects[0].components[0].shifts['2']: shifts has 2 entries (0 to 1), not 2")]
    [InlineData(""" "shifts": { "1": { "spots": { "0": [1, 1] } } } """, "$.objects[0].components[0].shifts['1'].spots['0']: spots has no entries to patch")]
    [InlineData(""" "shifts": { "first": { "wake": 9 } } """, "$.objects[0].components[0].shifts.first: 'first' is not an entry index; an object for the list shifts names its entries by index (0, 1, ...)")]
    [InlineData(""" "shifts": { "-1": { "wake": 9 } } """, "$.objects[0].components[0].shifts['-1']: '-1' is not an entry index")]
    [InlineData(""" "shifts": { "01": { "wake": 9 } } """, "$.objects[0].components[0].shifts['01']: '01' is not an entry index")]
    [InlineData(""" "shifts": { "0": 6 } """, "$.objects[0].components[0].shifts['0']: expected an object with the fields of Schedule, got the number 6")]
    [InlineData(""" "shifts": { "0": null } """, "$.objects[0].components[0].shifts['0']: a list holds no null entries")]
    [InlineData(""" "shifts": { "0": { "sleep": 9 } } """, "$.objects[0].components[0].shifts['0'].sleep: unknown field 'sleep' on Schedule")]
    [InlineData(""" "shifts": { "0": { "wake": "early" } } """, "$.objects[0].components[0].shifts['0'].wake: expected a number, got the string \"early\"")]
    [InlineData(""" "crops": { "0": 3 } """, "$.objects[0].components[0].crops['0']: expected a Crop name, got the number 3")]
    [InlineData(""" "speed": { "0": 3 } """, "$.objects[0].components[0].speed: expected a number, got an object")]
    public void A_bad_patch_is_reported_with_its_file_and_path_and_nothing_loads(string patch, string expected)
    {
        WriteFarm(patch);

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(0));

        Assert.StartsWith("scenes/Farm.json: " + expected, Assert.Single(error.Problems), StringComparison.Ordinal);
        // No scene was loaded before in this test, so null shows that the failed load did not
        // leave a half-built scene active.
        Assert.Null(SceneManager.activeScene);
    }
}
