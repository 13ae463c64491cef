/*
 * Tests coroutines and delayed calls by the frame in which they run. Load builds a scene with one
 * Waiter, whose fields record when its routines and calls ran; a test starts something, advances
 * with Host.Step and checks those records. The frame count is 0 after the load and a default step
 * lasts a sixtieth of a second, so one second is sixty steps.
 */
using System.Collections;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class RoutineTests : EngineTestBase
{
    private sealed class Waiter : Behaviour
    {
        public int resumedOnFrame = -1;
        public float resumedAt = -1;
        /// <summary>
        /// Stays -1 until Fire has run, which lets a test tell "not yet" from any real frame
        /// number.
        /// </summary>
        public int delayedCallFrame = -1;
        public bool ranInsideInvoke;

        public IEnumerator WaitOneSecond()
        {
            yield return new WaitForSeconds(1f);
            resumedOnFrame = Time.frameCount;
            resumedAt = Time.time;
        }

        /// <summary>
        /// Never ends by itself; only stopping it, for instance by deactivating its owner, halts
        /// the list's growth.
        /// </summary>
        public IEnumerator CountFrames(List<int> frames)
        {
            while (true)
            {
                frames.Add(Time.frameCount);
                yield return null;
            }
        }

        public void ScheduleZeroDelay()
        {
            Invoke(nameof(Fire), 0f);
            // Read straight after Invoke returns: true here would mean that Fire ran inside the
            // call instead of waiting for a frame.
            ranInsideInvoke = delayedCallFrame >= 0;
        }

        /// <summary>
        /// Private, so the tests pass its name as a string, and Invoke has to find methods that are
        /// not public.
        /// </summary>
        private void Fire() => delayedCallFrame = Time.frameCount;

        public int counted;

        public void Count() => counted++;
    }

    /// <summary>
    /// Returns the Waiter made by the scene's build callback, so it relies on LoadSceneNow running
    /// that callback before it returns.
    /// </summary>
    private static Waiter Load()
    {
        Waiter w = null!;
        Host.SetBuildList(new[] { new SceneDefinition("Main", s => w = s.CreateObject("W").AddComponent<Waiter>()) });
        Host.LoadSceneNow(0);
        return w;
    }

    /// <summary>
    /// Notes the current frame count times and needs one more resume to finish: with a count of 1
    /// it notes a frame at the start and ends in the next step.
    /// </summary>
    private static IEnumerator Frames(List<int> frames, int count)
    {
        for (var i = 0; i < count; i++)
        {
            frames.Add(Time.frameCount);
            yield return null;
        }
    }

    [Fact]
    public void A_scene_load_keeps_delayed_calls_ready_so_many_at_once_make_none()
    {
        var w = Load();
        // ToArray creates the forty objects now; a lazy query would create them inside the
        // measured stretch.
        var waiters = Enumerable.Range(0, 40).Select(i => SceneManager.activeScene!.CreateObject($"W{i}").AddComponent<Waiter>()).ToArray();
        // Two calls run first, as a level's first minute runs many: what the first ones make once is not measured.
        for (var i = 0; i < 2; i++)
        {
            w.Invoke(nameof(Waiter.Count), 0f);
            Host.Step(2);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var waiter in waiters) waiter.Invoke(nameof(Waiter.Count), 1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One second is sixty frames; the extra one leaves room for the calls to have run exactly
        // once.
        Host.Step(61);

        Assert.Equal(0, allocated);
        Assert.All(waiters, x => Assert.Equal(1, x.counted));
    }

    /// <summary>
    /// Both routines start in frame 2 and must note frames 2, 3 and 4. The handle passed in comes
    /// back as the same object and reads as done once its second routine ends.
    /// </summary>
    [Fact]
    public void A_handle_whose_routine_ended_runs_the_next_one_as_a_new_handle_would()
    {
        var w = Load();
        var first = w.StartCoroutine(Frames([], 1));
        Host.Step(2);
        var reused = new List<int>();
        var fresh = new List<int>();

        var again = w.StartCoroutine(Frames(reused, 3), first);
        w.StartCoroutine(Frames(fresh, 3));
        Host.Step(4);

        Assert.Same(first, again);
        Assert.Equal(fresh, reused);
        Assert.True(again.IsDone);
    }

    /// <summary>
    /// The handle is refused in three states: its routine still runs, it was stopped with no frame
    /// since, or it ended under another behaviour. A running routine must still reach its five
    /// notes; in the other two states the count stays at the 1 it had before the second start.
    /// </summary>
    [Theory]
    [InlineData("running")]
    [InlineData("stopped this frame")]
    [InlineData("another owner's")]
    public void A_handle_that_may_still_be_in_use_is_not_taken_and_its_routine_is_left_alone(string state)
    {
        var w = Load();
        var owner = state == "another owner's" ? SceneManager.activeScene!.CreateObject("V").AddComponent<Waiter>() : w;
        var firstFrames = new List<int>();
        var first = owner.StartCoroutine(Frames(firstFrames, state == "another owner's" ? 1 : 5));
        if (state == "another owner's") Host.Step(2);
        if (state == "stopped this frame") w.StopCoroutine(first);
        var before = firstFrames.Count;

        var second = w.StartCoroutine(Frames([], 3), first);
        Host.Step(6);

        Assert.NotSame(first, second);
        Assert.Equal(state == "running" ? 5 : before, firstFrames.Count);
    }

    /// <summary>
    /// Started at frame 0, the wait is still pending after 59 steps and ends in step 60. The small
    /// tolerance allows for rounding in sixty added steps.
    /// </summary>
    [Fact]
    public void A_one_second_wait_resumes_on_the_first_frame_at_or_after_one_second()
    {
        var w = Load();
        w.StartCoroutine(w.WaitOneSecond());
        Host.Step(59);
        Assert.Equal(-1, w.resumedOnFrame);
        Host.Step(1);
        Assert.Equal(60, w.resumedOnFrame);
        Assert.True(w.resumedAt >= 1f - 1e-5f);
    }

    /// <summary>
    /// Frames go on counting while scaled time stands still, so the wait ends at frame 300 + 60 =
    /// 360.
    /// </summary>
    [Fact]
    public void A_wait_does_not_resume_at_time_scale_zero()
    {
        var w = Load();
        w.StartCoroutine(w.WaitOneSecond());
        Time.timeScale = 0f;
        Host.Step(300);
        Assert.Equal(-1, w.resumedOnFrame);
        Time.timeScale = 1f;
        Host.Step(60);
        Assert.Equal(360, w.resumedOnFrame);
    }

    /// <summary>
    /// StartCoroutine runs the routine up to its first yield at once, which is why frame 1 is noted
    /// before any further step.
    /// </summary>
    [Fact]
    public void Yield_null_resumes_once_per_frame_starting_next_frame()
    {
        var w = Load();
        var frames = new List<int>();
        Host.Step(1);
        w.StartCoroutine(w.CountFrames(frames));
        Assert.Equal(new[] { 1 }, frames);
        Host.Step(3);
        Assert.Equal(new[] { 1, 2, 3, 4 }, frames);
    }

    [Fact]
    public void A_zero_delay_call_runs_on_the_next_frame_not_inside_the_call()
    {
        var w = Load();
        Host.Step(1);
        w.ScheduleZeroDelay();
        Assert.False(w.ranInsideInvoke);
        Assert.Equal(-1, w.delayedCallFrame);
        Host.Step(1);
        Assert.Equal(2, w.delayedCallFrame);
    }

    /// <summary>
    /// Fire is due after 0.1 s, about six frames, and the owner goes off after two. Switching the
    /// owner on again must not revive the routine or the call.
    /// </summary>
    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_delayed_calls()
    {
        var w = Load();
        var frames = new List<int>();
        w.StartCoroutine(w.CountFrames(frames));
        w.Invoke("Fire", 0.1f);
        Host.Step(2);
        w.gameObject.SetActive(false);
        var seen = frames.Count;
        Host.Step(30);
        w.gameObject.SetActive(true);
        Host.Step(5);
        Assert.Equal(seen, frames.Count);
        Assert.Equal(-1, w.delayedCallFrame);
    }

    [Fact]
    public void A_call_queued_after_others_ran_or_were_cancelled_runs_once_at_its_own_time()
    {
        var w = Load();
        w.Invoke(nameof(Waiter.Count), 0f);
        w.Invoke("Fire", 1f);
        w.CancelInvoke("Fire");
        Host.Step(2);
        Assert.Equal(1, w.counted);

        // Queued at frame 2 and due thirty frames later: still waiting at frame 31, run at frame
        // 32.
        w.Invoke("Fire", 0.5f);
        Assert.True(w.IsInvoking("Fire"));
        Assert.False(w.IsInvoking(nameof(Waiter.Count)));
        Host.Step(29);
        Assert.Equal(-1, w.delayedCallFrame);
        Host.Step(1);
        Assert.Equal(32, w.delayedCallFrame);
        Host.Step(60);
        Assert.Equal(1, w.counted);
        Assert.False(w.IsInvoking("Fire"));
    }

    /// <summary>
    /// No frame is stepped, so the error must be logged by Invoke itself, which returns instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void Invoking_an_unknown_method_reports_an_error()
    {
        var w = Load();
        w.Invoke("NoSuchMethod", 0f);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
    }
}
