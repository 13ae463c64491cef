/*
 * Checks that several presses in one frame leave a level a single time. LoadLevel stores the level
 * number and loads a build of one game scene; PressTwice aims the scripted Hands at a button and
 * delivers two presses together. The tests then read the stored level, the count of levels and the
 * progression events, where a second leave would show as an extra step or event. A different
 * UIManager instance is the sign that the scene really loaded again.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

/// <summary>The buttons that leave a level leave it once, however many presses reach them before the load.</summary>
public sealed class LeavingButtonTests : BuildFlowTestBase
{
    /// <summary>
    /// The first two pair a pointer release with a confirm key or pad button; the last calls Click
    /// twice in code.
    /// </summary>
    public enum Presses { MouseReleaseAndEnter, TapAndSouthButton, TwoClicks }

    /// <summary>Whatever the test holds down is what the next frame reads: the mouse, a finger, keys and the gamepad.</summary>
    private sealed class Hands : IInputBackend
    {
        public Vector2 at;
        public bool mouse;
        public bool finger;
        public bool enter;
        public bool south;

        /// <summary>
        /// Copies the fields into the input state at each sampling, so a test changes what is held
        /// simply by setting a field between steps.
        /// </summary>
        public void Sample(InputState state)
        {
            state.pointerPosition = at;
            state.SetMouseButton(0, mouse);
            if (finger) state.SetTouch(0, at);
            else state.ReleaseTouch(0);
            state.SetKey(KeyCode.Return, enter);
            state.SetGamepadButton(GamepadButton.South, south);
        }
    }

    /// <summary>A game scene of level <paramref name="level"/> with its managers, the UI and the analytics bridge, in a build of one game scene.</summary>
    private static UIManager LoadLevel(int level)
    {
        // The level must be stored before the scene loads, so that its managers start on it.
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, level);
        return OneGameSceneBuild.Load(withAnalyticsBridge: true);
    }

    private static Vector2 CentreOf(Button button)
    {
        // Brings the layout up to date first, or the rectangle could be from before the panel was
        // shown.
        Canvas.ForceUpdateCanvases();
        return button.GetComponent<RectTransform>()!.worldRect.center;
    }

    /// <summary>Presses <paramref name="button"/> twice in the frame that lets go of it, as <paramref name="presses"/> says.</summary>
    private static void PressTwice(Button button, Presses presses)
    {
        var hands = new Hands { at = CentreOf(button) };
        Host.SetInputBackend(hands);
        // One frame with nothing held lets the pad focus reach the button; without it, Enter or
        // the south button would press something else.
        Host.Step(1);
        Assert.Same(button, PadFocus.current?.focusedButton);
        switch (presses)
        {
            case Presses.MouseReleaseAndEnter:
                hands.mouse = true;
                Host.Step(1);
                // The mouse goes up and Enter goes down between the same two steps, so the next
                // frame sees both presses at once.
                hands.mouse = false;
                hands.enter = true;
                break;
            case Presses.TapAndSouthButton:
                hands.finger = true;
                Host.Step(1);
                hands.finger = false;
                hands.south = true;
                break;
            case Presses.TwoClicks:
                button.Click();
                button.Click();
                break;
        }
        Host.Step(1);
        // Lets go of the keys so they don't press anything in the new scene, then gives the load
        // two frames.
        hands.enter = hands.south = false;
        Host.Step(2);
    }

    [Theory]
    [InlineData(Presses.MouseReleaseAndEnter)]
    [InlineData(Presses.TapAndSouthButton)]
    [InlineData(Presses.TwoClicks)]
    public void The_win_panels_button_moves_on_one_level_and_reports_only_the_level_won(Presses presses)
    {
        var ui = LoadLevel(1);
        GameManager.instance!.didWin = true;
        ui.winGameParent!.SetActive(true);

        PressTwice(ui.nexLevelButton!, presses);

        Assert.NotSame(ui, UIManager.instance);
        // Level 1 moves to 2 and the count from 0 to 1; a second leave would have made them 3 and
        // 2.
        Assert.Equal(2, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
        Assert.Equal(1, Prefs.GetInt(PreferenceManager.LevelIndexKey, 0));
        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_002"], Progressions());
    }

    [Theory]
    [InlineData(Presses.MouseReleaseAndEnter)]
    [InlineData(Presses.TwoClicks)]
    public void The_lose_panels_restart_starts_the_level_over_once(Presses presses)
    {
        // didWin is not set here, so leaving is reported as Fail and the level stays at 3.
        var ui = LoadLevel(3);
        ui.loseGameParent!.SetActive(true);

        PressTwice(ui.loseLevelButton!, presses);

        Assert.NotSame(ui, UIManager.instance);
        Assert.Equal(3, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
        Assert.Equal(["Start Level_003", "Fail Level_003", "Start Level_003"], Progressions());
    }

    [Fact]
    public void The_restart_and_next_buttons_and_the_pause_confirm_in_one_frame_leave_the_level_once()
    {
        var ui = LoadLevel(1);
        GameManager.instance!.didWin = true;
        var pause = PauseMenu.instance!;
        pause.Pause();
        pause.AskRestart();

        // Finds the confirm button by the method its click is wired to, not by its name or label.
        var confirm = pause.confirmPanel!.GetComponentsInChildren<Button>().Single(b => b.onClick.calls.Any(c => c.method == nameof(PauseMenu.ConfirmRestart)));
        // Four requests to leave in one frame. The first, a restart, decides: the level stays at 1
        // although NextLevel is called last, and the win is still reported as Complete.
        confirm.Click();
        confirm.Click();
        ui.restartButton!.Click();
        ui.NextLevel();
        Host.Step(2);

        Assert.NotSame(ui, UIManager.instance);
        Assert.False(PauseMenu.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
        Assert.Equal(0, Prefs.GetInt(PreferenceManager.LevelIndexKey, 0));
        Assert.Equal(["Start Level_001", "Complete Level_001", "Start Level_001"], Progressions());
    }

    [Fact]
    public void At_the_top_of_their_range_the_level_and_its_count_stay_there()
    {
        // One more than int.MaxValue would wrap round to a negative number, so both values must
        // stay where they are.
        Prefs.SetInt(PreferenceManager.LevelIndexKey, int.MaxValue);
        var ui = LoadLevel(int.MaxValue);
        GameManager.instance!.didWin = true;

        ui.NextLevel();
        Host.Step(2);

        Assert.Equal(int.MaxValue, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
        Assert.Equal(int.MaxValue, Prefs.GetInt(PreferenceManager.LevelIndexKey, 0));
        Assert.Equal(["Start Level_2147483647", "Complete Level_2147483647", "Start Level_2147483647"], Progressions());
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }
}
