/*
 * Runs tweens through the real frame loop and checks where they put their targets, when their
 * callbacks fire and what happens to them at the end. A test starts tweens on objects from
 * NewObject, advances time with Seconds or Host.Step in frames of 0.05 s, and compares positions,
 * scales or angles with values worked out by hand. Expected values therefore depend on the number
 * of frames stepped. Several tests rely on ended tweens being reused by later ones, both for stale
 * handles and for starting tweens without allocating.
 */
using Engine.Tests;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using static Shared.Closeness;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : EngineTestBase
{
    // 20 frames per second keeps quarter points of a 1 s tween on whole frames.
    private const float Frame = 0.05f;
    /// <summary>
    /// Allows for the float error that builds up over many small steps; values that must land
    /// exactly are compared with Assert.Equal instead.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private readonly Scene _scene = LoadScenes(("Tweens", _ => { }));

    /// <summary>
    /// Notes the first frame in which Update, and the first in which LateUpdate, finds Completed
    /// set, so a test can tell where between the two a completion ran.
    /// </summary>
    private sealed class FrameWatcher : Behaviour
    {
        public bool Completed;
        public int SeenInUpdate = -1;
        public int SeenInLateUpdate = -1;

        protected internal override void Update()
        {
            if (Completed && SeenInUpdate < 0) SeenInUpdate = Time.frameCount;
        }

        protected internal override void LateUpdate()
        {
            if (Completed && SeenInLateUpdate < 0) SeenInLateUpdate = Time.frameCount;
        }
    }

    private Transform NewObject(Vector3 position = default)
    {
        var t = _scene.CreateObject("Item").transform;
        t.position = position;
        return t;
    }

    /// <summary>
    /// Rounds because a float quotient can fall just under a whole number, and a plain cast would
    /// then lose a frame. 0.25 s gives 5 frames, 0.7 s gives 14.
    /// </summary>
    private static void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// OutQuad is 1 - (1 - t)^2, so 0.25 gives 1 - 0.5625 = 0.4375. InOutQuad is 2t^2 in the first
    /// half, 0.125 at 0.25, and mirrors that in the second, 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutQuad, 1f, 1f)]
    public void Easing_matches_known_values(Ease ease, float t, float expected) => Near(expected, Easing.Evaluate(ease, t), Tolerance);

    /// <summary>
    /// The Default row repeats the OutQuad numbers: a tween with no ease set must behave as
    /// OutQuad. For the curve, 0.25 gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    public static TheoryData<string, float, float, float> EasedTweenPoints => new()
    {
        // name, value at 0.25 s, 0.5 s, 0.75 s of a 1 s tween from 0 to 1
        { "Linear", 0.25f, 0.5f, 0.75f },
        { "OutQuad", 0.4375f, 0.75f, 0.9375f },
        { "InOutQuad", 0.125f, 0.5f, 0.875f },
        { "Default", 0.4375f, 0.75f, 0.9375f },
        // Flat-tangent Hermite keys at (0, 0) and (1, 1) make a smoothstep: 3t^2 - 2t^3.
        { "Curve", 0.15625f, 0.5f, 0.84375f },
    };

    [Theory]
    [MemberData(nameof(EasedTweenPoints))]
    public void A_float_tween_follows_its_easing_through_the_frame_loop(string easing, float quarter, float half, float threeQuarters)
    {
        var value = 0f;
        var tween = Tween.Float(() => value, v => value = v, 1f, 1f);
        // Curve picks the overload that takes an AnimationCurve and Default leaves the ease unset;
        // other row names are parsed, so they must match a member of Ease exactly.
        if (easing == "Curve") tween.SetEase(new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)));
        else if (easing != "Default") tween.SetEase(Enum.Parse<Ease>(easing));

        Seconds(0.25f);
        Near(quarter, value, Tolerance);
        Seconds(0.25f);
        Near(half, value, Tolerance);
        Seconds(0.25f);
        Near(threeQuarters, value, Tolerance);
        Seconds(0.25f);
        // The last frame must write the end value itself, with no rounding left over.
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completion_runs_after_the_updates_and_before_the_late_updates_of_its_frame()
    {
        var watcher = NewObject().gameObject.AddComponent<FrameWatcher>();
        var completedOn = -1;
        Tween.Move(watcher.transform, Vector3.One, 0.1f).OnComplete(() =>
        {
            watcher.Completed = true;
            completedOn = Time.frameCount;
        });

        Host.Step(4, Frame);

        Assert.Equal(completedOn, watcher.SeenInLateUpdate);
        // In the frame of completion Update had already run, so it first sees the flag one frame
        // later, while LateUpdate sees it in the same frame.
        Assert.Equal(completedOn + 1, watcher.SeenInUpdate);
    }

    [Fact]
    public void An_endless_yoyo_goes_up_and_back_down_again_and_again()
    {
        var arrow = NewObject(new Vector3(2f, 1f, 3f));
        // Relative, so the top is 1 + 1.5 = 2.5; a loop count of -1 repeats without end.
        Tween.MoveY(arrow, 1.5f, 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // Sampled every half loop: halfway up is 1 + 0.75 = 1.75, then the top, halfway down and
        // the start, and so on.
        float[] expected = [1.75f, 2.5f, 1.75f, 1f, 1.75f, 2.5f, 1.75f];
        foreach (var y in expected)
        {
            Seconds(0.5f);
            Near(y, arrow.position.Y, Tolerance);
        }
        Near(new Vector3(2f, 1.75f, 3f), arrow.position, Tolerance);
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void A_counted_yoyo_ends_back_at_the_start_and_completes_once()
    {
        var item = NewObject();
        var completed = 0;
        // Each way counts as one loop, so two loops last 2 s and completion must wait for the
        // return.
        Tween.LocalMove(item, new Vector3(4f, 0f, 0f), 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);

        Seconds(1f);
        Near(new Vector3(4f, 0f, 0f), item.localPosition, Tolerance);
        Assert.Equal(0, completed);
        Seconds(1f);
        Near(Vector3.Zero, item.localPosition, Tolerance);
        Assert.Equal(1, completed);
        Seconds(1f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_additive_spin_keeps_turning_at_a_steady_rate()
    {
        var arrow = NewObject();
        // Each loop adds 3 degrees in 0.1 s to where the last one ended, which is 30 degrees per
        // second: 30 after 1 s and 75 after 2.5 s.
        Tween.RotateAround(arrow, Vector3.UnitY, 3f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        Seconds(1f);
        Near(30f, arrow.eulerAngles.Y, Tolerance);
        Seconds(1.5f);
        Near(75f, arrow.eulerAngles.Y, Tolerance);
        // Compares the whole rotation, so a tilt about another axis would show even with Y
        // correct.
        Near(0f, Mathf.Angle(Mathf.Euler(0f, 75f, 0f), arrow.rotation), Tolerance);
    }

    [Fact]
    public void Additive_loops_add_the_change_once_per_loop()
    {
        var item = NewObject(new Vector3(1f, 0f, 0f));
        var completed = 0;
        // Each loop adds 2 to X. After 1.5 s that is 1 + 2 + 1 = 4, and after all three loops 1 +
        // 6 = 7.
        Tween.Move(item, new Vector3(2f, 0f, 0f), 1f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(3, LoopType.Incremental).OnComplete(() => completed++);

        Seconds(1.5f);
        Near(new Vector3(4f, 0f, 0f), item.position, Tolerance);
        Seconds(1.5f);
        Near(new Vector3(7f, 0f, 0f), item.position, Tolerance);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_delayed_tween_starts_after_its_delay_and_reads_its_start_then()
    {
        var item = NewObject(new Vector3(1f, 0f, 0f));
        var starts = 0;
        Tween.Move(item, new Vector3(2f, 0f, 0f), 1f).SetRelative().SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => starts++);

        // Nine frames, one short of the delay.
        Seconds(0.45f);
        Assert.Equal(0, starts);
        // Moved during the delay: the relative target counts from here.
        item.position = new Vector3(5f, 0f, 0f);
        Seconds(0.05f);
        Assert.Equal(1, starts);
        // The frame that ends the delay starts the tween with no time left over, so the item has
        // not moved yet.
        Near(new Vector3(5f, 0f, 0f), item.position, Tolerance);

        Seconds(0.5f);
        // Half of the 2 units, counted from 5 and not from the position at creation.
        Near(new Vector3(6f, 0f, 0f), item.position, Tolerance);
        Seconds(1f);
        Near(new Vector3(7f, 0f, 0f), item.position, Tolerance);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_start_callback_fires_once_even_when_looping()
    {
        var item = NewObject();
        var starts = 0;
        // Delay and loops take 0.1 + 5 × 0.2 = 1.1 s, so all five loops are over within the 2 s
        // stepped.
        Tween.Scale(item, 2f, 0.2f).SetDelay(0.1f).SetLoops(5).OnStart(() => starts++);
        Seconds(2f);
        Assert.Equal(1, starts);
        Near(new Vector3(2f), item.localScale, Tolerance);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_dropped_quietly()
    {
        var item = NewObject();
        var holder = _scene.CreateObject("Holder");
        var completed = 0;
        var distance = 0f;
        var move = Tween.Move(item, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed++);
        // A float tween only has its getter and setter; SetTarget ties its life to the holder, so
        // destroying that ends it.
        var zoom = Tween.Float(() => distance, v => distance = v, 50f, 1f).SetTarget(holder).OnComplete(() => completed++);

        Seconds(0.5f);
        SceneObject.Destroy(item.gameObject);
        SceneObject.Destroy(holder);
        // Destruction happens at the end of the next frame; from then on nothing moves.
        Host.Step(1, Frame);
        // Read after the destroying frame, in which the tween may still have moved.
        var zoomAtDestruction = distance;
        Seconds(1f);

        Assert.Equal(0, completed);
        Assert.False(move.IsActive);
        Assert.False(zoom.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Equal(zoomAtDestruction, distance, 3);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_and_their_delays()
    {
        var item = NewObject();
        var starts = 0;
        Tween.Move(item, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.2f).OnStart(() => starts++);
        Tween.Move(NewObject(), new Vector3(1f, 0f, 0f), 1f);

        Time.timeScale = 0f;
        Seconds(3f);
        Assert.Equal(0, starts);
        Near(Vector3.Zero, item.position, Tolerance);

        Time.timeScale = 1f;
        // 0.2 s of delay and 0.5 s of movement, half of the way to 10. Had the 3 s at scale zero
        // counted, the tween would be over by now.
        Seconds(0.7f);
        Assert.Equal(1, starts);
        Near(new Vector3(5f, 0f, 0f), item.position, Tolerance);
    }

    [Fact]
    public void Rotations_take_the_shortest_way()
    {
        var item = NewObject();
        Tween.Rotate(item, new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        // From 0 to 270 the short way is -90 degrees, so halfway is -45, which reads as 315. The
        // long way would give 135.
        Near(315f, item.eulerAngles.Y, Tolerance);
        Seconds(0.5f);
        Near(270f, item.eulerAngles.Y, Tolerance);
    }

    [Fact]
    public void A_local_rotation_of_a_child_leaves_the_parent_alone()
    {
        var parent = NewObject();
        parent.rotation = Mathf.Euler(0f, 90f, 0f);
        var child = NewObject();
        child.SetParent(parent, worldPositionStays: false);
        // The child starts at 90 + 40 = 130 degrees in the world; with its local rotation back at
        // zero it must show the parent's 90.
        child.localRotation = Mathf.Euler(0f, 40f, 0f);

        Tween.LocalRotate(child, Vector3.Zero, 0.2f);
        Seconds(0.2f);

        Near(0f, Mathf.Angle(Quaternion.Identity, child.localRotation), Tolerance);
        Near(90f, child.eulerAngles.Y, Tolerance);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_moves_and_comes_back_to_rest()
    {
        Rng.InitState(7);
        var source = NewObject(new Vector3(3f, 0f, 3f));
        Tween.ShakePosition(source, 0.5f, strength: 0.1f, vibrato: 10, randomness: 90f, fadeOut: true);

        var moved = false;
        // Nine frames cover 0.45 s of the 0.5 s shake. The tenth, stepped after the loop, ends it
        // and must restore the resting position exactly.
        for (var i = 0; i < 9; i++)
        {
            Host.Step(1, Frame);
            var offset = Vector3.Distance(source.position, new Vector3(3f, 0f, 3f));
            Assert.InRange(offset, 0f, 0.1f + Tolerance);
            // One clear movement in any frame is enough, as a single offset may happen to be
            // small.
            moved |= offset > 0.01f;
        }
        Assert.True(moved);
        Host.Step(1, Frame);
        Assert.Equal(new Vector3(3f, 0f, 3f), source.position);
    }

    [Fact]
    public void A_scene_load_keeps_hundreds_of_tweens_ready_so_starting_them_makes_none()
    {
        var targets = Enumerable.Range(0, 4).Select(_ => NewObject()).ToArray();
        // One move is run to its end before measuring, so that allocations made only on first use
        // are not counted.
        Tween.Move(targets[0], Vector3.One, 0.1f);
        Seconds(0.2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // No frame is stepped in here, so all 600 tweens are held at once and none can be given
        // back for the next to reuse.
        for (var i = 0; i < 600; i++) Tween.Move(targets[i % targets.Length], Vector3.One, 1f).SetDelay(0.01f * i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Shakes_after_the_first_ones_ended_take_their_offsets_back_whichever_tweens_ran_between()
    {
        var targets = Enumerable.Range(0, 12).Select(_ => NewObject()).ToArray();
        // These twelve shakes end within the 0.3 s stepped, so their states can serve the shakes
        // measured below.
        foreach (var t in targets) Tween.ShakePosition(t, 0.2f, 1f, 10);
        Seconds(0.3f);
        // Moves take the pooled states and more; given back after them, the ones that never shook come out first.
        foreach (var t in targets) Tween.Move(t, Vector3.One, 0.1f);
        foreach (var t in targets) Tween.Move(t, Vector3.One, 0.1f);
        Seconds(0.2f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in targets) Tween.ShakePosition(t, 0.2f, 1f, 10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_shake_repeats_exactly_for_the_same_seed()
    {
        // Reseeds and uses a new object at the origin, so the samples are the shake's bare
        // offsets.
        Vector3[] Run()
        {
            Rng.InitState(42);
            var t = NewObject();
            Tween.ShakePosition(t, 0.5f, 1f, 6);
            var samples = new Vector3[8];
            for (var i = 0; i < samples.Length; i++)
            {
                Host.Step(1, Frame);
                samples[i] = t.position;
            }
            return samples;
        }

        // A run steps 8 of the shake's 10 frames, so the first is still going when the second
        // begins; its last frames must not disturb the second's draws.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(20)]
    public void A_shake_after_a_finished_one_of_another_size_moves_as_a_first_shake_does(int earlierVibrato)
    {
        Vector3[] Shake()
        {
            Rng.InitState(42);
            var t = NewObject();
            Tween.ShakePosition(t, 0.5f, 1f, 6);
            // 32 frames last 1.6 s, well past the 0.5 s shake, so the samples also cover the time
            // at rest.
            var samples = new Vector3[32];
            for (var i = 0; i < samples.Length; i++)
            {
                Host.Step(1, Frame);
                samples[i] = t.position;
            }
            return samples;
        }

        var first = Shake();
        // A finished shake hands its offsets on to the next one: fewer, as many, or more than it needs.
        var earlier = NewObject();
        // Twice the strength of the compared shake, so an offset left over from this one would
        // stand out.
        Tween.ShakePosition(earlier, 0.1f, 2f, earlierVibrato);
        Host.Step(10, Frame);
        Assert.Equal(first, Shake());
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_the_advance()
    {
        var item = NewObject();
        var other = NewObject();
        var otherCompleted = false;
        var doomed = Tween.Move(other, new Vector3(0f, 5f, 0f), 0.2f).OnComplete(() => otherCompleted = true);
        // Declared outside the callback that assigns it, so that the test can look at the new
        // tween afterwards.
        Tweener follower = default;
        Tween.Move(item, new Vector3(1f, 0f, 0f), 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            // Doomed is due at 0.2 s and this runs at 0.1 s, so its completion must never fire.
            doomed.Kill();
            follower = Tween.Move(item, new Vector3(1f, 1f, 0f), 0.1f).SetEase(Ease.Linear);
        });

        Seconds(0.1f);
        Assert.True(follower.IsActive);
        // A tween started from a callback does not advance in that same frame; the next frame
        // takes it halfway, 0.05 s of 0.1 s.
        Near(new Vector3(1f, 0f, 0f), item.position, Tolerance);
        Seconds(0.05f);
        Near(new Vector3(1f, 0.5f, 0f), item.position, Tolerance);
        Seconds(0.5f);
        Near(new Vector3(1f, 1f, 0f), item.position, Tolerance);
        Assert.False(otherCompleted);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_handle_to_an_ended_tween_does_not_touch_the_tween_that_reuses_it()
    {
        var item = NewObject();
        var first = Tween.Move(item, Vector3.One, 0.1f);
        Seconds(0.2f);
        Assert.False(first.IsActive);

        var second = Tween.Move(item, new Vector3(2f, 0f, 0f), 0.2f);
        first.Kill();
        // Both calls go through the stale handle and must do nothing. If the 5 s delay reached the
        // second tween, it could not arrive within the 0.2 s stepped below.
        first.SetDelay(5f);
        Assert.True(second.IsActive);
        Seconds(0.2f);
        Near(new Vector3(2f, 0f, 0f), item.position, Tolerance);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_still_ends()
    {
        var item = NewObject();
        // The exception must not escape the frame loop: it becomes an error in the log, and the
        // tween still reaches its end value and goes inactive.
        var tween = Tween.Scale(item, Vector3.Zero, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        Seconds(0.2f);
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.Zero, item.localScale);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Killing_by_transform_stops_its_tweens_only()
    {
        var a = NewObject();
        var b = NewObject();
        Tween.Move(a, Vector3.One, 1f);
        Tween.Scale(a, 3f, 1f);
        var kept = Tween.Move(b, Vector3.One, 1f);

        // Returns how many tweens were stopped, here the move and the scale.
        Assert.Equal(2, Tween.Kill(a));
        Seconds(0.5f);
        // Killed before any frame ran, so a keeps its starting values: a kill does not jump to the
        // end.
        Assert.Equal(Vector3.Zero, a.position);
        Assert.Equal(Vector3.One, a.localScale);
        Assert.True(kept.IsActive);
    }

    /// <summary>
    /// A frame of 0.05 s holds about 500,000 loops of 1e-7 s, and an endless count would never
    /// finish. Such a tween must instead go to its end value and complete once, even with yoyo and
    /// a loop count of -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1e-7f, 1)]
    [InlineData(1e-7f, -1)]
    public void A_zero_duration_tween_lands_on_its_end_at_once(float duration, int loops)
    {
        var item = NewObject();
        var done = 0;
        Tween.LocalMove(item, new Vector3(0f, 2f, 0f), duration).SetLoops(loops, LoopType.Yoyo).OnComplete(() => done++);
        Host.Step(1, Frame);
        Assert.Equal(new Vector3(0f, 2f, 0f), item.localPosition);
        Assert.Equal(1, done);
    }
}
