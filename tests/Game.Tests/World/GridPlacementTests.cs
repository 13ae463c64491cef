/*
 * Checks how GridPlacement lays out copies of templates in rows: their positions, names, scales,
 * colours and parent. Grid loads a scene with one holder, lets the test's callback set the fields,
 * runs a frame and returns the component, whose Placed list then holds the copies in laying order.
 * The last test loads a real scene from the build list instead and counts the pieces of the house
 * site by name. Copies are laid under the holder unless another parent is set.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Shared.Closeness;

namespace Game.Tests.World;

public sealed class GridPlacementTests : GameTestBase
{
    /// <summary>
    /// The callback runs last, so it can replace the default template or any other field set here.
    /// With hiddenTarget, the copies go to an inactive child while the component itself stays on
    /// the active holder.
    /// </summary>
    private static GridPlacement Grid(Action<GridPlacement> setUp, bool hiddenTarget = false)
    {
        GridPlacement grid = null!;
        LoadScene(s =>
        {
            var holder = s.CreateObject("Floor");
            holder.transform.position = new Vector3(10f, 0f, -4f);
            grid = holder.AddComponent<GridPlacement>();
            grid.templates = [Content.Template("CheckerTile")];
            if (hiddenTarget)
            {
                var variant = s.CreateObject("FloorTile");
                // Without keeping the world position, the child takes its local place under the
                // holder, so it moves to where the holder stands.
                variant.transform.SetParent(holder.transform, worldPositionStays: false);
                variant.SetActive(false);
                grid.parent = variant.transform;
            }
            setUp(grid);
        });
        Host.Step(1);
        return grid;
    }

    [Fact]
    public void A_grid_lays_its_copies_row_by_row_at_its_steps_numbered_in_order()
    {
        var grid = Grid(g =>
        {
            g.namePrefix = "Tile";
            g.start = new Vector3(-1f, 0.27f, -2f);
            g.count = 4;
            g.step = new Vector3(0f, 0f, 0.5f);
            g.rows = 3;
            g.rowStep = new Vector3(0.6f, 0f, 0f);
        });

        Assert.Equal(12, grid.Placed.Count);
        Assert.Equal(12, grid.transform.childCount);
        var template = Content.Template("CheckerTile");
        for (var row = 0; row < 3; row++)
            for (var k = 0; k < 4; k++)
            {
                // Placed is ordered by row and then along the row. Row 2, k = 1 is index 9, named
                // Tile9, at (-1 + 1.2, 0.27, -2 + 0.5) = (0.2, 0.27, -1.5).
                var copy = grid.Placed[row * 4 + k];
                Assert.Equal($"Tile{row * 4 + k}", copy.name);
                Assert.Same(grid.transform, copy.transform.parent);
                Near(new Vector3(-1f + 0.6f * row, 0.27f, -2f + 0.5f * k), copy.transform.localPosition);
                Near(template.transform.localScale, copy.transform.localScale);
                Assert.True(copy.activeInHierarchy);
            }
        // The holder's own place carries the copies with it.
        Near(new Vector3(9f, 0.27f, -6f), grid.Placed[0].transform.position);
    }

    /// <summary>
    /// The expected colour index is (firstPick + k + row) modulo the number of colours. The case
    /// with two copies a row tells this from a plain running count: row 1 starts at colour 1 and
    /// gives 0, 1, 1, 0, where a running count would give 0, 1, 0, 1.
    /// </summary>
    [Theory]
    // Two colours over a grid: a chequerboard, each copy unlike its neighbours in the row and across.
    [InlineData(2, 3, 2, 0, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(2, 2, 2, 0, new[] { 0, 1, 1, 0 })]
    // Four colours along one row, starting at the third: a cycle that goes round.
    [InlineData(4, 6, 1, 2, new[] { 2, 3, 0, 1, 2, 3 })]
    public void Colours_are_picked_in_turn_from_the_first_pick_and_shift_by_one_each_row(int colours, int count, int rows, int firstPick, int[] expected)
    {
        var palette = new[] { Color.red, Color.green, Color.blue, Color.white };
        var grid = Grid(g =>
        {
            g.colors = palette.Take(colours).ToList();
            g.firstPick = firstPick;
            g.count = count;
            g.rows = rows;
            g.step = Vector3.UnitZ;
            g.rowStep = Vector3.UnitX;
        });

        // The list given to the grid is the front part of the palette in the same order, so an
        // index found in the palette is also the index picked by the grid.
        var got = grid.Placed.Select(c => Array.IndexOf(palette, c.GetComponent<Renderer>()!.color)).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Without_a_prefix_copies_take_the_templates_names_and_templates_alternate_like_colours()
    {
        var grid = Grid(g =>
        {
            g.templates = [Content.Template("CheckerTile"), Content.Template("FlagStone")];
            g.count = 3;
            g.step = Vector3.UnitX;
            // Numbering starts at 5 but the template cycle does not: copy 5 still takes the first
            // template.
            g.firstNumber = 5;
        });

        Assert.Equal(["CheckerTile 5", "FlagStone 6", "CheckerTile 7"], grid.Placed.Select(c => c.name));
    }

    [Fact]
    public void A_scale_step_narrows_each_copy_along_the_row()
    {
        var grid = Grid(g =>
        {
            g.templates = [Content.Template("GableBoard")];
            g.count = 4;
            g.step = new Vector3(0f, 0.3f, 0f);
            g.scaleStep = new Vector3(0f, 0f, -0.5f);
        });

        // The step is added to the template's scale, not multiplied, and grows with k: the fourth
        // copy is 3 * 0.5 = 1.5 shorter in z than the first.
        var first = Content.Template("GableBoard").transform.localScale;
        for (var k = 0; k < 4; k++)
            Near(first + new Vector3(0f, 0f, -0.5f * k), grid.Placed[k].transform.localScale);
    }

    [Fact]
    public void Copies_for_a_hidden_variant_exist_from_the_start_and_show_with_it()
    {
        var grid = Grid(g => { g.count = 3; g.step = Vector3.UnitX; }, hiddenTarget: true);

        var variant = grid.parent!.gameObject;
        Assert.Equal(3, variant.transform.childCount);
        // The copies are laid although their parent is off. They are inactive through the parent
        // alone, so switching it on shows them without laying anything again.
        Assert.All(grid.Placed, c => Assert.False(c.activeInHierarchy));
        Assert.Equal(0, Host.Renderers.Count(r => grid.Placed.Contains(r.gameObject)));

        variant.SetActive(true);
        Assert.All(grid.Placed, c => Assert.True(c.activeInHierarchy));
        Assert.Equal(3, Host.Renderers.Count(r => grid.Placed.Contains(r.gameObject)));
    }

    [Fact]
    public void Nothing_is_placed_without_a_template()
    {
        // Replaces the template Grid puts in by default; a count of 5 with nothing to copy must
        // give an empty result.
        var grid = Grid(g => { g.templates = []; g.count = 5; });

        Assert.Empty(grid.Placed);
        Assert.Equal(0, grid.transform.childCount);
    }
    [Fact]
    public void The_house_sites_laid_out_parts_are_all_there_under_their_hidden_variants()
    {
        Host.SetBuildList(Host.LoadBuildList());
        Host.LoadSceneNow(3);
        Host.Step(1);
        var pieces = SceneObject.FindObjectsOfType<Trader>().Single(t => t.name == "HouseSite").transform.Find("Pieces")!;

        Transform Variant(string path) => pieces.Find(path)!;
        // Takes direct children whose name is the prefix followed by a digit, so other parts
        // sharing the prefix are left out. The digit test reads the character after the prefix, so
        // a matching name must be longer than the prefix.
        string[] Named(string path, string prefix) =>
            Enumerable.Range(0, Variant(path).childCount).Select(i => Variant(path).GetChild(i).name).Where(n => n.StartsWith(prefix) && char.IsDigit(n[prefix.Length])).ToArray();

        Assert.Equal(48, Named("Floor/FloorTile", "Tile").Length);
        Assert.Equal(12, Named("Floor/FloorStone", "Flag").Length);
        Assert.Equal(6, Named("Floor/FloorWood", "Seam").Length);
        Assert.Equal(32, Named("Garden/GardenFlowers", "Bloom").Length);
        // The picket runs share one numbering with the rails between them.
        var pickets = Named("Garden/GardenPicket", "Picket").Select(n => int.Parse(n["Picket".Length..])).Order().ToArray();
        // The numbers run from 0 to 50 with 7, 15 and 33 taken by rails, which leaves 48 pickets.
        // They are parsed before sorting because as text 10 would come before 2.
        Assert.Equal(Enumerable.Range(0, 51).Except([7, 15, 33]), pickets);
        // A chequerboard: the tile after the first along a row and the first of the next row are alike.
        Color Tint(string name) => Variant("Floor/FloorTile").Find(name)!.gameObject.GetComponent<Renderer>()!.color;
        Assert.NotEqual(Tint("Tile0"), Tint("Tile1"));
        // With six tiles to a row, Tile6 is row 1, k = 0 and Tile1 is row 0, k = 1; both have k +
        // row = 1 and so the same colour.
        Assert.Equal(Tint("Tile1"), Tint("Tile6"));
        Assert.False(Variant("Floor/FloorTile").gameObject.activeSelf);
    }
}
