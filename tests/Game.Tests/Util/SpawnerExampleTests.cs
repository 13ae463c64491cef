/*
 * Checks a spawner that drops cubes and spheres on mouse clicks and a shredder that returns them
 * to their pools. The constructor installs a scripted mouse and loads a scene with the shredder
 * below the spawner, so each test starts with a running spawner. Tests press buttons through
 * Click, let the host step frames, then read the pool counts and the live PoolObjects. The pools
 * are static on SpawnerExample, so they are read through the class and not through the instance.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using SO.ObjectPoolButBetter;

namespace Game.Tests.Util;

public sealed class SpawnerExampleTests : GameTestBase
{
    /// <summary>
    /// The fields are levels, not events: a button counts as held in each sampled frame until the
    /// field is cleared.
    /// </summary>
    private sealed class Buttons : IInputBackend
    {
        public bool Left, Right;

        public void Sample(InputState state)
        {
            state.SetMouseButton(0, Left);
            state.SetMouseButton(1, Right);
        }
    }

    private readonly Buttons _buttons = new();
    private SpawnerExample _spawner = null!;

    public SpawnerExampleTests()
    {
        Host.SetInputBackend(_buttons);
        LoadScene(s =>
        {
            var shredder = s.CreateObject("Shredder");
            shredder.transform.position = new Vector3(0f, -3f, 0f);
            var volume = shredder.AddComponent<BoxCollider>();
            // The volume spans x and z from -10 to 10 and its top is at -2.5, so a shape dropped
            // from (1, 2, 0) lands in it.
            volume.size = new Vector3(20f, 1f, 20f);
            volume.isTrigger = true;
            shredder.AddComponent<ShapeShredder>();

            var spawnerObject = s.CreateObject("Spawner");
            spawnerObject.transform.position = new Vector3(1f, 2f, 0f);
            _spawner = spawnerObject.AddComponent<SpawnerExample>();
            _spawner.cubeTemplate = Shape<BoxCollider>("Cube");
            _spawner.sphereTemplate = Shape<SphereCollider>("Sphere");
        });
    }

    private static SceneObject Shape<TCollider>(string name) where TCollider : Collider, new()
    {
        var template = new SceneObject(name);
        template.AddComponent<TCollider>();
        template.AddComponent<Rigidbody>();
        template.AddComponent<PoolObject>();
        return template;
    }

    /// <summary>
    /// Each click takes two frames, one held and one released. Without the released frame, a
    /// following click would look like the same press still held.
    /// </summary>
    private void Click(bool left)
    {
        if (left) _buttons.Left = true; else _buttons.Right = true;
        Host.Step(1);
        _buttons.Left = _buttons.Right = false;
        Host.Step(1);
    }

    [Fact]
    public void Enabling_a_spawner_makes_fresh_pools_with_five_cubes_waiting()
    {
        var cubes = SpawnerExample.CubePool!;
        Assert.Equal(5, cubes.PooledCount);
        Assert.Equal(0, SpawnerExample.SpherePool!.PooledCount);

        _spawner.enabled = false;
        _spawner.enabled = true;

        Assert.NotSame(cubes, SpawnerExample.CubePool);
        Assert.Equal(5, SpawnerExample.CubePool!.PooledCount);
    }

    [Fact]
    public void Clicks_drop_shapes_from_the_spawner_at_rest()
    {
        Click(left: true);
        Assert.Equal(4, SpawnerExample.CubePool!.PooledCount);
        var cube = Assert.Single(SceneObject.FindObjectsOfType<PoolObject>());
        Assert.Equal("Cube", cube.name);
        Assert.True(cube.transform.position.Y < 2f);
        // An unchanged X shows that the cube got no sideways speed; it has just begun to fall.
        Assert.Equal(1f, cube.transform.position.X);

        Click(left: false);
        Assert.Equal(2, SceneObject.FindObjectsOfType<PoolObject>().Length);
        Assert.Contains(SceneObject.FindObjectsOfType<PoolObject>(), p => p.name == "Sphere");
        // The sphere pool starts empty, so its first sphere is made on demand and the count stays
        // 0 until that sphere comes back.
        Assert.Equal(0, SpawnerExample.SpherePool!.PooledCount);
    }

    [Fact]
    public void Dropped_shapes_fall_into_the_shredder_and_go_back_to_their_pools()
    {
        Click(left: true);
        Click(left: false);

        Assert.True(Host.RunUntil(() => SceneObject.FindObjectsOfType<PoolObject>().Length == 0, 3f));
        Host.Step(10);

        Assert.Equal(5, SpawnerExample.CubePool!.PooledCount);
        Assert.Equal(1, SpawnerExample.SpherePool!.PooledCount);
    }
}
