/*
 * Exercises ObjectPoolZarn, which pre-spawns and reuses copies of a template carrying a
 * PoolObject. A pulled item returns through Push, ReturnToPool or simply by being deactivated, and
 * each route must store it once. The callbacks write to a shared log, so the tests can check how
 * often they ran and in what state they saw the item.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using SO.ObjectPoolButBetter;

namespace Game.Tests.Util;

public sealed class ObjectPoolZarnTests : GameTestBase
{
    /// <summary>
    /// Each entry records the item's state as the callback saw it: its x position on a pull, its
    /// active flag on a push.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly SceneObject _template;

    /// <summary>
    /// xUnit builds a new instance for each test, so the scene, the template and the log start
    /// fresh every time.
    /// </summary>
    public ObjectPoolZarnTests()
    {
        LoadScene(_ => { });
        _template = new SceneObject("Cube");
        _template.AddComponent<PoolObject>();
    }

    private ObjectPoolZarn<PoolObject> Pool(int count) =>
        new(_template, t => _calls.Add("pull " + t.transform.position.X), t => _calls.Add("push " + t.gameObject.activeSelf), count);

    [Fact]
    public void Pre_spawned_items_wait_inactive_and_pulls_take_them_before_making_more()
    {
        var pool = Pool(5);
        Assert.Equal(5, pool.PooledCount);
        Assert.Equal(5, SceneObject.FindObjectsOfType<PoolObject>(includeInactive: true).Length);
        Assert.Empty(SceneObject.FindObjectsOfType<PoolObject>());
        Assert.Empty(_calls);

        var first = pool.Pull();
        Assert.Equal(4, pool.PooledCount);
        Assert.True(first.gameObject.activeSelf);

        var pulled = new HashSet<PoolObject> { first };
        // Together with the first pull this makes six from a pool of five: four idle items remain,
        // and the last pull has to create one.
        for (var i = 0; i < 5; i++) pulled.Add(pool.Pull());

        Assert.Equal(0, pool.PooledCount);
        Assert.Equal(6, pulled.Count);
        Assert.Equal(6, SceneObject.FindObjectsOfType<PoolObject>().Length);
        Assert.Equal(6, _calls.Count);
    }

    /// <summary>
    /// The log shows x = 0 although the item ends up at x = 7, so a pull callback cannot rely on
    /// the final position.
    /// </summary>
    [Fact]
    public void The_pull_callback_sees_the_item_before_it_is_placed()
    {
        var pool = Pool(1);
        var item = pool.Pull(new Vector3(7f, 0f, 0f), Mathf.Euler(new Vector3(0f, 90f, 0f)));

        Assert.Equal(new[] { "pull 0" }, _calls);
        Assert.Equal(new Vector3(7f, 0f, 0f), item.transform.position);
        Assert.True(Quaternion.Dot(Mathf.Euler(new Vector3(0f, 90f, 0f)), item.transform.rotation) > 0.99999f);

        // The single pre-spawned item is in use, so this pull makes a new one, which its callback
        // also sees at 0.
        var sceneObject = pool.PullSceneObject(new Vector3(2f, 0f, 0f));
        Assert.NotNull(sceneObject.GetComponent<PoolObject>());
        Assert.Equal(new Vector3(2f, 0f, 0f), sceneObject.transform.position);
        Assert.Equal("pull 0", _calls[^1]);
    }

    /// <summary>
    /// The push callback sees False because the deactivation itself triggers the return. Idle items
    /// go out last in, first out: b came back after a, so b leaves first.
    /// </summary>
    [Fact]
    public void Deactivating_a_pulled_item_returns_it_once_and_it_goes_out_next()
    {
        var pool = Pool(2);
        var a = pool.Pull();
        var b = pool.Pull();
        _calls.Clear();

        a.gameObject.SetActive(false);

        Assert.Equal(1, pool.PooledCount);
        Assert.Equal(new[] { "push False" }, _calls);

        b.gameObject.SetActive(false);
        Assert.Equal(2, pool.PooledCount);
        Assert.Same(b, pool.Pull());
        Assert.Same(a, pool.Pull());
        Assert.Equal(0, pool.PooledCount);
    }

    /// <summary>
    /// Here the callback runs before the deactivation, hence True. Deactivating then fires the
    /// disable hook, which must not store the item a second time.
    /// </summary>
    [Fact]
    public void Pushing_an_item_directly_deactivates_it_and_its_disable_hook_does_not_push_it_again()
    {
        var pool = Pool(0);
        var item = pool.Pull();
        _calls.Clear();

        pool.Push(item);

        Assert.False(item.gameObject.activeSelf);
        Assert.Equal(1, pool.PooledCount);
        Assert.Equal(new[] { "push True" }, _calls);
    }

    [Fact]
    public void Returning_an_idle_item_again_changes_nothing()
    {
        var pool = Pool(0);
        var item = pool.Pull();
        item.ReturnToPool();
        _calls.Clear();

        item.ReturnToPool();
        pool.Push(item);

        Assert.Equal(1, pool.PooledCount);
        Assert.Empty(_calls);
        Assert.Same(item, pool.Pull());
        // A doubled entry would hand the same item to two users; a different item here proves that
        // it was stored once.
        Assert.NotSame(item, pool.Pull());
    }

    /// <summary>
    /// An item gets its way back when it is pulled. Until then, toggling it or calling ReturnToPool
    /// neither pushes it nor changes the count of 1.
    /// </summary>
    [Fact]
    public void A_spawned_item_never_pulled_has_no_way_back()
    {
        var pool = Pool(1);
        var idle = SceneObject.FindObjectsOfType<PoolObject>(includeInactive: true)[0];

        idle.gameObject.SetActive(true);
        idle.gameObject.SetActive(false);
        idle.ReturnToPool();

        Assert.Equal(1, pool.PooledCount);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_pool_without_callbacks_still_counts_its_items()
    {
        var pool = new ObjectPoolZarn<PoolObject>(_template, 0);
        Assert.Equal(0, pool.PooledCount);
        var item = pool.Pull();
        item.gameObject.SetActive(false);
        Assert.Equal(1, pool.PooledCount);
        Assert.Same(item, pool.Pull());
    }

    /// <summary>
    /// The dead item is still in the pool when Pull runs; it is dropped and a new one made, which
    /// leaves the count at 0.
    /// </summary>
    [Fact]
    public void An_item_destroyed_while_idle_is_skipped()
    {
        var pool = Pool(0);
        var item = pool.Pull();
        item.gameObject.SetActive(false);
        SceneObject.Destroy(item.gameObject);
        Host.Step(1);

        var next = pool.Pull();

        Assert.True(next.IsAlive());
        Assert.NotSame(item, next);
        Assert.Equal(0, pool.PooledCount);
    }

    /// <summary>
    /// Unloading a scene also disables its items, but that must not count as a return, or the pool
    /// would hold dead objects.
    /// </summary>
    [Fact]
    public void Items_in_use_when_their_scene_unloads_are_neither_pushed_nor_handed_out_again()
    {
        var pool = Pool(0);
        var items = new[] { pool.Pull(), pool.Pull() };
        // One item sits under another object, so it is disabled by its parent's unload, not its own.
        var holder = SceneManager.activeScene!.CreateObject("Holder");
        items[1].transform.SetParent(holder.transform, true);
        _calls.Clear();

        LoadScene(_ => { });
        Assert.Empty(_calls);
        Assert.Equal(0, pool.PooledCount);

        var next = pool.Pull();
        Assert.True(next.IsAlive());
        Assert.DoesNotContain(next, items);
    }

    /// <summary>
    /// Destroying an item in use must not pass for a return either, so neither the log nor the
    /// count changes.
    /// </summary>
    [Fact]
    public void An_item_destroyed_in_use_is_not_pushed()
    {
        var pool = Pool(0);
        var item = pool.Pull();
        _calls.Clear();

        SceneObject.Destroy(item.gameObject);
        Host.Step(1);

        Assert.Empty(_calls);
        Assert.Equal(0, pool.PooledCount);
        Assert.NotSame(item, pool.Pull());
    }
}
