/*
 * Drops a pooled sphere into a trigger volume with a ShapeShredder and checks that it returns to
 * its pool exactly once. The shredder's scene is loaded first, then the pool is built from a
 * template with a collider, a body and a PoolObject.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using SO.ObjectPoolButBetter;

namespace Game.Tests.Util;

public sealed class ShapeShredderTests : GameTestBase
{
    [Fact]
    public void A_pooled_shape_that_falls_into_the_shredder_comes_back_to_its_pool_once()
    {
        LoadScene(s =>
        {
            var shredder = s.CreateObject("Shredder");
            shredder.transform.position = new Vector3(0f, -2f, 0f);
            var volume = shredder.AddComponent<BoxCollider>();
            volume.size = new Vector3(10f, 1f, 10f);
            volume.isTrigger = true;
            shredder.AddComponent<ShapeShredder>();
        });
        var template = new SceneObject("Sphere");
        template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>();
        template.AddComponent<PoolObject>();
        var pushes = 0;
        var pool = new ObjectPoolZarn<PoolObject>(template, null, _ => pushes++, 0);

        // Starts above the volume, which spans y from -2.5 to -1.5.
        var item = pool.Pull(new Vector3(0f, 3f, 0f));
        Assert.True(Host.RunUntil(() => !item.gameObject.activeSelf, 3f));
        // Extra frames give a repeated contact the chance to push the item again.
        Host.Step(30);

        Assert.Equal(1, pool.PooledCount);
        Assert.Equal(1, pushes);
        Assert.Same(item, pool.Pull());
    }
}
