using Hearthwood.Engine;
using ZarnGames.InputSystem;

/// <summary>
/// The built-in player: an input source that plays the running level with one finger, as a person
/// would. It presses on the joystick's area, drags toward its target as seen through the main
/// camera's heading, holds while the character walks, and lifts near the target so the automatic
/// attack swings. It gathers from the nearest live source while the stack has room, carries a full
/// stack into the trash, and taps the button of an end-of-level panel. It only reads the game;
/// everything it does reaches the game as touches through <see cref="InputState"/>.
/// </summary>
public sealed class AutoPlayer : IInputBackend
{
    private const int FingerId = 0;

    // A walk that gets no nearer than ProgressStep over StuckSeconds is blocked (a fence, a pond),
    // and that source is left alone for AvoidSeconds.
    private const float ProgressStep = 0.25f;
    private const float StuckSeconds = 2f;
    private const float AvoidSeconds = 10f;

    // Lifting this close to the trash's middle leaves the body well inside its volume after braking.
    private const float TrashArrival = 0.5f;

    // Time between taps on a panel, so the scene load the first one asked for can take it away.
    private const float TapInterval = 1f;

    // How long to wait before looking again when there was nothing to walk to.
    private const float SearchInterval = 0.25f;

    private readonly Dictionary<SourceType, float> _avoidUntil = new();
    private Scene? _scene;
    private bool _holding;
    private bool _tapping;
    private Vector2 _pressPoint;
    private JoystickMovement? _heldJoystick;
    private SourceType? _source;
    private Collider? _trash;
    private bool _emptying;
    private float _nextSearch;
    private float _nextTap;
    private float _bestDistance;
    private float _bestSince;

    /// <summary>What it went for on the last frame.</summary>
    public AutoPlayGoal goal { get; private set; }

    /// <summary>
    /// The drag direction on screen (unit, y up) that makes the joystick walk the character along a
    /// ground direction (x along world x, y along world z): the joystick turns screen directions by
    /// the camera's heading, so this turns the other way.
    /// </summary>
    public static Vector2 ScreenDirectionFor(Vector2 groundDirection, float cameraYawDegrees)
    {
        var angle = MathF.Atan2(groundDirection.Y, groundDirection.X) + cameraYawDegrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    public void Sample(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (SceneManager.activeScene != _scene && EnterScene(state)) return;

        // A tap is a press on one frame and the release on the next.
        if (_tapping)
        {
            state.ReleaseTouch(FingerId);
            _tapping = false;
            return;
        }

        var button = PanelButton();
        if (button != null)
        {
            goal = AutoPlayGoal.PanelButton;
            if (_holding) Lift(state);
            else if (Time.unscaledTime >= _nextTap) Tap(state, button);
            return;
        }

        var joystick = JoystickMovement.Instance;
        var walker = PlayerMovementJoystickExample.Instance;
        var stack = PlayerManager.Instance;
        var attack = PlayerAttack.Instance;
        var camera = Camera.main;
        if (joystick == null || !joystick.isActiveAndEnabled || joystick.joystickRadius <= 0f
            || walker == null || !walker.isInputActive || stack == null || attack == null || camera == null)
        {
            goal = AutoPlayGoal.None;
            if (_holding) Lift(state);
            return;
        }
        // A press made on another joystick (the scene's UI was rebuilt) is lifted before a new one.
        if (_holding && _heldJoystick != joystick)
        {
            Lift(state);
            return;
        }

        var count = stack.rawMatStackList.Count;
        if (_emptying && count == 0) _emptying = false;
        else if (!_emptying && count > 0 && count >= Math.Min(stack.stackCapacity, stack.stackPoses.Count)) _emptying = true;

        var at = walker.transform.position;
        var yaw = camera.transform.eulerAngles.Y;
        if (_emptying) GoToTrash(state, at, joystick, yaw);
        else Gather(state, at, joystick, attack, yaw);
    }

    /// <summary>Forgets the last scene's targets; true when the finger had to be lifted this frame.</summary>
    private bool EnterScene(InputState state)
    {
        _scene = SceneManager.activeScene;
        _source = null;
        _trash = null;
        _emptying = false;
        _avoidUntil.Clear();
        _nextSearch = 0f;
        _nextTap = 0f;
        goal = AutoPlayGoal.None;
        if (!_holding && !_tapping) return false;
        Lift(state);
        _tapping = false;
        return true;
    }

    private void Gather(InputState state, Vector3 at, JoystickMovement joystick, PlayerAttack attack, float yaw)
    {
        goal = AutoPlayGoal.Gather;
        var inReach = SourceInReach(attack);
        if (inReach != null)
        {
            _source = inReach;
            Stand(state);
            return;
        }
        if (!IsLive(_source) || IsAvoided(_source!))
        {
            _source = NearestSource(at);
            ResetProgress();
        }
        if (_source == null)
        {
            Stand(state);
            return;
        }
        if (!WalkTo(state, _source.transform.position, at, joystick, yaw))
        {
            _avoidUntil[_source] = Time.time + AvoidSeconds;
            _source = null;
        }
    }

    private void GoToTrash(InputState state, Vector3 at, JoystickMovement joystick, float yaw)
    {
        goal = AutoPlayGoal.Trash;
        var trash = Trash(at);
        if (trash == null)
        {
            Stand(state);
            return;
        }
        var middle = trash.bounds.center;
        if (FlatDistance(at, middle) <= TrashArrival)
        {
            Stand(state);
            return;
        }
        // Nothing else empties the stack, so a blocked walk keeps trying from wherever it slid to.
        if (!WalkTo(state, middle, at, joystick, yaw)) ResetProgress();
    }

    /// <summary>Holds the finger on the joystick dragged toward the destination; false when the walk has stopped getting nearer.</summary>
    private bool WalkTo(InputState state, Vector3 destination, Vector3 at, JoystickMovement joystick, float yaw)
    {
        var toward = new Vector2(destination.X - at.X, destination.Z - at.Z);
        var distance = toward.Length();
        var now = Time.time;
        if (distance < _bestDistance - ProgressStep)
        {
            _bestDistance = distance;
            _bestSince = now;
        }
        else if (now - _bestSince > StuckSeconds) return false;

        if (!_holding)
        {
            PressJoystick(state, joystick);
            return true;
        }
        if (distance < 1e-4f) return true;
        var drag = _pressPoint + ScreenDirectionFor(toward, yaw) * joystick.joystickRadius;
        var onScreen = new Vector2(Math.Clamp(drag.X, 0f, Screen.width - 1), Math.Clamp(drag.Y, 0f, Screen.height - 1));
        state.SetTouch(FingerId, onScreen);
        return true;
    }

    /// <summary>Puts the finger down where the joystick rests, or in the middle of its area, wherever the joystick is what a touch there would hit.</summary>
    private void PressJoystick(InputState state, JoystickMovement joystick)
    {
        var area = joystick.GetComponent<RectTransform>();
        if (area == null) return;
        var rect = area.worldRect;
        var point = rect.Contains(joystick.joystickOriginalPos) ? joystick.joystickOriginalPos : rect.center;
        if (!Hits(point, joystick.gameObject))
        {
            point = rect.center;
            if (!Hits(point, joystick.gameObject)) return;
        }
        state.SetTouch(FingerId, point);
        _holding = true;
        _heldJoystick = joystick;
        _pressPoint = point;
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

    private void Stand(InputState state)
    {
        if (_holding) Lift(state);
        ResetProgress();
    }

    private void Lift(InputState state)
    {
        state.ReleaseTouch(FingerId);
        _holding = false;
        _heldJoystick = null;
    }

    private void ResetProgress()
    {
        _bestDistance = float.MaxValue;
        _bestSince = Time.time;
    }

    /// <summary>The next-level button of a shown level-completed panel, else the retry button of a shown lose panel.</summary>
    private static Button? PanelButton()
    {
        var ui = UIManager.instance;
        if (ui == null) return null;
        if (Shown(ui.winGameParent, ui.nexLevelButton)) return ui.nexLevelButton;
        if (Shown(ui.loseGameParent, ui.loseLevelButton)) return ui.loseLevelButton;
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

    /// <summary>A live source the attack volume touches now, if any.</summary>
    private static SourceType? SourceInReach(PlayerAttack attack)
    {
        foreach (var c in attack.colliders)
        {
            if (!c.IsAlive() || !c.isActiveAndEnabled) continue;
            var source = c.GetComponent<SourceType>();
            if (IsLive(source)) return source;
        }
        return null;
    }

    private SourceType? NearestSource(Vector3 at)
    {
        if (Time.time < _nextSearch) return null;
        SourceType? nearest = null;
        var best = float.MaxValue;
        foreach (var s in SceneObject.FindObjectsOfType<SourceType>())
        {
            if (!IsLive(s) || IsAvoided(s)) continue;
            var d = FlatDistance(at, s.transform.position);
            if (d >= best) continue;
            best = d;
            nearest = s;
        }
        if (nearest == null) _nextSearch = Time.time + SearchInterval;
        return nearest;
    }

    /// <summary>The nearest active trigger tagged as trash: the volume that empties the stack.</summary>
    private Collider? Trash(Vector3 at)
    {
        if (_trash.IsAlive() && _trash!.isActiveAndEnabled) return _trash;
        _trash = null;
        if (Time.time < _nextSearch) return null;
        var best = float.MaxValue;
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            if (!c.isTrigger || !c.isActiveAndEnabled || !c.CompareTag(PlayerManager.TrashTag)) continue;
            var d = FlatDistance(at, c.bounds.center);
            if (d >= best) continue;
            best = d;
            _trash = c;
        }
        if (_trash == null) _nextSearch = Time.time + SearchInterval;
        return _trash;
    }

    /// <summary>Harvestable now: active, and its collider on (a depleted source switches it off until it regrows).</summary>
    private static bool IsLive(SourceType? s) =>
        s.IsAlive() && s!.isActiveAndEnabled && s.collider.IsAlive() && s.collider!.isActiveAndEnabled;

    private bool IsAvoided(SourceType s) => _avoidUntil.TryGetValue(s, out var until) && Time.time < until;

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
