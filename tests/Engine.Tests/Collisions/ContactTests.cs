/*
 * Checks the enter, stay and exit callbacks between trigger and solid volumes, and the shape tests
 * beneath them. Most tests place overlapping volumes, add a ContactRecorder, run FixedStep and
 * compare the recorded kinds in order. A step that begins a contact gives enter and then stay,
 * each later overlapping step gives one stay, and a pair that moves apart gives an exit. The small
 * behaviours at the end change or break things from inside a callback. Others call ComputeWorld
 * and NarrowPhase.Overlaps directly, without a step.
 */
using Hearthwood.Engine.Hosting;
using Hearthwood.Engine;

namespace Engine.Tests.Collisions;

public sealed class ContactTests : PhysicsTestBase
{
    /// <summary>
    /// The odd 0.05 keeps positions off the exact limits: x passes from -1.05 to -0.95, so a reach
    /// of 1.0 is never hit on the edge. The walk ends at -3.05 + 60 * 0.1 = 2.95, clear of the
    /// obstacle again. A reach of 1.0 gives 20 overlapping steps, a reach of 1.2071 gives 24.
    /// </summary>
    private const float StartX = -3.05f;
    private const float StepX = 0.1f;
    private const int Steps = 61;

    /// <summary>A trigger walks along X through a solid volume at the origin, 0.1 per fixed step.</summary>
    [Theory]
    // sphere r0.5 through a unit box: overlaps while |x| <= 1.
    [InlineData("sphere", "box", 0f, 1.0f)]
    // the box turned 45 degrees shows its corner: overlaps while |x| <= 0.5 + 0.707.
    [InlineData("sphere", "box", 45f, 1.2071f)]
    [InlineData("sphere", "sphere", 0f, 1.0f)]
    [InlineData("box", "box", 0f, 1.0f)]
    [InlineData("box", "box", 45f, 1.2071f)]
    [InlineData("box", "sphere", 0f, 1.0f)]
    public void Walking_through_reports_one_enter_a_stay_per_overlapping_step_and_one_exit(string mover, string obstacle, float yaw, float reach)
    {
        Collider moving = mover == "sphere"
            ? Sphere("mover", new Vector3(StartX, 0, 0), 0.5f, trigger: true)
            : Box("mover", new Vector3(StartX, 0, 0), Vector3.One, trigger: true);
        Collider still = obstacle == "sphere"
            ? Sphere("still", Vector3.Zero, 0.5f, trigger: false)
            : Box("still", Vector3.Zero, Vector3.One, trigger: false, yaw);
        var moverLog = moving.gameObject.AddComponent<ContactRecorder>();
        var stillLog = still.gameObject.AddComponent<ContactRecorder>();

        var overlapping = new List<int>();
        for (var k = 0; k < Steps; k++)
        {
            // Worked out from k rather than added up, so rounding errors do not grow along the
            // walk.
            var x = StartX + StepX * k;
            moving.transform.position = new Vector3(x, 0, 0);
            FixedStep();
            // The frame is read after the step and must be the same number the callbacks saw
            // during it.
            if (MathF.Abs(x) <= reach) overlapping.Add(Time.frameCount);
        }

        // Both objects are told, and each is handed the other's collider.
        foreach (var (log, other) in new[] { (moverLog, still), (stillLog, moving) })
        {
            Assert.Equal(1, log.Count("enter"));
            Assert.Equal(1, log.Count("exit"));
            Assert.Equal(overlapping, log.Calls.Where(c => c.Kind == "stay").Select(c => c.Frame));
            Assert.Equal(overlapping[0], log.Calls.Single(c => c.Kind == "enter").Frame);
            // The exit comes in the first step without overlap, one frame after the last stay.
            Assert.Equal(overlapping[^1] + 1, log.Calls.Single(c => c.Kind == "exit").Frame);
            Assert.All(log.Calls, c => Assert.Same(other, c.Other));
        }
    }

    [Fact]
    public void On_the_first_step_enter_comes_before_stay()
    {
        var a = Sphere("a", Vector3.Zero, 1f, trigger: true);
        Sphere("b", new Vector3(0.5f, 0, 0), 1f, trigger: false);
        var log = a.gameObject.AddComponent<ContactRecorder>();

        FixedStep();

        Assert.Equal(["enter", "stay"], log.Calls.Select(c => c.Kind));
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    public void A_volume_switched_off_mid_overlap_leaves_silently_and_enters_again_when_back(string what)
    {
        var trigger = Sphere("trigger", Vector3.Zero, 1f, trigger: true);
        var other = Sphere("other", new Vector3(0.5f, 0, 0), 1f, trigger: false);
        var triggerLog = trigger.gameObject.AddComponent<ContactRecorder>();
        var otherLog = other.gameObject.AddComponent<ContactRecorder>();
        FixedStep();
        FixedStep();

        // By now each side has had an enter and two stays. The lists below must not grow while the
        // volume is off, so no exit is given either.
        SetOn(other, what, false);
        FixedStep();
        FixedStep();

        Assert.Equal(["enter", "stay", "stay"], triggerLog.Calls.Select(c => c.Kind));
        Assert.Equal(["enter", "stay", "stay"], otherLog.Calls.Select(c => c.Kind));

        // The pair was dropped while the volume was off, so its return counts as a new contact
        // with its own enter.
        SetOn(other, what, true);
        FixedStep();

        Assert.Equal(["enter", "stay", "stay", "enter", "stay"], triggerLog.Calls.Select(c => c.Kind));
        Assert.Equal(["enter", "stay", "stay", "enter", "stay"], otherLog.Calls.Select(c => c.Kind));
    }

    /// <summary>
    /// The name "collider" switches only the component; any other name switches the whole object.
    /// </summary>
    private static void SetOn(Collider c, string what, bool on)
    {
        if (what == "collider") c.enabled = on;
        else c.gameObject.SetActive(on);
    }

    [Fact]
    public void A_destroyed_volume_gives_no_exit()
    {
        var trigger = Sphere("trigger", Vector3.Zero, 1f, trigger: true);
        var doomed = Sphere("doomed", new Vector3(0.5f, 0, 0), 1f, trigger: false);
        var log = trigger.gameObject.AddComponent<ContactRecorder>();
        FixedStep();

        SceneObject.Destroy(doomed.gameObject);
        FixedStep(); // destruction happens at the end of this frame
        FixedStep();
        FixedStep();

        // The second stay belongs to the step in which destruction was asked for, since the object
        // lives until that frame ends.
        Assert.Equal(["enter", "stay", "stay"], log.Calls.Select(c => c.Kind));
        // Silence alone would not show that the pair is gone, so the count of kept pairs is
        // checked too.
        Assert.Equal(0, Contacts.ContactPairCount);
    }

    [Fact]
    public void Callbacks_go_to_every_enabled_behaviour_on_the_volumes_own_object_only()
    {
        var trigger = Sphere("trigger", Vector3.Zero, 1f, trigger: true);
        var first = trigger.gameObject.AddComponent<ContactRecorder>();
        var second = trigger.gameObject.AddComponent<ContactRecorder>();
        var disabled = trigger.gameObject.AddComponent<ContactRecorder>();
        disabled.enabled = false;
        // The child has a recorder but no collider; contacts of its parent's volume must not reach
        // it.
        var child = Create("child", Vector3.Zero);
        child.transform.SetParent(trigger.transform);
        var childLog = child.AddComponent<ContactRecorder>();
        Sphere("other", new Vector3(0.5f, 0, 0), 1f, trigger: false);

        FixedStep();

        // Two calls are the enter and the stay of the single step.
        Assert.Equal(2, first.Calls.Count);
        Assert.Equal(2, second.Calls.Count);
        Assert.Empty(disabled.Calls);
        Assert.Empty(childLog.Calls);
    }

    /// <summary>A trigger at the origin and a solid beside it, both standing still: only what each case changes differs between steps.</summary>
    [Theory]
    [InlineData("radius grows", "enter stay")]
    [InlineData("center shifts", "enter stay")]
    [InlineData("parent moves", "enter stay")]
    [InlineData("box grows", "enter stay")]
    [InlineData("moved away and back, read between", "stay")]
    public void A_change_to_a_still_volume_shows_at_the_next_step(string change, string expected)
    {
        // At rest the sphere reaches x = 0.5 and the box begins at 3 - 0.5 = 2.5. Each change
        // closes that gap alone: a radius of 2.6 reaches 2.6, a center of 2.2 reaches 2.7, a
        // parent at 0.8 brings the box's face to 0.3, and a box of size 6 begins at 0.
        var parent = Create("parent", new Vector3(3, 0, 0));
        var trigger = Sphere("trigger", Vector3.Zero, 0.5f, trigger: true);
        var solid = Box("solid", new Vector3(3, 0, 0), Vector3.One, trigger: false);
        solid.transform.SetParent(parent.transform);
        var log = trigger.gameObject.AddComponent<ContactRecorder>();
        if (change == "moved away and back, read between")
        {
            // Start in contact: the solid goes away and comes back before the next step, and a
            // query in between works its shape out where it was away.
            parent.transform.position = new Vector3(0.8f, 0, 0);
        }
        FixedStep();
        FixedStep();
        // Calls from the two settling steps are left out of the comparison, so only what follows
        // the change counts.
        var before = log.Calls.Count;

        switch (change)
        {
            case "radius grows": trigger.radius = 2.6f; break;
            case "center shifts": trigger.center = new Vector3(2.2f, 0, 0); break;
            case "parent moves": parent.transform.position = new Vector3(0.8f, 0, 0); break;
            case "box grows": solid.size = new Vector3(6, 1, 1); break;
            case "trigger flag off": trigger.isTrigger = false; break;
            case "moved away and back, read between":
                parent.transform.position = new Vector3(5, 0, 0);
                Assert.Equal(5f, solid.bounds.center.X);
                parent.transform.position = new Vector3(0.8f, 0, 0);
                break;
        }
        FixedStep();

        // In the case that goes away and back, a lone stay shows that the short absence between
        // steps caused neither exit nor enter.
        Assert.Equal(expected, string.Join(' ', log.Calls.Skip(before).Select(c => c.Kind)));
    }

    [Fact]
    public void A_trigger_flag_switched_off_mid_overlap_ends_the_pair_with_an_exit()
    {
        var trigger = Sphere("trigger", Vector3.Zero, 1f, trigger: true);
        Sphere("solid", new Vector3(0.5f, 0, 0), 1f, trigger: false);
        var log = trigger.gameObject.AddComponent<ContactRecorder>();
        FixedStep();

        // Now both volumes are solid, and two solids report nothing to each other. The collider
        // itself stays enabled, so the pair ends with an exit, unlike one that is switched off.
        trigger.isTrigger = false;
        FixedStep();

        Assert.Equal(["enter", "stay", "exit"], log.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void A_behaviour_added_to_an_object_already_in_contact_gets_its_stays_from_the_next_step()
    {
        var trigger = Sphere("trigger", Vector3.Zero, 1f, trigger: true);
        var solid = Sphere("solid", new Vector3(0.5f, 0, 0), 1f, trigger: false);
        FixedStep();

        // Neither object had a behaviour with a contact hook when the pair began.
        var late = solid.gameObject.AddComponent<ContactRecorder>();
        FixedStep();
        var later = trigger.gameObject.AddComponent<ContactRecorder>();
        FixedStep();

        // Neither gets an enter, because the pair began before they were added. The first recorder
        // was there for two steps, the second for one.
        Assert.Equal(["stay", "stay"], late.Calls.Select(c => c.Kind));
        Assert.Equal(["stay"], later.Calls.Select(c => c.Kind));
    }

    /// <summary>A stay call that changes its own object's components: the calls go on over the list as it is then.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_that_a_stay_call_adds_gets_its_stay_in_the_same_step(bool tracking)
    {
        Host.SetChangeTracking(tracking);
        try
        {
            var trigger = Sphere("trigger", Vector3.Zero, 1f, trigger: true);
            var adder = trigger.gameObject.AddComponent<AddRecorderOnStay>();
            Sphere("solid", new Vector3(0.5f, 0, 0), 1f, trigger: false);
            FixedStep();
            FixedStep();

            Assert.NotNull(adder.Added);
            // Frames are counted from the one in which the recorder was added, so 1 is that same
            // step and 2 the next.
            Assert.Equal([("stay", 1), ("stay", 2)], adder.Added.Calls.Select(c => (c.Kind, c.Frame - adder.AddedFrame + 1)));
        }
        finally
        {
            // The setting belongs to Host, not to this test's objects, so it is put back even when
            // an assertion fails.
            Host.SetChangeTracking(true);
        }
    }

    [Fact]
    public void Two_solid_volumes_and_two_volumes_of_one_object_report_nothing()
    {
        var a = Sphere("a", Vector3.Zero, 1f, trigger: false);
        var aLog = a.gameObject.AddComponent<ContactRecorder>();
        // The second collider is a trigger on a's own object and overlaps a's solid sphere. That
        // leaves three overlapping pairs, of which only this trigger with b may report.
        var second = a.gameObject.AddComponent<SphereCollider>();
        second.isTrigger = true;
        var b = Sphere("b", new Vector3(0.5f, 0, 0), 1f, trigger: false);
        var bLog = b.gameObject.AddComponent<ContactRecorder>();

        FixedStep();

        // Only the trigger of a meets the solid b.
        Assert.All(aLog.Calls, c => Assert.Same(b, c.Other));
        Assert.All(bLog.Calls, c => Assert.Same(second, c.Other));
        // An enter and a stay from one pair; a report from the two solids would raise the count.
        Assert.Equal(2, bLog.Calls.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var trigger = Sphere("trigger", Vector3.Zero, 1f, trigger: true);
        // Added before the recorder, so it throws first and the recorder's calls show that the
        // round went on.
        trigger.gameObject.AddComponent<Thrower>();
        var after = trigger.gameObject.AddComponent<ContactRecorder>();
        Sphere("other", new Vector3(0.5f, 0, 0), 1f, trigger: false);

        FixedStep();

        Assert.True(Logs.Contains("touched"));
        Assert.Equal(2, after.Calls.Count);
    }

    [Fact]
    public void A_callback_that_switches_off_the_other_volume_ends_that_pair_at_once_and_spares_the_rest()
    {
        var hub = Sphere("hub", Vector3.Zero, 1f, trigger: true);
        // The order of adding matters: the switcher runs before the hub's recorder, so the victim
        // is already off when the recorder's turn would come.
        var switcher = hub.gameObject.AddComponent<SwitchOffOnEnter>();
        var hubLog = hub.gameObject.AddComponent<ContactRecorder>();
        var victim = Sphere("victim", new Vector3(0.5f, 0, 0), 1f, trigger: false);
        var victimLog = victim.gameObject.AddComponent<ContactRecorder>();
        var bystander = Sphere("bystander", new Vector3(-0.5f, 0, 0), 1f, trigger: false);
        var bystanderLog = bystander.gameObject.AddComponent<ContactRecorder>();
        switcher.Target = victim.gameObject;

        FixedStep();
        FixedStep();

        // The victim is switched off during the hub's enter, before its own side is told, so it
        // hears nothing at all.
        Assert.Empty(victimLog.Calls);
        Assert.Equal(["enter", "stay", "stay"], bystanderLog.Calls.Select(c => c.Kind));
        Assert.DoesNotContain(hubLog.Calls, c => c.Other == victim);
        // One enter and two stays: losing the victim in the middle of the round costs the
        // bystander no call.
        Assert.Equal(3, hubLog.Calls.Count(c => c.Other == bystander));
    }

    [Fact]
    public void A_callback_that_deactivates_and_destroys_each_volume_it_meets_causes_no_fault()
    {
        var trigger = Sphere("shredder", Vector3.Zero, 1f, trigger: true);
        trigger.gameObject.AddComponent<DestroyOtherOnEnter>();
        // The items sit at x = 0 to 0.8, well within the reach of 1 + 0.3, so all five meet the
        // trigger in the same step and are removed during one round of callbacks.
        var items = Enumerable.Range(0, 5).Select(i => Sphere("item" + i, new Vector3(0.2f * i, 0, 0), 0.3f, trigger: false)).ToList();

        FixedStep();
        FixedStep();

        Assert.All(items, i => Assert.False(i.gameObject.IsAlive()));
        Assert.Equal(0, Contacts.ContactPairCount);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    /// <summary>Many volumes moving at random: the sweep finds exactly the pairs a full comparison finds.</summary>
    [Fact]
    public void The_broad_phase_finds_the_same_pairs_as_comparing_every_pair()
    {
        // A fixed seed gives the same scene and moves on every run, so a failure can be repeated.
        Rng.InitState(7);
        var colliders = new List<Collider>();
        for (var i = 0; i < 120; i++)
        {
            var p = new Vector3(Rng.Range(-10f, 10f), Rng.Range(-1f, 1f), Rng.Range(-10f, 10f));
            // Two of every three volumes are triggers; the rest are solid, so the scene also holds
            // solid pairs that must stay silent.
            var trigger = i % 3 != 0;
            colliders.Add(i % 2 == 0
                ? Sphere("s" + i, p, Rng.Range(0.2f, 1.2f), trigger)
                : Box("b" + i, p, new Vector3(Rng.Range(0.3f, 2f), Rng.Range(0.3f, 2f), Rng.Range(0.3f, 2f)), trigger, Rng.Range(0f, 360f)));
        }
        var logs = colliders.Select(c => c.gameObject.AddComponent<ContactRecorder>()).ToList();
        var expectedStays = new int[colliders.Count];

        for (var step = 0; step < 40; step++)
        {
            // Only every fourth volume moves, so each step mixes moved volumes with ones that
            // stand still.
            for (var i = 0; i < colliders.Count; i += 4)
                colliders[i].transform.position += new Vector3(Rng.Range(-0.6f, 0.6f), 0, Rng.Range(-0.6f, 0.6f));
            // The full comparison runs after the moves and before the step, so it sees the same
            // positions as the step does.
            for (var i = 0; i < colliders.Count; i++)
                for (var j = i + 1; j < colliders.Count; j++)
                {
                    if (!colliders[i].isTrigger && !colliders[j].isTrigger) continue;
                    colliders[i].ComputeWorld(out var a);
                    colliders[j].ComputeWorld(out var b);
                    if (!NarrowPhase.Overlaps(in a, in b)) continue;
                    // Both volumes of a pair get a stay, so each one's count goes up.
                    expectedStays[i]++;
                    expectedStays[j]++;
                }
            FixedStep();
        }

        // Without enough contacts the comparison below could pass on a nearly empty result.
        Assert.True(expectedStays.Sum() > 100, "the scene should hold plenty of contacts");
        Assert.Equal(expectedStays, logs.Select(l => l.Count("stay")));
    }

    [Fact]
    public void Scale_of_a_parent_grows_a_sphere_and_a_box_turns_with_its_transform()
    {
        var parent = Create("parent", Vector3.Zero);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var sphere = Create("sphere", Vector3.Zero);
        // Keeping the local values lets the child take on the parent's scale of 2. The center at 1
        // then lands at 2, and the radius of 0.5 becomes 1, which makes the bounds 2 wide.
        sphere.transform.SetParent(parent.transform, worldPositionStays: false);
        var c = sphere.AddComponent<SphereCollider>();
        c.radius = 0.5f;
        c.center = new Vector3(1f, 0, 0);

        Assert.Equal(new Vector3(2f, 0, 0), c.bounds.center);
        Assert.Equal(new Vector3(2f, 2f, 2f), c.bounds.size);

        // A quarter turn about Y lays the long side along Z, so the sizes of X and Z change
        // places.
        var box = Box("box", Vector3.Zero, new Vector3(2f, 1f, 1f), trigger: false, yaw: 90f);
        var size = box.bounds.size;
        Assert.Equal(1f, size.X, 4);
        Assert.Equal(2f, size.Z, 4);
    }

    [Theory]
    // Two unit boxes turned 45 degrees, side by side along X: their corners meet at 1.414.
    [InlineData(45f, 45f, 1.40f, true)]
    [InlineData(45f, 45f, 1.43f, false)]
    // Turned by 45 against a straight one: corner to face at 0.5 + 0.707.
    [InlineData(0f, 45f, 1.20f, true)]
    [InlineData(0f, 45f, 1.22f, false)]
    public void Turned_boxes_overlap_exactly_where_their_shapes_do(float yawA, float yawB, float gap, bool expected)
    {
        var a = Box("a", Vector3.Zero, Vector3.One, trigger: true, yawA);
        var b = Box("b", new Vector3(gap, 0, 0), Vector3.One, trigger: false, yawB);
        // Shapes are worked out straight from the colliders, so no step is needed before comparing
        // them.
        a.ComputeWorld(out var sa);
        b.ComputeWorld(out var sb);

        Assert.Equal(expected, NarrowPhase.Overlaps(in sa, in sb));
    }

    [Fact]
    public void A_box_tilted_on_an_edge_misses_a_sphere_that_its_bounds_would_catch()
    {
        var box = Create("box", Vector3.Zero);
        // Turned about Z the unit box is a diamond reaching 0.707 along X and Y.
        box.transform.eulerAngles = new Vector3(0f, 0f, 45f);
        var c = box.AddComponent<BoxCollider>();
        // The diamond's edge runs where x + y = 0.707. The sphere's centre has a sum of 1.2, so it
        // lies (1.2 - 0.707) / 1.414 = 0.35 from the edge, more than its radius of 0.1. Yet 0.6 is
        // inside the bounds, which reach 0.707 on both axes.
        var sphere = Sphere("s", new Vector3(0.6f, 0.6f, 0f), 0.1f, trigger: true);
        c.ComputeWorld(out var sb);
        sphere.ComputeWorld(out var ss);

        Assert.True(c.bounds.Contains(sphere.transform.position));
        Assert.False(NarrowPhase.Overlaps(in ss, in sb));
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Both hooks throw, so the recorder behind this one is tested in the enter round and in
        /// the stay round.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("touched");
        protected internal override void OnTriggerStay(Collider other) => throw new InvalidOperationException("touched");
    }

    private sealed class AddRecorderOnStay : Behaviour
    {
        public ContactRecorder? Added;
        public int AddedFrame;

        protected internal override void OnTriggerStay(Collider other)
        {
            // Adds a recorder only once; otherwise each later stay would add another and replace
            // the one being checked.
            if (Added != null) return;
            AddedFrame = Time.frameCount;
            Added = gameObject.AddComponent<ContactRecorder>();
        }
    }

    private sealed class SwitchOffOnEnter : Behaviour
    {
        public SceneObject? Target;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.gameObject == Target) Target.SetActive(false);
        }
    }

    private sealed class DestroyOtherOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            // Deactivating works at once, in the middle of the callbacks, while Destroy waits
            // until the end of the frame; together they test both ways a volume can vanish.
            other.gameObject.SetActive(false);
            SceneObject.Destroy(other.gameObject);
        }
    }
}
