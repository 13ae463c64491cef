/*
 * Loads content from disk and checks what it builds: objects, component values, references,
 * template copies and data assets, and what a later load sees after files or caches change. The
 * constructor writes a small farm with a build list, two scenes, a template and two assets; a test
 * that needs other content overwrites those files. The usual path is to write, call UseBuildList,
 * then load by index with Host.LoadSceneNow, where 0 is Farm and 1 is Market Day. Static counters
 * on the component and asset types, reset by the base constructor, show how often objects woke or
 * were created.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.ContentLoading;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructors write the files and reset
/// the counters afresh every time.
/// </summary>
public sealed class ContentLoadingTests : ContentFolder
{
    /// <summary>
    /// The head and bell fields both point at #head, and the field's type decides what they
    /// receive: the child's transform for one, its Bell component for the other. The leading
    /// comment and the trailing commas are part of the input, so the parser has to accept both. One
    /// test replaces the text "milk": 2 in here, so keep that spelling.
    /// </summary>
    private const string CowTemplate = """
        // A cow whose component points into its own children.
        {
          "name": "Cow",
          "components": [
            { "type": "Cow", "milk": 2, "head": { "ref": "#head" }, "bell": { "ref": "#head" },
              "legs": [ { "ref": "#front" }, { "ref": "#back" } ] },
          ],
          "children": [
            { "id": "head", "name": "Head", "position": [0, 1, 1], "components": [ { "type": "Bell", "volume": 0.5 } ] },
            { "id": "front", "name": "Leg" },
            { "id": "back", "name": "Leg" },
          ],
        }
        """;

    /// <summary>
    /// Covers many kinds of field in one scene. The farmer refers to the barn, which comes later in
    /// the file, and the barn refers back, so references can only be resolved once all objects
    /// exist. The coins value does not fit in 32 bits, and scale appears both as one number and as
    /// three. Daisy is an instance of the Cow template with its own components, overrides and
    /// child.
    /// </summary>
    private const string FarmScene = """
        {
          "name": "Farm",
          "objects": [
            {
              "id": "farmer", "name": "Farmer", "tag": "Player",
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [
                {
                  "type": "Farmer",
                  "speed": 3.5, "carry": 4, "coins": 5000000000, "luck": 0.25, "tired": true, "title": "Old Tom",
                  "favourite": "Carrot",
                  "plot": [4, 5], "home": [1, 0, -1], "mood": [1, 2, 3, 4], "facing": [0, 180, 0],
                  "shirt": "#FF000080", "badge": { "icon": "Star" },
                  "house": { "ref": "#barn" }, "hand": { "ref": "#hand" }, "barn": { "ref": "#barn" }, "tool": { "ref": "#farmer" },
                  "harvest": { "asset": "Autumn" },
                  "crops": [ "Wheat", "Pumpkin" ],
                  "fences": [ { "ref": "#hand" }, { "ref": "#barnBehaviour" } ],
                  "schedule": { "wake": 6.5, "spots": [ [1, 2], [3, 4] ] },
                  "cowTemplate": { "template": "Cow" }, "cowOnTemplate": { "template": "Cow" },
                  "_secret": 7,
                },
                { "type": "Hoe", "enabled": false, "durability": 9, "reach": 1.5 },
              ],
              "children": [ { "id": "hand", "name": "Hand", "position": [0.5, 1, 0] } ],
            },
            {
              "id": "barn", "name": "Barn", "active": false,
              "components": [ { "type": "Barn", "id": "barnBehaviour", "capacity": 12, "owner": { "ref": "#farmer" } } ],
            },
            {
              "template": "Cow", "name": "Daisy", "position": [5, 0, 5], "scale": [1, 2, 1],
              "components": [ { "type": "Cow", "milk": 9 }, { "type": "Barn", "capacity": 1 } ],
              "overrides": { "Head": [ { "type": "Bell", "volume": 0.25 } ] },
              "children": [ { "name": "Calf" } ],
            },
          ],
        }
        """;

    /// <summary>
    /// Autumn and Winter name each other as next, so loading either one meets a reference back to
    /// itself and has to reuse the asset instead of loading it again.
    /// </summary>
    private const string AutumnAsset = """{ "type": "Harvest", "crop": "Pumpkin", "yield": 12, "label": "Autumn", "next": { "asset": "Winter" } }""";
    /// <summary>
    /// The type is given by its full name here and by its simple name in Autumn; both have to find
    /// Harvest.
    /// </summary>
    private const string WinterAsset = """{ "type": "Engine.Tests.ContentLoading.Harvest", "crop": "Wheat", "next": { "asset": "Autumn" } }""";

    public ContentLoadingTests()
    {
        // A plain string names both the scene and its file, while an object can give the scene a
        // different name from its file.
        Write("build.json", """[ "Farm", { "name": "Market Day", "file": "Market.json" } ]""");
        Write("scenes/Farm.json", FarmScene);
        // The build list says only Market.json, so the scene must be found in a subfolder by its
        // file name. The template and the assets below sit in subfolders for the same reason.
        Write("scenes/town/Market.json", """{ "objects": [ { "name": "Stall", "components": [ { "type": "Farmer", "harvest": { "asset": "Autumn" } } ] } ] }""");
        Write("templates/animals/Cow.json", CowTemplate);
        Write("assets/seasons/Autumn.json", AutumnAsset);
        Write("assets/seasons/Winter.json", WinterAsset);
    }

    /// <summary>
    /// LoadBuildList returns the definitions without putting them into the scene manager, so no
    /// UseBuildList is needed to inspect them.
    /// </summary>
    [Fact]
    public void Build_list_names_scenes_by_index()
    {
        var scenes = Host.LoadBuildList();

        Assert.Equal(["Farm", "Market Day"], scenes.Select(s => s.Name));
    }

    [Fact]
    public void Build_list_entries_may_be_marked_as_played_once()
    {
        // The first entry carries no mark at all and must count as not played once, the same as
        // the explicit false in the third.
        Write("build.json", """[ "Farm", { "file": "Market.json", "playedOnce": true }, { "file": "Farm", "playedOnce": false } ]""");
        UseBuildList();

        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(SceneManager.IsPlayedOnce));
        // An index past the end of the list answers false and does not throw.
        Assert.False(SceneManager.IsPlayedOnce(3));
    }

    /// <summary>
    /// The place is an index into the build list array counted from zero, so the second entry is
    /// $[1].
    /// </summary>
    [Fact]
    public void A_played_once_mark_that_is_not_true_or_false_is_reported_with_its_place()
    {
        Write("build.json", """[ "Farm", { "file": "Market.json", "playedOnce": "yes" } ]""");

        var error = Assert.Throws<ContentException>(() => Host.LoadBuildList());

        Assert.Contains("build.json: $[1].playedOnce: expected true or false", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_colliders_properties_are_set_by_their_names_and_carried_by_copies()
    {
        Write("scenes/Farm.json", """
            { "objects": [ { "name": "Well", "position": [4, 0, 0], "components": [
              { "type": "SphereCollider", "radius": 2, "center": [1, 0, 0], "isTrigger": true },
              { "type": "BoxCollider", "size": [3, 1, 1] } ] } ] }
            """);
        UseBuildList();
        var well = Host.LoadSceneNow(0).Roots[0];

        // Instantiating without a position keeps the original's, so the loop below can expect the
        // same world values from both objects.
        var copy = SceneObject.Instantiate(well);

        foreach (var o in new[] { well, copy })
        {
            var sphere = o.GetComponent<SphereCollider>()!;
            Assert.Equal((2f, new Vector3(1, 0, 0), true), (sphere.radius, sphere.center, sphere.isTrigger));
            // The object's x position of 4 plus the collider's local centre of 1 gives 5.
            Assert.Equal(new Vector3(5, 0, 0), sphere.bounds.center);
            Assert.Equal(new Vector3(3, 1, 1), o.GetComponent<BoxCollider>()!.size);
        }
    }

    [Fact]
    public void Scene_file_builds_objects_components_and_values()
    {
        UseBuildList();
        var scene = Host.LoadSceneNow(0);

        // Roots keep the order of the file, and the indexes used in these tests rely on that.
        Assert.Equal(["Farmer", "Barn", "Daisy"], scene.Roots.Select(r => r.name));
        var farmerObject = scene.Roots[0];
        var barnObject = scene.Roots[1];
        Assert.Equal("Player", farmerObject.tag);
        Assert.Equal(new Vector3(1, 2, 3), farmerObject.transform.position);
        // The angle passes through a rotation and back, so it is compared to three decimals.
        Assert.Equal(90f, farmerObject.transform.eulerAngles.Y, 3);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2), farmerObject.transform.localScale);
        var hand = farmerObject.transform.Find("Hand")!;
        Assert.Equal(new Vector3(0.5f, 1, 0), hand.localPosition);
        Assert.False(barnObject.activeSelf);

        var farmer = farmerObject.GetComponent<Farmer>()!;
        Assert.Equal(3.5f, farmer.speed);
        Assert.Equal(4, farmer.carry);
        Assert.Equal(5_000_000_000L, farmer.coins);
        Assert.Equal(0.25, farmer.luck);
        Assert.True(farmer.tired);
        Assert.Equal("Old Tom", farmer.title);
        Assert.Equal(Crop.Carrot, farmer.favourite);
        Assert.Equal(new Vector2(4, 5), farmer.plot);
        Assert.Equal(new Vector3(1, 0, -1), farmer.home);
        Assert.Equal(new Vector4(1, 2, 3, 4), farmer.mood);
        // Rotations are compared by the angle between them, which tolerates rounding in their
        // components.
        Assert.True(Mathf.Angle(Mathf.Euler(0, 180, 0), farmer.facing) < 0.01f);
        // The last two hex digits are alpha: 80 in hex is 128, so alpha is 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), farmer.shirt);
        Assert.Equal(new Icon("Star"), farmer.badge);
        Assert.Equal(7, farmer.Secret);
        Assert.Equal([Crop.Wheat, Crop.Pumpkin], farmer.crops);
        Assert.Equal(6.5f, farmer.schedule!.wake);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], farmer.schedule.spots);

        // References by id: an object, a transform, components by object and by component id.
        Assert.Same(barnObject, farmer.house);
        Assert.Same(hand, farmer.hand);
        Assert.Same(barnObject.GetComponent<Barn>(), farmer.barn);
        Assert.Same(farmer, farmer.barn!.owner);
        Assert.Same(farmerObject.GetComponent<Hoe>(), farmer.tool);
        // The first fence names an object and the second a component id, yet both give a
        // transform, because that is what the list holds.
        Assert.Equal([hand, barnObject.transform], farmer.fences);

        var hoe = farmerObject.GetComponent<Hoe>()!;
        Assert.False(hoe.enabled);
        Assert.Equal(9, hoe.durability);
        Assert.Equal(1.5f, hoe.reach);

        Assert.Equal("Autumn", farmer.harvest!.name);
        Assert.Equal(Crop.Pumpkin, farmer.harvest.crop);
        Assert.Equal(12, farmer.harvest.yield);
        // Autumn's next is Winter, and Winter's next must be the very same Autumn object.
        Assert.Same(farmer.harvest, farmer.harvest.next!.next);

        // Template references reach the stored template, outside the scene.
        Assert.Same(Content.Template("Cow"), farmer.cowTemplate);
        Assert.Same(Content.Template("Cow").GetComponent<Cow>(), farmer.cowOnTemplate);
        Assert.Null(farmer.cowTemplate!.scene);

        // Hooks ran once the whole scene was in place.
        Assert.Equal(1, Farmer.Awakened);
        Assert.True(farmer.isActiveAndEnabled);
    }

    [Fact]
    public void Template_instance_takes_overrides_and_keeps_its_own_references()
    {
        UseBuildList();
        var scene = Host.LoadSceneNow(0);

        var daisy = scene.Roots[2];
        Assert.Equal(new Vector3(5, 0, 5), daisy.transform.position);
        Assert.Equal(new Vector3(1, 2, 1), daisy.transform.localScale);
        // Children given on the instance come after those of the template, so Calf is last and the
        // template's child indexes do not move.
        Assert.Equal(["Head", "Leg", "Leg", "Calf"], Enumerable.Range(0, daisy.transform.childCount).Select(i => daisy.transform.GetChild(i).name));

        var cow = daisy.GetComponent<Cow>()!;
        // An instance component whose type the template already has changes that component and
        // adds no second one. Barn is not on the template, so it is added.
        Assert.Single(daisy.GetComponents<Cow>());
        Assert.Equal(9f, cow.milk);
        Assert.Equal(1, daisy.GetComponent<Barn>()!.capacity);
        var head = daisy.transform.Find("Head")!;
        // The copied component must point at Daisy's own head, not at the head of the stored
        // template.
        Assert.Same(head, cow.head);
        Assert.Same(head.gameObject.GetComponent<Bell>(), cow.bell);
        Assert.Equal(0.25f, cow.bell!.volume);
        // Both legs have the same name, so only their child indexes tell them apart.
        Assert.Equal([daisy.transform.GetChild(1), daisy.transform.GetChild(2)], cow.legs);

        // The stored template is untouched by the instance's overrides.
        var template = Content.Template("Cow");
        Assert.Equal(2f, template.GetComponent<Cow>()!.milk);
        Assert.Equal(0.5f, template.transform.Find("Head")!.gameObject.GetComponent<Bell>()!.volume);
        Assert.Null(template.GetComponent<Barn>());
    }

    [Fact]
    public void A_reference_with_a_path_reaches_into_a_template_instance()
    {
        // The part after the slash is a child's name looked up under the object with that id. Ids
        // inside Cow.json belong to that file, so the scene reaches the head as #daisy/Head.
        Write("scenes/Farm.json", """
            {
              "objects": [
                { "template": "Cow", "id": "daisy", "name": "Daisy" },
                { "name": "Farmer", "components": [ { "type": "Farmer", "hand": { "ref": "#daisy/Head" }, "house": { "ref": "#daisy/Head" },
                    "fences": [ { "ref": "#daisy/Leg" } ] } ] },
                { "template": "Cow", "name": "Bella", "components": [ { "type": "Cow", "bell": { "ref": "#daisy/Head" } } ] },
              ],
            }
            """);
        UseBuildList();
        var scene = Host.LoadSceneNow(0);

        var daisyHead = scene.Roots[0].transform.Find("Head")!;
        var farmer = scene.Roots[1].GetComponent<Farmer>()!;
        Assert.Same(daisyHead, farmer.hand);
        Assert.Same(daisyHead.gameObject, farmer.house);
        // Two children are called Leg, and the path picks the first, which is child 1.
        Assert.Equal([scene.Roots[0].transform.GetChild(1)], farmer.fences);
        // A component the path's object holds, as any reference picks it.
        Assert.Same(daisyHead.gameObject.GetComponent<Bell>(), scene.Roots[2].GetComponent<Cow>()!.bell);
    }

    [Fact]
    public void Template_copies_are_independent()
    {
        // The farm scene contains Daisy, whose Bell would add to the count. A scene with no
        // objects leaves only the copies made below.
        Host.SetBuildList([new SceneDefinition("Empty", _ => { })]);
        Host.LoadSceneNow(0);
        var template = Content.Template("Cow");
        // Loading a template stores its components without waking them.
        Assert.Equal(0, Bell.Awakened);

        var a = SceneObject.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = SceneObject.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);

        var cowA = a.GetComponent<Cow>()!;
        var cowB = b.GetComponent<Cow>()!;
        Assert.Same(a.transform.Find("Head"), cowA.head);
        Assert.Same(b.transform.Find("Head"), cowB.head);
        Assert.Same(a.transform.Find("Head")!.gameObject.GetComponent<Bell>(), cowA.bell);
        // A list has to be copied along with the object. If it were shared, clearing one cow's
        // legs would empty the other's.
        Assert.NotSame(cowA.legs, cowB.legs);
        Assert.Equal([a.transform.GetChild(1), a.transform.GetChild(2)], cowA.legs);
        Assert.Equal([b.transform.GetChild(1), b.transform.GetChild(2)], cowB.legs);

        // Changes one copy only; the other copy and the stored template must keep milk 2 and both
        // legs.
        cowA.milk = 50;
        cowA.legs.Clear();
        Assert.Equal(2f, cowB.milk);
        Assert.Equal(2, cowB.legs.Count);
        Assert.Equal(2f, template.GetComponent<Cow>()!.milk);
        Assert.Equal(2, template.GetComponent<Cow>()!.legs.Count);
        Assert.Same(template.transform.Find("Head"), template.GetComponent<Cow>()!.head);
        // Each of the two copies woke its one Bell, and the template's own Bell still has not.
        Assert.Equal(2, Bell.Awakened);
    }

    /// <summary>
    /// Goes from Farm to Market Day and back, clearing the template cache on the way, and expects
    /// the same Autumn object throughout. Assets are thus kept apart from both the scene's life and
    /// the template cache.
    /// </summary>
    [Fact]
    public void Data_asset_loads_once_and_outlives_scenes()
    {
        UseBuildList();
        var farmer = Host.LoadSceneNow(0).Roots[0].GetComponent<Farmer>()!;
        var autumn = farmer.harvest!;

        var stall = Host.LoadSceneNow(1).Roots[0].GetComponent<Farmer>()!;
        Host.ClearTemplateCache();
        Host.LoadSceneNow(0);

        // The first farmer went with its scene, although this test still holds a reference to it.
        Assert.False(farmer.IsAlive());
        Assert.Same(autumn, stall.harvest);
        Assert.Same(autumn, Content.Asset<Harvest>("Autumn"));
        Assert.Equal(1, autumn.EnableCalls);
        Assert.Equal(1, autumn.next!.EnableCalls);
        // Autumn and Winter were each created once over all three loads.
        Assert.Equal(2, Harvest.Created);
    }

    // A scene is read again at every load: a file saved since its last parse, even by the same
    // number of bytes within the same clock tick, must build what it holds now.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_scene_saved_after_it_was_parsed_loads_what_was_saved(bool parsedAhead)
    {
        UseBuildList();
        // Warming up parses content before the first load, so this case also proves that such an
        // early parse is not used once the file has changed.
        if (parsedAhead) await Host.WarmUpContent();
        var before = Host.LoadSceneNow(1);
        // "Shed!" has as many bytes as "Stall", so the file's length stays the same and only its
        // content shows the change.
        Write("scenes/town/Market.json", """{ "objects": [ { "name": "Shed!", "components": [ { "type": "Farmer", "harvest": { "asset": "Autumn" } } ] } ] }""");

        var after = Host.LoadSceneNow(1);

        Assert.Equal(["Shed!"], after.Roots.Select(r => r.name));
        // The digest follows the content of the file, so it must change with the save.
        Assert.NotEqual(before.contentDigest, after.contentDigest);
    }

    [Fact]
    public void A_scene_saved_broken_reports_its_problem_and_loads_again_once_mended()
    {
        UseBuildList();
        Host.LoadSceneNow(1);
        // The text stops in the middle of an object, like a half-written save.
        Write("scenes/town/Market.json", """{ "objects": [ { "name": "Stall" """);

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(1));
        Write("scenes/town/Market.json", """{ "objects": [ { "name": "Stall" } ] }""");

        // Broken syntax leaves no tree to point into, so the path is just $.
        Assert.Contains("scenes/town/Market.json: $: JSON syntax error", error.Message, StringComparison.Ordinal);
        Assert.Equal(["Stall"], Host.LoadSceneNow(1).Roots.Select(r => r.name));
    }

    /// <summary>
    /// Uses ContentFiles directly, because whether a parse was reused shows only in the identity of
    /// the object it returns.
    /// </summary>
    [Fact]
    public async Task A_file_whose_bytes_did_not_change_is_parsed_once()
    {
        var files = new ContentFiles(Host.ContentRoot);
        await files.WarmUp(["scenes/Farm.json"]);

        var first = files.Read("scenes/Farm.json", out _, out _);
        var again = files.Read("scenes/Farm.json", out _, out _);
        // One extra space changes the bytes but not the meaning, and that is enough to force a new
        // parse.
        Write("scenes/Farm.json", FarmScene + " ");

        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.NotSame(first, files.Read("scenes/Farm.json", out _, out _));
    }

    [Fact]
    public void Clearing_the_template_cache_rereads_templates_from_disk()
    {
        UseBuildList();
        Host.LoadSceneNow(0);
        Write("templates/animals/Cow.json", CowTemplate.Replace("\"milk\": 2", "\"milk\": 3", StringComparison.Ordinal));

        // The file already says 3, but this load still uses the stored template. That is why the
        // value stays at 2 until the cache is cleared, unlike scenes, which are read again at
        // every load.
        var cached = Host.LoadSceneNow(0).Roots[0].GetComponent<Farmer>()!.cowOnTemplate!;
        Host.ClearTemplateCache();
        var reread = Host.LoadSceneNow(0);

        // Clearing the cache leaves a template object that is already held as it was.
        Assert.Equal(2f, cached.milk);
        Assert.Equal(3f, Content.Template("Cow").GetComponent<Cow>()!.milk);
        Assert.Equal(3f, reread.Roots[0].GetComponent<Farmer>()!.cowOnTemplate!.milk);
    }


    /// <summary>
    /// Scarecrow exists in more than one namespace, so the simple name would be refused as
    /// ambiguous; the namespace in the type key settles which one is meant.
    /// </summary>
    [Fact]
    public void Types_are_found_by_full_name_when_simple_names_clash()
    {
        Write("scenes/Field.json", """
            { "objects": [ { "name": "Crow", "components": [ { "type": "Engine.Tests.ContentLoading.North.Scarecrow" } ] } ] }
            """);
        Write("build.json", """[ "Field" ]""");
        UseBuildList();

        var crow = Host.LoadSceneNow(0).Roots[0];

        Assert.NotNull(crow.GetComponent<North.Scarecrow>());
    }
}
