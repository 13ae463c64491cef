/*
 * Feeds simulated mouse and touch input to the host and checks which UI element gets the press,
 * drag, release and click. A test builds canvases and elements with the fixture's helpers, sets
 * the pointer, and steps the host so that the input is read. It then looks at what arrived:
 * buttons made by MakeButton add their name to _clicks, and PointerProbe components keep the raw
 * events in order. xUnit creates a new instance for each test case, so _clicks starts empty, but
 * within one test it grows until Clicked clears it. HandFingers stands in for the input backend
 * where several touches are needed, and one test invokes a UIEvent directly with no pointer at
 * all.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UIFixture
{
    // Screen 540 x 960, scale 0.5: an element at anchored (x, y) units is centred at (270 + x/2, 480 + y/2) px.
    private readonly List<string> _clicks = new();

    [Theory]
    [InlineData(270f, 480f, "top")]      // under all three: the canvas with the higher sort order wins
    [InlineData(320f, 480f, "later")]    // under the two siblings only: the later sibling is drawn on top
    [InlineData(200f, 480f, "earlier")]  // under the first sibling only
    [InlineData(30f, 30f, null)]
    public void A_click_goes_to_the_topmost_button_only(float x, float y, string? expected)
    {
        // The overlay is made before the hud, so it can win at the centre by its higher sort order
        // but not by being created last.
        var high = MakeCanvas("overlay", sortOrder: 5);
        var low = MakeCanvas("hud", sortOrder: 0);
        // In pixels "earlier" spans x 165 to 315, "later" 225 to 375 and "top" 260 to 280. For
        // example, "earlier" is centred at 270 - 60/2 = 240 and reaches 300/2/2 = 75 to either
        // side.
        MakeButton(low.transform, "earlier", new(-60f, 0f), new(300f, 200f), _clicks);
        MakeButton(low.transform, "later", new(60f, 0f), new(300f, 200f), _clicks);
        MakeButton(high.transform, "top", Vector2.Zero, new(40f, 40f), _clicks);

        Click(new Vector2(x, y));

        // The whole list is compared, so a click that reached a second button as well would fail
        // here, and a null expectation means that nothing was clicked.
        Assert.Equal(expected == null ? [] : new[] { expected }, _clicks);
    }

    [Fact]
    public void Clicks_find_buttons_where_they_stand_now_and_canvases_in_their_order_now()
    {
        var high = MakeCanvas("overlay", sortOrder: 5);
        var low = MakeCanvas("hud", sortOrder: 0);
        var moving = MakeButton(low.transform, "moving", new(-200f, 0f), new(100f, 100f), _clicks);
        var group = MakeElement(low.transform, "group", Vector2.Zero, new(10f, 10f));
        MakeButton(group.transform, "grouped", new(200f, 0f), new(100f, 100f), _clicks);
        MakeButton(high.transform, "top", Vector2.Zero, new(100f, 100f), _clicks);
        MakeButton(low.transform, "under", Vector2.Zero, new(100f, 100f), _clicks);
        // These first clicks find the elements at their starting places, so a position or canvas
        // order remembered from here would make the checks after the change fail.
        Assert.Equal("moving", Clicked(170f, 480f));
        Assert.Equal("grouped", Clicked(370f, 480f));
        Assert.Equal("top", Clicked(270f, 480f));

        // Moved by its own place, by its parent's, and the canvases' order swapped.
        moving.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-200f, 300f);
        // The grouped button's own anchored position is not touched. It must follow its parent by
        // 300 * 0.5 = 150 px, from y 480 down to y 330.
        group.anchoredPosition = new Vector2(0f, -300f);
        // This is below the hud's sort order of 0, so at the shared centre "under" now wins over
        // "top", until 9 turns the order round again.
        high.sortOrder = -1;
        Assert.Null(Clicked(170f, 480f));
        Assert.Equal("moving", Clicked(170f, 630f));
        Assert.Null(Clicked(370f, 480f));
        Assert.Equal("grouped", Clicked(370f, 330f));
        Assert.Equal("under", Clicked(270f, 480f));
        high.sortOrder = 9;
        Assert.Equal("top", Clicked(270f, 480f));
    }

    /// <summary>
    /// Clicks once and returns the name of the button that answered, or null for none.
    /// SingleOrDefault throws when more than one button answered, so a click delivered twice fails
    /// the test too.
    /// </summary>
    private string? Clicked(float x, float y)
    {
        _clicks.Clear();
        Click(new Vector2(x, y));
        return _clicks.SingleOrDefault();
    }

    [Fact]
    public void A_panel_that_catches_the_pointer_blocks_the_button_beneath_but_a_label_does_not()
    {
        var hud = MakeCanvas("hud");
        var button = MakeButton(hud.transform, "play", Vector2.Zero, new(400f, 200f), _clicks);
        var label = MakeElement(button.transform, "label", Vector2.Zero, new(400f, 200f)).gameObject.AddComponent<TextField>();
        label.text = "Play";
        // The icon lies inside the button and is an Image of its own, centred at x 270 - 100/2 =
        // 220. A click on it counts only if it is passed up to the button it is a child of.
        var icon = MakeElement(button.transform, "icon", new(-100f, 0f), new(50f, 50f)).gameObject.AddComponent<Image>();

        Click(new Vector2(270f, 480f));
        Click(icon.rectTransform.worldRect.center);
        Assert.Equal(["play", "play"], _clicks);

        // 1080 x 1920 units at 0.5 cover the full 540 x 960 window. As a later sibling of the
        // button, the image lies over it and takes the press although it has no click handler.
        MakeElement(hud.transform, "modal", Vector2.Zero, new(1080f, 1920f)).gameObject.AddComponent<Image>();
        Click(new Vector2(270f, 480f));
        // The count is still that of the two clicks made before the modal was added.
        Assert.Equal(2, _clicks.Count);
    }

    [Fact]
    public void Drags_and_the_release_go_to_the_element_that_took_the_press_even_off_it()
    {
        var hud = MakeCanvas("hud");
        var pad = MakeElement(hud.transform, "pad", Vector2.Zero, new(200f, 200f));
        pad.gameObject.AddComponent<Image>();
        var padProbe = pad.gameObject.AddComponent<PointerProbe>();
        var other = MakeElement(hud.transform, "other", new(400f, 0f), new(200f, 200f));
        other.gameObject.AddComponent<Image>();
        var otherProbe = other.gameObject.AddComponent<PointerProbe>();

        // The pad spans x 220 to 320 and the other element x 420 to 520. One step is made per
        // pointer state, because a state overwritten before a step would not be seen.
        Mouse.position = new Vector2(270f, 480f);
        Mouse.held = true;
        Host.Step(1);
        Mouse.position = new Vector2(300f, 480f);
        Host.Step(1);
        Host.Step(1); // no movement: no drag
        Mouse.position = new Vector2(470f, 500f); // over the other element now
        Host.Step(1);
        Mouse.held = false;
        Host.Step(1);

        // The third step adds no entry. There is also no "click" at the end, as the release
        // happened off the pad.
        Assert.Equal(["down@270,480", "drag@300,480", "drag@470,500", "up@470,500"], padProbe.events);
        Assert.Empty(otherProbe.events);
        // Snapshots run parallel to the events, so index 2 is the second drag, the one to 470,500.
        var lastDrag = padProbe.snapshots[2];
        // The delta counts from the previous pointer position, not from the press: 470 - 300 = 170
        // and 500 - 480 = 20. The press position stays at 270,480 throughout the drag.
        Assert.Equal(new Vector2(170f, 20f), lastDrag.delta);
        Assert.Equal(new Vector2(270f, 480f), lastDrag.pressPosition);
        Assert.Equal(pad.gameObject, lastDrag.pointerPress);
        Assert.Equal(0, lastDrag.button);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_is_no_click()
    {
        var hud = MakeCanvas("hud");
        var button = MakeButton(hud.transform, "ok", Vector2.Zero, new(200f, 200f), _clicks);
        Mouse.position = new Vector2(270f, 480f);
        Mouse.held = true;
        Host.Step(1);
        Assert.True(button.isPressed);
        Mouse.position = new Vector2(10f, 10f);
        Host.Step(1);
        // The mouse is still held here. The pressed look depends on the pointer being over the
        // button as well as on the press itself.
        Assert.False(button.isPressed);
        Mouse.held = false;
        Host.Step(1);
        Assert.Empty(_clicks);

        // Sliding back onto the button before letting go still clicks.
        Mouse.position = new Vector2(270f, 480f);
        Mouse.held = true;
        Host.Step(1);
        Mouse.position = new Vector2(10f, 10f);
        Host.Step(1);
        Mouse.position = new Vector2(275f, 485f);
        Host.Step(1);
        Mouse.held = false;
        Host.Step(1);
        Assert.Equal(["ok"], _clicks);
    }

    [Fact]
    public void Buttons_that_are_not_interactable_hidden_or_disabled_do_not_click()
    {
        var hud = MakeCanvas("hud");
        var button = MakeButton(hud.transform, "ok", Vector2.Zero, new(200f, 200f), _clicks);
        var centre = new Vector2(270f, 480f);

        // Each obstacle is taken away before the next one is set, so every one of the three clicks
        // is stopped by a single cause.
        button.interactable = false;
        Click(centre);
        button.interactable = true;
        button.enabled = false;
        Click(centre);
        button.enabled = true;
        button.gameObject.SetActive(false);
        Click(centre);
        Assert.Empty(_clicks);
        // With the only element inactive there is nothing under the pointer, although it rests at
        // the button's centre. Once the object is active again, the same point counts as over the
        // UI.
        Assert.False(EventSystem.IsPointerOverUI);

        button.gameObject.SetActive(true);
        Click(centre);
        Assert.Equal(["ok"], _clicks);
        Assert.True(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void Click_calls_set_in_content_run_and_survive_removing_the_code_listeners()
    {
        var hud = MakeCanvas("hud");
        var button = MakeButton(hud.transform, "next", Vector2.Zero, new(200f, 200f), _clicks);
        var counter = Scene.CreateObject("counter").AddComponent<ClickCounter>();
        button.onClick.calls.Add(new PersistentCall { target = counter, method = "Count" });
        // This listener sits between the one MakeButton added and the one that counts in "after".
        // The count reaches 1 only if the exception is caught and logged per listener rather than
        // ending the whole call.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        var after = 0;
        button.onClick.AddListener(() => after++);

        Click(new Vector2(270f, 480f));
        Assert.Equal(1, counter.count);
        Assert.Equal(["next"], _clicks);
        Assert.Equal(1, after);
        Assert.True(Logs.Contains("listener broke"));

        // This drops what AddListener registered, including the listener that writes to _clicks,
        // but leaves the entries in "calls". So the counter goes on to 2 while _clicks keeps its
        // single name.
        button.onClick.RemoveAllListeners();
        Click(new Vector2(270f, 480f));
        Assert.Equal(2, counter.count);
        Assert.Single(_clicks);
    }

    [Fact]
    public void A_click_from_inside_a_listener_runs_the_new_listeners_and_the_outer_click_finishes_its_own()
    {
        var onClick = new UIEvent();
        var ran = new List<string>();
        // Lets the listener change the list and invoke again just once; if it were still called
        // from the inner invoke, it would return here instead of recursing without end.
        var first = true;
        onClick.AddListener(() =>
        {
            ran.Add("a");
            if (!first) return;
            first = false;
            // As many listeners as before, so a refilled copy would have the room and overwrite the outer one.
            onClick.RemoveAllListeners();
            onClick.AddListener(() => ran.Add("c"));
            onClick.AddListener(() => ran.Add("d"));
            onClick.Invoke();
        });
        onClick.AddListener(() => ran.Add("b"));

        onClick.Invoke();
        onClick.Invoke();

        // The first Invoke runs a, which swaps the listeners and runs c and d from inside; then
        // the outer call goes on to b, although b has been removed by then. The second Invoke
        // finds only c and d.
        Assert.Equal(["a", "c", "d", "b", "c", "d"], ran);
    }

    [Fact]
    public void Every_finger_is_its_own_pointer()
    {
        var hud = MakeCanvas("hud");
        var left = MakeElement(hud.transform, "stick", new(-300f, 0f), new(300f, 300f));
        left.gameObject.AddComponent<Image>();
        var stick = left.gameObject.AddComponent<PointerProbe>();
        var fire = MakeButton(hud.transform, "fire", new(300f, 0f), new(300f, 300f), _clicks);
        var fingers = new HandFingers();
        Host.SetInputBackend(fingers);

        fingers.Put(0, new Vector2(120f, 480f));
        Host.Step(1);
        // The second finger goes down on the button in the same step in which the first one moves,
        // so both pointers have something to report in one frame.
        fingers.Put(1, fire.GetComponent<Image>()!.rectTransform.worldRect.center);
        fingers.Put(0, new Vector2(100f, 470f));
        Host.Step(1);
        fingers.Lift(1);
        Host.Step(1);
        fingers.Lift(0);
        Host.Step(1);

        Assert.Equal(["fire"], _clicks);
        // The first finger is lifted at 100,470, still inside the stick's 45 to 195 px, so a click
        // follows its release. The other finger's press and release leave no entry here.
        Assert.Equal(["down@120,480", "drag@100,470", "up@100,470", "click"], stick.events);
        Assert.All(stick.snapshots, s => Assert.Equal(0, s.pointerId));
    }

    /// <summary>
    /// An input backend driven by hand. Changes wait in a dictionary until the next Sample, with
    /// null meaning that the finger is lifted. Two changes to the same finger before a step leave
    /// just the last one, so a press and its lift need a step between them.
    /// </summary>
    private sealed class HandFingers : IInputBackend
    {
        private readonly Dictionary<int, Vector2?> _changes = new();

        public void Put(int finger, Vector2 at) => _changes[finger] = at;
        public void Lift(int finger) => _changes[finger] = null;

        public void Sample(InputState state)
        {
            foreach (var (id, at) in _changes)
                if (at is { } p) state.SetTouch(id, p); else state.ReleaseTouch(id);
            // Without this, old changes would be sent again at each sample. A finger with no new
            // entry is left as the input state has it.
            _changes.Clear();
        }
    }
}

public sealed class ClickCounter : Behaviour
{
    public int count;

    // Public: content calls it by name, where the compiler cannot see the use.
    public void Count() => count++;
}
