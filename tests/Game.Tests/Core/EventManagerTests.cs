/*
 * Checks the static events of EventManager: the order handlers run in, and what happens when
 * handlers are added twice, removed during a raise, removed without being present, or added from
 * many threads. Each event test subscribes Listener objects that append their name to one list,
 * raises the event through its method, and compares the list with what should have run. Because
 * the events are static, a handler left subscribed would also run in later raises, so the tests
 * take theirs off in finally blocks. The last test covers ResetTransform, a helper of the same
 * class that involves no event.
 */
using Hearthwood.Engine;

namespace Game.Tests.Core;

public sealed class EventManagerTests : GameTestBase
{
    /// <summary>
    /// Two delegates made from Handle on the same instance are equal, so -= finds what += added.
    /// Delegates of different instances are not equal, although the method is the same.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Listener(string name, List<string> calls) { _name = name; _calls = calls; }

        /// <summary>
        /// Runs after the name has been recorded, which lets a test change the subscriptions in the
        /// middle of a raise.
        /// </summary>
        public Action? OnCall { get; set; }

        public void Handle()
        {
            _calls.Add(_name);
            OnCall?.Invoke();
        }
    }

    [Fact]
    public void Subscribers_run_in_order_and_a_double_subscription_runs_twice_until_unsubscribed_twice()
    {
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        EventManager.OnSceneStart += a.Handle;
        EventManager.OnSceneStart += b.Handle;
        EventManager.OnSceneStart += a.Handle;
        try
        {
            EventManager.SceneStartEvent();
            Assert.Equal(new[] { "A", "B", "A" }, calls);

            calls.Clear();
            EventManager.OnSceneStart -= a.Handle;
            EventManager.SceneStartEvent();
            // The most recent equal entry goes first, so A keeps its place ahead of B.
            Assert.Equal(new[] { "A", "B" }, calls);

            calls.Clear();
            EventManager.OnSceneStart -= a.Handle;
            EventManager.SceneStartEvent();
            Assert.Equal(new[] { "B" }, calls);
        }
        finally
        {
            // When the assertions passed, A is already gone and this removes nothing. It matters
            // when one of them threw earlier.
            EventManager.OnSceneStart -= a.Handle;
            EventManager.OnSceneStart -= b.Handle;
        }
    }

    [Fact]
    public void A_handler_unsubscribed_during_a_raise_still_runs_in_that_raise_and_not_the_next()
    {
        var calls = new List<string>();
        var a = new Listener("A", calls);
        var b = new Listener("B", calls);
        // A runs first and takes B off while the raise is under way. The raise goes through the
        // handlers it started with, so B still runs: the calls are A, B, then only A in the second
        // raise, where removing B again has no effect.
        a.OnCall = () => EventManager.OnWin -= b.Handle;
        EventManager.OnWin += a.Handle;
        EventManager.OnWin += b.Handle;
        try
        {
            EventManager.WinEvent();
            Assert.Equal(new[] { "A", "B" }, calls);
            calls.Clear();
            EventManager.WinEvent();
            Assert.Equal(new[] { "A" }, calls);
        }
        finally
        {
            EventManager.OnWin -= a.Handle;
            EventManager.OnWin -= b.Handle;
        }
    }

    [Fact]
    public void Raising_without_subscribers_and_unsubscribing_a_stranger_do_nothing()
    {
        var calls = new List<string>();
        var stranger = new Listener("S", calls);
        // The event has no handler from this test yet, so the removal and the three raises below
        // only have to pass without throwing.
        EventManager.OnLose -= stranger.Handle;
        EventManager.LoseEvent();
        EventManager.GameStartEvent();
        EventManager.SceneEndEvent();
        Assert.Empty(calls);

        // Nor does it take anyone else off the list, not even another listener of the same kind.
        var member = new Listener("M", calls);
        EventManager.OnLose += member.Handle;
        try
        {
            EventManager.OnLose -= stranger.Handle;
            EventManager.LoseEvent();
            Assert.Equal(new[] { "M" }, calls);
        }
        finally
        {
            EventManager.OnLose -= member.Handle;
        }
    }

    [Fact]
    public void Concurrent_subscriptions_are_not_lost()
    {
        var calls = new List<string>();
        var listeners = Enumerable.Range(0, 64).Select(i => new Listener(i.ToString(System.Globalization.CultureInfo.InvariantCulture), calls)).ToArray();
        // Adding a handler reads the old list, combines it and writes it back. If two threads
        // could start from the same old list, one handler would vanish and the count below would
        // fall short of 64.
        Parallel.ForEach(listeners, l => EventManager.OnGameStart += l.Handle);
        try
        {
            // Raised on this thread after the loop has finished, so the handlers append one after
            // another to the plain List. Only the count is checked, since the order of
            // subscription is left to the threads.
            EventManager.GameStartEvent();
            Assert.Equal(64, calls.Count);
        }
        finally
        {
            foreach (var l in listeners) EventManager.OnGameStart -= l.Handle;
        }
    }

    [Fact]
    public void ResetTransform_moves_to_the_world_origin_and_keeps_scale()
    {
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(3, 4, 5);
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 1, 1);
        child.transform.localScale = new Vector3(2, 2, 2);
        child.transform.localEulerAngles = new Vector3(0, 45, 0);

        // The child starts at world (4, 5, 6), its local (1, 1, 1) on the parent's (3, 4, 5).
        // Clearing only the local position would leave it at (3, 4, 5), so the check on the world
        // position tells the two apart.
        EventManager.ResetTransform(child.transform);

        Assert.True(child.transform.position.Length() < 1e-5f);
        Assert.Equal(Quaternion.Identity, child.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 2), child.transform.localScale);
        Assert.Same(parent.transform, child.transform.parent);
    }
}
