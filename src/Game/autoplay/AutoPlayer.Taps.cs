using Hearthwood.Engine;
using ZarnGames.InputSystem;

// The built-in player's taps: the title screen's Play, the house piece choice and the end-of-level
// panels, the pause menu closed with Esc, and a camera glide tapped away, each a press on one frame
// and a release on the next.
public sealed partial class AutoPlayer
{
    // Time between taps on a panel, so the scene load the first one asked for can take it away.
    private const float TapInterval = 1f;

    private bool _tapping;
    private bool _pressingEscape;
    private float _nextTap;

    /// <summary>Lets go of last frame's tap or key, or presses what a shown panel or the pause menu waits for; true when that is the frame's work.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(false, nameof(_survey))]
    private bool TapPanels(InputState state)
    {
        if (_tapping)
        {
            state.ReleaseTouch(FingerId);
            _tapping = false;
            return true;
        }

        // The pause menu is closed the way a person with a keyboard would: Esc, which also backs
        // out of the restart question first.
        if (_pressingEscape)
        {
            state.SetKey(KeyCode.Escape, false);
            _pressingEscape = false;
            return true;
        }
        if (PauseMenu.isPaused)
        {
            goal = AutoPlayGoal.PanelButton;
            if (_holding) Lift(state);
            else if (Time.unscaledTime >= _nextTap)
            {
                state.SetKey(KeyCode.Escape, true);
                _pressingEscape = true;
                _nextTap = Time.unscaledTime + TapInterval;
            }
            return true;
        }

        _survey ??= LevelSurvey.OfActiveScene();
        var button = PanelButton(_survey, out var panelGoal);
        if (button == null) return false;
        goal = panelGoal;
        if (_holding) Lift(state);
        else if (Time.unscaledTime >= _nextTap) Tap(state, button);
        return true;
    }

    /// <summary>A camera glide is only a look at a place: a tap on the joystick's area skips it. True while one runs.</summary>
    private bool SkipGlide(InputState state, PlayerMovementJoystickExample? walker, JoystickMovement? joystick)
    {
        if (walker == null || walker.isInputActive || joystick == null || CameraTargetChangingSmoothly.Instance is not { isGliding: true }) return false;
        goal = AutoPlayGoal.None;
        if (_holding) Lift(state);
        else
        {
            state.SetTouch(FingerId, joystick.joystickOriginalPos);
            _tapping = true;
        }
        return true;
    }

    private void Tap(InputState state, Button button)
    {
        _nextTap = Time.unscaledTime + TapInterval;
        var rect = button.GetComponent<RectTransform>();
        if (rect == null) return;
        var point = rect.worldRect.center;
        if (!Hits(point, button.gameObject)) return;
        state.SetTouch(FingerId, point);
        _tapping = true;
    }

    /// <summary>
    /// A button a shown panel waits for: Play on the title screen, a variant of an open house piece
    /// choice, else the next-level button of a shown level-completed panel, else the retry button
    /// of a shown lose panel.
    /// </summary>
    private static Button? PanelButton(LevelSurvey survey, out AutoPlayGoal panelGoal)
    {
        panelGoal = AutoPlayGoal.PanelButton;
        if (TitleScreen.instance is { isOpen: true } title && Shown(title.panel, title.playButton)) return title.playButton;
        panelGoal = AutoPlayGoal.Choose;
        var choice = OpenChoice(survey);
        if (choice != null) return choice;
        panelGoal = AutoPlayGoal.PanelButton;
        var ui = UIManager.instance;
        if (ui == null) return null;
        if (Shown(ui.winGameParent, ui.nexLevelButton)) return ui.nexLevelButton;
        if (Shown(ui.loseGameParent, ui.loseLevelButton)) return ui.loseLevelButton;
        return null;
    }

    /// <summary>On an open house piece choice, the button of a variant picked by the house's level, so the house gets some of each.</summary>
    private static Button? OpenChoice(LevelSurvey survey)
    {
        foreach (var t in survey.houseSites)
        {
            var popup = t.decorationPopup;
            if (!popup.IsAlive() || !popup!.activeInHierarchy || popup.transform.childCount < 2) continue;
            var choices = popup.transform.GetChild(1);
            var count = choices.childCount;
            for (var k = 0; k < count; k++)
            {
                var choice = choices.GetChild((t.currentSupplyLevel + k) % count);
                if (choice.childCount == 0) continue;
                var button = choice.GetChild(0).gameObject.GetComponent<Button>();
                if (button.IsAlive() && button!.isActiveAndEnabled && button.interactable) return button;
            }
        }
        return null;
    }

    private static bool Shown(SceneObject? panel, Button? button) =>
        panel.IsAlive() && panel!.activeInHierarchy && button.IsAlive() && button!.isActiveAndEnabled && button.interactable;

    /// <summary>A touch at the point would land on the object or one of its children.</summary>
    private static bool Hits(Vector2 point, SceneObject obj)
    {
        for (var t = EventSystem.Raycast(point)?.transform; t != null; t = t.parent)
            if (t.gameObject == obj) return true;
        return false;
    }
}
