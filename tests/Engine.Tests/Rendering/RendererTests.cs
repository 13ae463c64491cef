/*
 * Covers the colour, the defaults and the listing of renderers, setting up the host by itself
 * instead of through a base class. The constructor resets the static Host, points it at a fresh
 * temporary folder and loads one empty scene, which Crate then fills. Dispose resets Host again,
 * so no renderer is carried into the next test.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly string _dataDir;
    private readonly Scene _scene;

    public RendererTests()
    {
        Host.Reset();
        _dataDir = Directory.CreateTempSubdirectory("hw-render-").FullName;
        Host.SetDataPath(_dataDir);
        Host.SetBuildList([new SceneDefinition("Test", _ => { })]);
        _scene = Host.LoadSceneNow(0);
    }

    public void Dispose()
    {
        Host.Reset();
        Directory.Delete(_dataDir, recursive: true);
    }

    private Renderer Crate(string name, Color color)
    {
        var r = _scene.CreateObject(name).AddComponent<Renderer>();
        r.color = color;
        return r;
    }

    [Fact]
    public void The_material_colour_reads_the_shared_colour_until_code_sets_its_own()
    {
        var template = Crate("Crate", Color.red);
        // The clones take the template's colour, so a, b and the template all start out red and
        // only a is changed below.
        var a = SceneObject.Instantiate(template.gameObject).GetComponent<Renderer>()!;
        var b = SceneObject.Instantiate(template.gameObject).GetComponent<Renderer>()!;
        Assert.Equal(Color.red, a.materialColor);

        a.materialColor = Color.blue;
        Assert.Equal(Color.blue, a.materialColor);
        Assert.Equal(Color.red, a.color);
        Assert.Equal(Color.red, b.materialColor);
        Assert.Equal(Color.red, template.materialColor);

        // Once it has its own colour, a change of the shared one no longer shows on it.
        a.color = Color.green;
        Assert.Equal(Color.blue, a.materialColor);
    }

    [Fact]
    public void Defaults_are_a_white_cube_that_casts_shadows()
    {
        var r = Crate("Box", Color.white);
        Assert.Equal(PrimitiveShape.Cube, r.shape);
        Assert.True(r.castShadows);
        Assert.True(r.enabled);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed()
    {
        var a = Crate("A", Color.red);
        var b = Crate("B", Color.green);
        var c = Crate("C", Color.blue);
        // Sorting by name keeps the test independent of the order in which the host lists
        // renderers.
        Assert.Equal([a, b, c], Host.Renderers.OrderBy(r => r.name));

        a.enabled = false;
        b.gameObject.SetActive(false);
        // No frame is stepped before this, so disabling and deactivating must take effect on the
        // list at once.
        Assert.Equal([c], Host.Renderers);

        a.enabled = true;
        b.gameObject.SetActive(true);
        SceneObject.Destroy(c.gameObject);
        // Destroy is deferred: c is still listed until the next frame has run.
        Assert.Equal(3, Host.Renderers.Count);
        Host.Step(1);
        Assert.Equal([a, b], Host.Renderers.OrderBy(r => r.name));
    }

    [Fact]
    public void A_scene_reset_empties_the_list()
    {
        Crate("A", Color.red);
        Host.Reset();
        Assert.Empty(Host.Renderers);
    }
}
