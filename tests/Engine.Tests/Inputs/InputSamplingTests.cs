/*
 * Checks how raw changes to InputState turn into the touches, buttons and axes that game code
 * reads. Each test queues a change with Fingers.Act, runs one frame with Host.Step(1), during
 * which the host samples the backend, and then reads Input. State set in one sample persists into
 * later ones, so a finger stays down until it is released or cancelled.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Inputs;

public sealed class InputSamplingTests : EngineTestBase
{
    private readonly Fingers _fingers = new();

    public InputSamplingTests() => Host.SetInputBackend(_fingers);

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_counts_until_it_lifts()
    {
        // Has to be set before the first finger lands, as the test is about which finger gets
        // picked.
        Input.multiTouchEnabled = false;
        _fingers.Act(s => s.SetTouch(7, new Vector2(1, 1)));
        Host.Step(1);
        _fingers.Act(s => s.SetTouch(8, new Vector2(2, 2)));
        Host.Step(1);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(7, Input.GetTouch(0).fingerId);

        _fingers.Act(s => s.ReleaseTouch(7));
        Host.Step(1);
        // The lifted finger is still reported for one frame, as Ended, and finger 8 does not take
        // its place.
        Assert.Equal(TouchPhase.Ended, Assert.Single(Touches()).phase);
        Host.Step(1);
        Assert.Equal(0, Input.touchCount); // finger 8 was down all along: it never begins

        _fingers.Act(s => s.SetTouch(9, new Vector2(3, 3)));
        Host.Step(1);
        Assert.Equal((9, TouchPhase.Began), Touches().Select(t => (t.fingerId, t.phase)).Single());
    }

    [Fact]
    public void Fingers_keep_their_order_and_a_cancel_ends_them_as_cancelled()
    {
        // Finger 3 goes down before finger 1, so the order checked below is the order of landing,
        // not of ids.
        _fingers.Act(s => { s.SetTouch(3, new Vector2(1, 1)); s.SetTouch(1, new Vector2(5, 5)); });
        Host.Step(1);
        _fingers.Act(s => s.ReleaseTouch(3));
        Host.Step(1);
        Assert.Equal([(3, TouchPhase.Ended), (1, TouchPhase.Stationary)], Touches().Select(t => (t.fingerId, t.phase)));
        Assert.False(Input.GetMouseButton(0)); // the first touch drives the primary button
        Assert.True(Input.GetMouseButtonUp(0));

        // Finger 3 was dropped after its Ended frame, so only finger 1 is left to cancel.
        _fingers.Act(s => s.CancelTouches());
        Host.Step(1);
        Assert.Equal([(1, TouchPhase.Canceled)], Touches().Select(t => (t.fingerId, t.phase)));
    }

    [Fact]
    public void The_pointer_axis_reads_movement_but_not_the_jump_of_a_press()
    {
        // Gives the axis a known starting point; the next move is measured from here.
        _fingers.Act(s => s.pointerPosition = new Vector2(100, 100));
        Host.Step(1);
        _fingers.Act(s => s.pointerPosition = new Vector2(130, 90));
        Host.Step(1);
        // The pointer moved by 30 and -10, and the axis reads a tenth of that: 3 and -1.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        // The press takes the pointer from (130, 90) to (500, 500). Read as movement, that would
        // be a jump of 37 on the X axis.
        _fingers.Act(s => s.SetTouch(0, new Vector2(500, 500)));
        Host.Step(1);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }

    /// <summary>
    /// Copies the current frame's touches into a list, in index order; call it again after each
    /// step.
    /// </summary>
    private static List<Touch> Touches() => Enumerable.Range(0, Input.touchCount).Select(Input.GetTouch).ToList();

    private sealed class Fingers : IInputBackend
    {
        /// <summary>
        /// The change waiting for the next sample, or null when there is none. A second Act before
        /// a step replaces the first.
        /// </summary>
        private Action<InputState>? _next;

        public void Act(Action<InputState> change) => _next = change;

        public void Sample(InputState state)
        {
            _next?.Invoke(state);
            // Cleared so that a change runs in one sample only and is not repeated on later
            // frames.
            _next = null;
        }
    }
}
