/*
 * Plays the same script on pooled copies of a template and on copies made afresh, and demands the
 * same hooks, state and scene from both. The constructor writes Crate templates that differ in
 * their pool setting, plus Counted, and loads an empty yard. Crate and Probe write to the shared
 * Probe.Journal, which PlayTwoCrates clears, fills and returns with a description of the second
 * crate. The other tests settle when copies are made ahead, when a destroyed one may return and
 * what bars it from reuse.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Engine.Tests.Core;

namespace Engine.Tests.ContentLoading;

/// <summary>A pooled template's copies, destroyed and handed out again, against copies made afresh each time.</summary>
public sealed class PooledTemplateTests : ContentFolder
{
    /// <summary>A crate that changes its own state as it plays, so a reused one would show what it kept.</summary>
    internal sealed class Crate : Behaviour
    {
        /// <summary>
        /// The template sets 5 over this 3 and each update takes one away, so a reused crate must
        /// return to 5, not to 3 and not to what play left.
        /// </summary>
        public int count = 3;
        public SceneObject? lid = null;
        /// <summary>
        /// The template never mentions this field, so a reused crate must get back its null even
        /// though the content gives no value for it.
        /// </summary>
        public Crate? other;
        /// <summary>
        /// Private state that the content does not set. It has to be back at zero on reuse just
        /// like the public fields.
        /// </summary>
        private float _worn;
        private int _updates;

        /// <summary>
        /// Asks IsAlive rather than comparing with null, because other may still refer to something
        /// already destroyed; IsAlive also accepts null.
        /// </summary>
        public string State => $"{name} count={count} worn={_worn} updates={_updates} lid={lid?.name} other={(other.IsAlive() ? other!.name : "-")}";

        protected internal override void Awake() => Probe.Journal.Add($"{name}.Awake {State}");
        protected internal override void Start() => Probe.Journal.Add($"{name}.Start {State}");

        protected internal override void Update()
        {
            _updates++;
            _worn += 0.5f;
            count--;
        }

        protected internal override void OnDestroy() => Probe.Journal.Add($"{name}.OnDestroy {State}");
    }

    /// <summary>Counts the components of its kind ever made, so a test sees whether a copy was made or handed out.</summary>
    internal sealed class Tally : Component
    {
        /// <summary>
        /// Runs on across tests and also counts the component inside the template itself, so tests
        /// compare differences and not totals.
        /// </summary>
        public static int Made;

        public Tally() => Made++;
    }

    private static string CrateTemplate(bool pool) => CrateTemplate(pool ? "true" : "false");

    /// <summary>
    /// The pool value goes in unquoted, so it can be true, false or a number. "#lid" refers to the
    /// child with that id, and each copy must point to its own lid. Straw starts inactive, which
    /// lets a test see whether reuse turns it off again.
    /// </summary>
    private static string CrateTemplate(string pool) => $$"""
        {
          "name": "Crate", "tag": "Loot", "pool": {{pool}}, "position": [1, 2, 3],
          "components": [ { "type": "Engine.Tests.ContentLoading.PooledTemplateTests+Crate", "count": 5, "lid": { "ref": "#lid" } }, { "type": "Probe" } ],
          "children": [
            { "id": "lid", "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "Probe" } ] },
            { "name": "Straw", "active": false, "components": [ { "type": "Probe" } ] },
          ],
        }
        """;

    public PooledTemplateTests()
    {
        Write("templates/Crate.json", CrateTemplate(pool: true));
        Write("templates/FreshCrate.json", CrateTemplate(pool: false));
        Write("templates/ReadyCrate.json", CrateTemplate("2"));
        Write("templates/Counted.json", """{ "name": "Counted", "pool": 2, "components": [ { "type": "Engine.Tests.ContentLoading.PooledTemplateTests+Tally" } ] }""");
        // The yard is built empty, so the root names that Describe lists come from the crates
        // alone.
        Host.SetBuildList([new SceneDefinition("Yard", _ => { })]);
        Host.LoadSceneNow(0);
    }

    private static SceneObject Template => Content.Template("Crate");

    /// <summary>In a fresh yard, makes a crate, plays it, renames, moves and changes it, destroys it, then makes the next: what the second one shows.</summary>
    private static (SceneObject First, SceneObject Second, List<string> Journal, string Dump) PlayTwoCrates(string template)
    {
        Host.LoadSceneNow(0);
        // Cleared after the load, so that hooks run while the earlier scene goes away stay out of
        // the comparison.
        Probe.Journal.Clear();
        var first = SceneObject.Instantiate(Content.Template(template), new Vector3(4, 0, 0), Quaternion.Identity);
        Host.Step(3);
        // From here each change touches a different kind of state that reuse must undo: name, tag,
        // a child's position and activity, the enabled flag and a reference.
        first.name = "Renamed";
        first.tag = "Used";
        first.transform.Find("Lid")!.localPosition = new Vector3(9, 9, 9);
        first.transform.Find("Straw")!.gameObject.SetActive(true);
        first.GetComponent<Crate>()!.enabled = false;
        first.GetComponent<Crate>()!.other = first.GetComponent<Crate>();
        SceneObject.Destroy(first);
        // A destroyed copy is held back for a while before the pool hands it out again; three
        // frames are enough for the next Instantiate to get it.
        Host.Step(3);
        var second = SceneObject.Instantiate(Content.Template(template), new Vector3(7, 0, 0), Quaternion.Identity);
        // Two frames let the second crate start and update as well, so a sound one ends with
        // count=3, worn=1 and updates=2.
        Host.Step(2);
        return (first, second, [.. Probe.Journal], Describe(second));
    }

    /// <summary>
    /// Reads Lid as child 0 and Straw as child 1, the template's order. The lidIsOwn part is needed
    /// because a reference to another crate's lid would show the same name.
    /// </summary>
    private static string Describe(SceneObject crate)
    {
        var lines = new List<string>();
        foreach (var t in new[] { crate.transform, crate.transform.GetChild(0), crate.transform.GetChild(1) })
            lines.Add($"{t.GetPath()} tag={t.gameObject.tag} active={t.gameObject.activeSelf}/{t.gameObject.activeInHierarchy} at={t.position} children={t.childCount}");
        var c = crate.GetComponent<Crate>()!;
        lines.Add($"{c.State} enabled={c.enabled} running={c.isActiveAndEnabled} lidIsOwn={c.lid == crate.transform.GetChild(0).gameObject}");
        lines.Add($"roots={string.Join(",", SceneManager.activeScene!.Roots.Select(r => r.name))}");
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_reused_copy_runs_the_hooks_and_holds_the_state_of_a_new_one()
    {
        var fresh = PlayTwoCrates("FreshCrate");
        var pooled = PlayTwoCrates("Crate");

        // These two checks prove that the comparison is a real one: the unpooled run made two
        // objects and the pooled run used one object twice.
        Assert.NotSame(fresh.First, fresh.Second);
        Assert.Same(pooled.First, pooled.Second);
        Assert.Equal(fresh.Journal, pooled.Journal);
        Assert.Equal(fresh.Dump, pooled.Dump);
        // Guards against two journals that agree but are both wrong: Awake must already see the
        // template's count and the lid.
        Assert.Contains("Crate.Awake Crate count=5 worn=0 updates=0 lid=Lid other=-", pooled.Journal);
    }

    [Fact]
    public void A_scene_load_makes_the_copies_a_used_template_asks_for_ahead_and_play_takes_those_first()
    {
        // Reading the template comes before the first count, so the component in the template
        // itself is not mistaken for a copy made ahead.
        var template = Content.Template("Counted");
        var afterRead = Tally.Made;
        Host.LoadSceneNow(0);
        var afterLoad = Tally.Made;
        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        var afterTwo = Tally.Made;
        SceneObject.Instantiate(template);
        Host.LoadSceneNow(0);

        Assert.Equal(afterRead + 2, afterLoad);
        Assert.Equal(afterLoad, afterTwo);
        Assert.NotSame(first, second);
        // The third was made when it was asked for; a later load does not make more for a pool that stands.
        Assert.Equal(afterLoad + 1, Tally.Made);
    }

    [Fact]
    public void A_copy_made_ahead_runs_the_hooks_and_holds_the_state_of_a_new_one()
    {
        var fresh = PlayTwoCrates("FreshCrate");
        // Asks for the template before PlayTwoCrates loads the yard, so that this load can make
        // its two copies ahead.
        Content.Template("ReadyCrate");
        var ready = PlayTwoCrates("ReadyCrate");

        Assert.Equal(fresh.Journal, ready.Journal);
        Assert.Equal(fresh.Dump, ready.Dump);
    }

    [Fact]
    public void A_destroyed_copy_stays_dead_for_a_whole_frame_before_it_is_reused()
    {
        var first = SceneObject.Instantiate(Template);
        SceneObject.Destroy(first);
        Host.Step(1);

        // The destruction was carried out in the frame just stepped, so the pool must still hold
        // first back and give another object. One frame later first is free again.
        var next = SceneObject.Instantiate(Template);
        Host.Step(1);
        var after = SceneObject.Instantiate(Template);

        Assert.NotSame(first, next);
        Assert.Same(first, after);
        Assert.True(after.IsAlive());
    }

    /// <summary>
    /// Both timers are set on the first life of the copy, and the plain Destroy then ends that life
    /// early. At 60 frames a second the last 120 steps cover two seconds, well past the one-second
    /// timers, so a timer still bound to the object would hit the reused copy or its Probe.
    /// </summary>
    [Fact]
    public void A_delayed_destruction_asked_of_a_copy_spares_the_one_that_reuses_it()
    {
        var first = SceneObject.Instantiate(Template);
        SceneObject.Destroy(first.GetComponent<Probe>(), 1f);
        SceneObject.Destroy(first, 1f);
        SceneObject.Destroy(first);
        Host.Step(3);
        var reused = SceneObject.Instantiate(Template);
        Host.Step(120);

        Assert.Same(first, reused);
        Assert.True(reused.IsAlive());
        Assert.NotNull(reused.GetComponent<Probe>());
    }

    /// <summary>
    /// The rebuilt crate has lost Straw, a part of its own tree, and is out of the pool for good.
    /// The loaded crate only gained a stranger, so it comes back without it: two children, Lid and
    /// Straw.
    /// </summary>
    [Fact]
    public void A_copy_whose_own_tree_changed_is_not_reused_and_a_child_added_from_outside_dies_with_it()
    {
        var rebuilt = SceneObject.Instantiate(Template);
        rebuilt.transform.Find("Straw")!.SetParent(null);
        var loaded = SceneObject.Instantiate(Template);
        var passenger = SceneManager.activeScene!.CreateObject("Passenger");
        passenger.transform.SetParent(loaded.transform);
        SceneObject.Destroy(rebuilt);
        SceneObject.Destroy(loaded);
        Host.Step(3);

        var a = SceneObject.Instantiate(Template);
        var b = SceneObject.Instantiate(Template);

        Assert.False(passenger.IsAlive());
        Assert.Same(loaded, a);
        Assert.NotSame(rebuilt, b);
        Assert.Equal(2, a.transform.childCount);
    }
}
