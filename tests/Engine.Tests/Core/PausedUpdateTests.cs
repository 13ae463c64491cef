/*
 * Checks that a behaviour which calls PauseUpdate loses its Update calls but keeps LateUpdate, and
 * that disabling and enabling it brings Update back. Two Sleepers journal their hooks into
 * Probe.Journal, and the test compares the order in which the names appear.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class PausedUpdateTests : EngineTestBase
{
    public PausedUpdateTests() => Probe.Journal.Clear();

    /// <summary>Updates until told to pause, then leaves the frame's Update to its end-of-phase pass.</summary>
    private sealed class Sleeper : Behaviour
    {
        /// <summary>
        /// Read inside Update, so a pause set between frames takes effect only after one more
        /// Update has run.
        /// </summary>
        public bool pause;

        protected internal override void Update()
        {
            Probe.Journal.Add($"{name}.Update");
            if (pause) PauseUpdate();
        }

        protected internal override void LateUpdate() => Probe.Journal.Add($"{name}.LateUpdate");

        public bool Paused => updatePaused;
    }

    private static void NoteEnd() => Probe.Journal.Add("ended");

    /// <summary>
    /// The first of the two frames still has A.Update, since that call does the pausing; the second
    /// goes straight to B.Update. The ended event must fall between the updates and the late
    /// updates in both. It is static, so the handler is removed even when an assertion fails.
    /// </summary>
    [Fact]
    public void A_paused_update_leaves_the_frame_while_its_late_update_and_the_others_go_on_in_order()
    {
        Sleeper a = null!;
        LoadScenes(("Main", s =>
        {
            a = s.CreateObject("A").AddComponent<Sleeper>();
            s.CreateObject("B").AddComponent<Sleeper>();
        }));
        UpdatePhase.ended += NoteEnd;
        try
        {
            Host.Step(1);
            a.pause = true;
            Probe.Journal.Clear();
            Host.Step(2);

            Assert.Equal(["A.Update", "B.Update", "ended", "A.LateUpdate", "B.LateUpdate", "B.Update", "ended", "A.LateUpdate", "B.LateUpdate"], Probe.Journal);
            Assert.True(a.Paused);
            Assert.True(a.isActiveAndEnabled);
        }
        finally { UpdatePhase.ended -= NoteEnd; }
    }

    [Fact]
    public void Disabled_and_enabled_again_a_paused_behaviour_updates_again_after_the_others()
    {
        Sleeper a = null!;
        LoadScenes(("Main", s =>
        {
            a = s.CreateObject("A").AddComponent<Sleeper>();
            s.CreateObject("B").AddComponent<Sleeper>();
        }));
        Host.Step(1);
        a.pause = true;
        Host.Step(1);
        // Cleared first, or A's next Update would pause it again and Paused would read true.
        a.pause = false;
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        Probe.Journal.Clear();
        Host.Step(1);

        Assert.False(a.Paused);
        // Enabled again, it joins both lists at their ends, as any behaviour enabled again does.
        Assert.Equal(["B.Update", "A.Update", "B.LateUpdate", "A.LateUpdate"], Probe.Journal);
    }
}
