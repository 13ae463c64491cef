/*
 * Exercises ObjectPool, which keeps idle objects by name and hands them out again before copying a
 * template. Objects go in through PoolSceneObject and come back through GetSceneObject, and the
 * tests follow their identity, active state and name on the way. The last test covers the static
 * Instance that a pool registers while its scene loads.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using SO.ObjectPoolButBetter;

namespace Game.Tests.Util;

public sealed class ObjectPoolTests : GameTestBase
{
    /// <summary>
    /// The pool's object is the sole root the setup creates, which is why Roots[0] finds it.
    /// </summary>
    private static ObjectPool Pool() => LoadScene(s => s.CreateObject("Pool").AddComponent<ObjectPool>()).Roots[0].GetComponent<ObjectPool>()!;

    [Fact]
    public void An_unpooled_name_gives_a_new_copy_named_exactly_like_its_template()
    {
        var pool = Pool();
        var template = new SceneObject("Barrel");
        var hidden = new SceneObject("Ghost");
        hidden.SetActive(false);

        var copy = pool.GetSceneObject(template);
        var hiddenCopy = pool.GetSceneObject(hidden);

        Assert.NotSame(template, copy);
        Assert.Equal("Barrel", copy.name);
        Assert.True(copy.activeSelf);
        // A new copy keeps its template's inactive state, unlike a reused object, which comes back
        // active.
        Assert.Equal("Ghost", hiddenCopy.name);
        Assert.False(hiddenCopy.activeSelf);
    }

    /// <summary>
    /// First in, first out: a was pooled before b, so a returns first, even for a different
    /// template that shares the name Log. With both taken, the third request makes a new copy.
    /// </summary>
    [Fact]
    public void Pooled_objects_come_back_active_longest_idle_first_and_templates_share_a_name()
    {
        var pool = Pool();
        var template = new SceneObject("Log");
        var lookalike = new SceneObject("Log");
        var a = pool.GetSceneObject(template);
        var b = pool.GetSceneObject(template);

        pool.PoolSceneObject(a);
        pool.PoolSceneObject(b);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);

        Assert.Same(a, pool.GetSceneObject(lookalike));
        Assert.True(a.activeSelf);
        Assert.Same(b, pool.GetSceneObject(template));
        var fresh = pool.GetSceneObject(template);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
    }

    /// <summary>
    /// The name at the time of pooling is the key, so the object answers to Renamed and no longer
    /// to Stray, though the pool never created it.
    /// </summary>
    [Fact]
    public void Any_object_can_be_pooled_under_its_current_name()
    {
        var pool = Pool();
        var stray = SceneManager.activeScene!.CreateObject("Stray");
        stray.name = "Renamed";

        pool.PoolSceneObject(stray);

        Assert.False(stray.activeSelf);
        Assert.Same(stray, pool.GetSceneObject(new SceneObject("Renamed")));
        Assert.NotSame(stray, pool.GetSceneObject(new SceneObject("Stray")));
    }

    [Fact]
    public void An_object_destroyed_while_idle_is_not_handed_out_again()
    {
        var pool = Pool();
        var template = new SceneObject("Stone");
        var a = pool.GetSceneObject(template);
        pool.PoolSceneObject(a);
        SceneObject.Destroy(a);
        // Lets the deferred destruction happen while the object is still pooled.
        Host.Step(1);

        var next = pool.GetSceneObject(template);

        Assert.True(next.IsAlive());
        Assert.NotSame(a, next);
    }

    [Fact]
    public void The_first_live_pool_registers_and_a_duplicate_stays_unregistered()
    {
        ObjectPool first = null!, second = null!;
        LoadScene(s =>
        {
            first = s.CreateObject("P1").AddComponent<ObjectPool>();
            second = s.CreateObject("P2").AddComponent<ObjectPool>();
        });
        Assert.Same(first, ObjectPool.Instance);
        Assert.True(second.IsAlive());

        SceneObject.Destroy(first.gameObject);
        Host.Step(1);
        // The second pool is still alive but does not take over when the registered one goes.
        Assert.Null(ObjectPool.Instance);
    }
}
