/*
 * Checks extension methods on vectors, transforms, scene objects and lists by comparing their
 * results with values worked out by hand. Tests that need objects load an empty scene through
 * Scene and place them with At, parenting them afterwards where a world and a local value must
 * differ. Destruction is checked after stepping a frame, because it is deferred. The shuffle tests
 * seed Rng before shuffling, so their counts repeat from run to run.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using ZarnGames.Utils;

namespace Game.Tests.Util;

public sealed class ExtensionMethodsTests : GameTestBase
{
    /// <summary>
    /// An empty component type for the component tests; nothing else adds it, so a fresh object is
    /// sure to lack it.
    /// </summary>
    private sealed class Marker : Behaviour { }

    private static Scene Scene() => LoadScene(_ => { });

    /// <summary>
    /// Places the object while it is still a root, so the position is a world position. Tests that
    /// call SetParent afterwards rely on that call keeping the world pose.
    /// </summary>
    private static Transform At(Scene scene, string name, Vector3 position)
    {
        var t = scene.CreateObject(name).transform;
        t.position = position;
        return t;
    }

    /// <summary>
    /// Omitted coordinates keep their old value, so a call without arguments gives back an equal
    /// vector.
    /// </summary>
    [Fact]
    public void GetAxisPosition_replaces_only_the_given_coordinates()
    {
        Assert.Equal(new Vector3(1f, 5f, 3f), new Vector3(1f, 2f, 3f).GetAxisPosition(y: 5f));
        Assert.Equal(new Vector3(7f, 2f, -1f), new Vector3(1f, 2f, 3f).GetAxisPosition(x: 7f, z: -1f));
        Assert.Equal(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f).GetAxisPosition());
    }

    /// <summary>
    /// The parent is offset by 10 on each axis to tell world from local: the child's local y is 7 -
    /// 10 = -3, and flattening that instead of the world y would leave the child at world y 10.
    /// </summary>
    [Fact]
    public void ChangeAxisPos_and_ChangeAxisPosFlat_work_on_the_world_position()
    {
        var scene = Scene();
        var parent = At(scene, "Parent", new Vector3(10f, 10f, 10f));
        var child = At(scene, "Child", new Vector3(4f, 7f, -2f));
        child.SetParent(parent);

        // Without arguments the height becomes 0 while x and z stay.
        child.ChangeAxisPosFlat();
        Assert.Equal(new Vector3(4f, 0f, -2f), child.position);

        child.ChangeAxisPos(z: 6f);
        Assert.Equal(new Vector3(4f, 0f, 6f), child.position);
    }

    [Fact]
    public void GetDirectionBetween_is_a_unit_vector_or_zero_for_coinciding_transforms()
    {
        var scene = Scene();
        var a = At(scene, "A", Vector3.Zero);
        var b = At(scene, "B", new Vector3(0f, 0f, 10f));
        // Only 0.000005 from A, to show that a tiny gap also counts as coinciding and gives zero
        // rather than a unit vector.
        var c = At(scene, "C", new Vector3(0f, 0f, 0.000005f));

        Assert.Equal(new Vector3(0f, 0f, 1f), a.GetDirectionBetween(b));
        Assert.Equal(new Vector3(0f, 0f, -1f), b.GetDirectionBetween(a));
        Assert.Equal(Vector3.Zero, a.GetDirectionBetween(a));
        Assert.Equal(Vector3.Zero, a.GetDirectionBetween(c));
    }

    /// <summary>
    /// The moved and turned parent makes the world pose differ from the local one: clearing just
    /// the local position would leave the child at (1, 2, 3). Scale is checked locally, position
    /// and rotation in the world.
    /// </summary>
    [Fact]
    public void ResetTransformation_clears_world_pose_and_local_scale()
    {
        var scene = Scene();
        var parent = At(scene, "Parent", new Vector3(1f, 2f, 3f));
        parent.eulerAngles = new Vector3(0f, 90f, 0f);
        var t = At(scene, "T", new Vector3(5f, 5f, 5f));
        t.SetParent(parent);
        t.localScale = new Vector3(2f, 3f, 4f);

        t.ResetTransformation();

        // Position and rotation pass through the parent's 90 degree turn, so they are compared
        // with a tolerance; the scale does not and must match exactly.
        Assert.True(Vector3.Distance(Vector3.Zero, t.position) < 1e-5f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, t.rotation) > 0.99999f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    /// <summary>
    /// The given position is a world position, so under a parent at x = 10 the copy's local x is 1
    /// - 10 = -9. The name check also shows that the copy carries no added suffix.
    /// </summary>
    [Fact]
    public void SpawnAndSetParent_keeps_the_world_pose_under_the_new_parent()
    {
        var scene = Scene();
        var parent = At(scene, "Parent", new Vector3(10f, 0f, 0f));
        var template = new SceneObject("Crate");
        var rotation = Mathf.Euler(new Vector3(0f, 45f, 0f));

        parent.SpawnAndSetParent(parent, template, new Vector3(1f, 2f, 3f), rotation);

        var copy = parent.GetChild(0);
        Assert.Equal("Crate", copy.name);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), copy.position) < 1e-5f);
        Assert.Equal(new Vector3(-9f, 2f, 3f), copy.localPosition);
        Assert.True(Quaternion.Dot(rotation, copy.rotation) > 0.99999f);
    }

    [Fact]
    public void DestroyChildren_removes_every_child_at_the_end_of_the_frame()
    {
        var scene = Scene();
        var empty = At(scene, "Empty", Vector3.Zero);
        // A transform without children is accepted and stays empty.
        empty.DestroyChildren();
        Assert.Equal(0, empty.childCount);

        var parent = At(scene, "Parent", Vector3.Zero);
        var children = Enumerable.Range(0, 3).Select(i => At(scene, "C" + i, Vector3.Zero)).ToList();
        foreach (var c in children) c.SetParent(parent);

        parent.DestroyChildren();
        // Destruction takes effect at the end of the frame, so the child count and the liveness
        // checks need this step first.
        Host.Step(1);

        Assert.Equal(0, parent.childCount);
        Assert.All(children, c => Assert.False(c.IsAlive()));
        Assert.True(parent.IsAlive());
    }

    /// <summary>
    /// Four children expose a loop that counts upwards while the source shrinks: it would take C0,
    /// then C2, and stop with C1 and C3 left behind. C2 also shows the kept world position: its
    /// local position goes from (-3, 1, 0) to (2, 1, -8).
    /// </summary>
    [Fact]
    public void MoveChildren_moves_every_child_in_order_keeping_world_positions()
    {
        var scene = Scene();
        var from = At(scene, "From", new Vector3(5f, 0f, 0f));
        var to = At(scene, "To", new Vector3(0f, 0f, 8f));
        for (var i = 0; i < 4; i++) At(scene, "C" + i, new Vector3(i, 1f, 0f)).SetParent(from);

        from.gameObject.MoveChildren(to.gameObject);

        Assert.Equal(0, from.childCount);
        Assert.Equal(4, to.childCount);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("C" + i, to.GetChild(i).name);
            Assert.True(Vector3.Distance(new Vector3(i, 1f, 0f), to.GetChild(i).position) < 1e-5f);
        }
    }

    [Fact]
    public void GetOrAddComponent_adds_once_and_HasComponent_sees_it()
    {
        var obj = Scene().CreateObject("Holder");
        Assert.False(obj.HasComponent<Marker>());

        var added = obj.GetOrAddComponent<Marker>();

        // The second call must find the first component, not add another; the count on the next
        // line confirms it.
        Assert.Same(added, obj.GetOrAddComponent<Marker>());
        Assert.Single(obj.GetComponents<Marker>());
        Assert.True(obj.HasComponent<Marker>());
    }

    [Fact]
    public void GetReversedListMembers_returns_a_new_reversed_list()
    {
        var list = new List<int> { 1, 2, 3 };
        var reversed = list.GetReversedListMembers();
        Assert.Equal(new[] { 3, 2, 1 }, reversed);
        Assert.Equal(new[] { 1, 2, 3 }, list);
        Assert.NotSame(list, reversed);
    }

    /// <summary>
    /// Distances from the centre are 5, 1, 5 and 3 in input order. First and Third tie at 5, so
    /// First must stay ahead, and the input list itself must keep its order.
    /// </summary>
    [Fact]
    public void OrderByDistance_sorts_nearest_first_and_keeps_ties_in_input_order()
    {
        var scene = Scene();
        var centre = At(scene, "Centre", new Vector3(1f, 1f, 1f));
        var first = At(scene, "First", new Vector3(6f, 1f, 1f));
        var second = At(scene, "Second", new Vector3(1f, 2f, 1f));
        var third = At(scene, "Third", new Vector3(1f, 1f, -4f));
        var fourth = At(scene, "Fourth", new Vector3(1f, 1f, 4f));
        var input = new List<Transform> { first, second, third, fourth };

        var ordered = input.OrderByDistance(centre);

        Assert.Equal(new[] { second, fourth, first, third }, ordered);
        Assert.Equal(new[] { first, second, third, fourth }, input);
    }

    /// <summary>
    /// A fair shuffle swaps a pair in about 100 of 200 seeds; 70 to 130 leaves room for chance but
    /// rejects one that never swaps (0) or always does (200). Sorting the shuffled lists shows that
    /// no item is lost or doubled.
    /// </summary>
    [Fact]
    public void ShuffleList_keeps_the_items_and_reorders_a_pair_about_half_the_time()
    {
        var swapped = 0;
        for (var seed = 0; seed < 200; seed++)
        {
            Rng.InitState(seed);
            var pair = new List<string> { "a", "b" };
            pair.ShuffleList();
            if (pair[0] == "b") swapped++;
            Assert.Equal(new[] { "a", "b" }, pair.Order());

            var many = Enumerable.Range(0, 10).ToList();
            many.ShuffleList();
            Assert.Equal(Enumerable.Range(0, 10), many.Order());
        }
        Assert.InRange(swapped, 70, 130);
    }

    [Fact]
    public void ShuffleList_gives_every_order_of_three_alike_often()
    {
        // Stopping the swaps above index 1 reaches only three of the six orders.
        Rng.InitState(11);
        // Counts how often each order turns up, keyed by its letters. An order that never appears
        // gets no key, so the check for six entries catches it; a fair share is 6000 / 6 = 1000.
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.ShuffleList();
            var order = new string(list.ToArray());
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    /// <summary>
    /// Holds as long as ShuffleList draws its numbers from Rng and nothing else. Twenty items make
    /// an accidental match very unlikely.
    /// </summary>
    [Fact]
    public void ShuffleList_repeats_for_the_same_seed()
    {
        List<int> Shuffled()
        {
            Rng.InitState(42);
            var list = Enumerable.Range(0, 20).ToList();
            list.ShuffleList();
            return list;
        }
        Assert.Equal(Shuffled(), Shuffled());
    }

    [Fact]
    public void GetRandomItemFromList_draws_an_item_and_fails_on_an_empty_list()
    {
        var list = new List<int> { 4, 5, 6 };
        for (var i = 0; i < 20; i++) Assert.Contains(list.GetRandomItemFromList(), list);
        // Assert.Throws accepts the exact exception type alone, and it differs from the one
        // RemoveRandom throws on an empty list.
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetRandomItemFromList());
    }

    [Fact]
    public void RemoveRandom_takes_the_only_item_and_fails_on_an_empty_list()
    {
        var list = new List<string> { "only" };
        Assert.Equal("only", list.RemoveRandom());
        Assert.Empty(list);

        var error = Assert.Throws<IndexOutOfRangeException>(() => list.RemoveRandom());
        Assert.Equal("Cannot remove a random item from an empty list", error.Message);
        Assert.Empty(list);
    }

    /// <summary>
    /// The draw is not seeded, so the expected rest is built from whichever item came out: after
    /// removing 2 it is 0, 1, 3, 4.
    /// </summary>
    [Fact]
    public void RemoveRandom_removes_the_drawn_item_and_keeps_the_rest_in_order()
    {
        var list = new List<int> { 0, 1, 2, 3, 4 };
        var removed = list.RemoveRandom();
        Assert.Equal(4, list.Count);
        Assert.DoesNotContain(removed, list);
        Assert.Equal(Enumerable.Range(0, 5).Where(i => i != removed), list);
    }
}
