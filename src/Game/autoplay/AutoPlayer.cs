using Hearthwood.Engine;
using ZarnGames.InputSystem;

/// <summary>
/// The built-in player: an input source that plays the running level with one finger, as a person
/// would. <see cref="PlayPlanner"/> decides what to do; this part does it through touches only:
/// it presses on the joystick's area, drags toward the next corner of a route planned around the
/// level's solids (<see cref="RouteGrid"/>), lets go where the character should stand (at a
/// source so the attack swings, inside a trader so it takes what it asks for, in the trash), and
/// taps the house piece choice and the end-of-level panels, taps a camera glide away and closes
/// the pause menu. It only reads the game; everything it
/// does reaches the game through <see cref="InputState"/>.
/// </summary>
public sealed class AutoPlayer : IInputBackend
{
    private const int FingerId = 0;

    // A walk that gets no nearer its next corner by ProgressStep over StuckSeconds is blocked: the
    // map is drawn anew and the route planned again; the second time the target is left alone.
    private const float ProgressStep = 0.25f;
    private const float StuckSeconds = 1.5f;
    private const float AvoidSeconds = 10f;

    // Close enough to a corner to head for the next one.
    private const float CornerReach = 0.35f;

    // Lifting this close to the trash's middle leaves the body well inside its volume after braking.
    private const float TrashArrival = 0.5f;

    // Time between taps on a panel, so the scene load the first one asked for can take it away.
    private const float TapInterval = 1f;

    // How often the plan is looked at again; a person does not change their mind every frame.
    private const float DecideInterval = 0.25f;

    // How long to wait before looking again when there was no source to walk to.
    private const float SearchInterval = 0.25f;

    // A trader that took nothing for this long while the character stood in it gets a fresh visit:
    // out of its volume and back in, standing still, so its half-second check finds it stopped.
    private const float VisitPatience = 1.6f;
    private const float StepOut = 2.5f;

    private readonly PlayPlanner _planner = new();
    private readonly Dictionary<object, float> _avoidUntil = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;
    private LevelSurvey? _survey;
    private RouteGrid? _grid;
    private int _gridSignature;
    private bool _holding;
    private bool _tapping;
    private bool _pressingEscape;
    private bool _tookOver;
    private Vector2 _pressPoint;
    private JoystickMovement? _heldJoystick;
    private float _nextDecision;
    private int _decidedFill = -1;
    private float _nextSearch;
    private float _nextTap;
    private AutoPlayPlan _plan;

    private object? _walkTarget;
    private Vector2 _walkGoal;
    private List<Vector2>? _route;
    private int _corner;
    private float _bestDistance;
    private float _bestSince;
    private int _replans;

    private SourceType? _source;
    private Collider? _trash;

    private Trader? _visit;
    private float _visitProgressAt;
    private int _visitSignature;
    private bool _steppingOut;

    // Where to stand in the trader being visited, found once per map.
    private Vector2 _spot;
    private RouteGrid? _spotGrid;
    private Trader? _spotTrader;

    /// <summary>What it went for on the last frame.</summary>
    public AutoPlayGoal goal { get; private set; }

    /// <summary>What it did on the last frame, for measuring where a level's time goes.</summary>
    public AutoPlayActivity activity => goal switch
    {
        AutoPlayGoal.Choose => AutoPlayActivity.Building,
        // The builders hide the character while they put a piece up.
        AutoPlayGoal.None => PlayerManager.Instance?.playerModel is { activeSelf: false } ? AutoPlayActivity.Building : AutoPlayActivity.Idle,
        AutoPlayGoal.PanelButton => AutoPlayActivity.Idle,
        _ when _holding => AutoPlayActivity.Walking,
        AutoPlayGoal.Gather => AutoPlayActivity.Gathering,
        AutoPlayGoal.Workbench => AutoPlayActivity.WaitingAtBench,
        AutoPlayGoal.Deliver => _plan.trader?.outputType == OutputType.HousePiece ? AutoPlayActivity.Building : AutoPlayActivity.Delivering,
        _ => AutoPlayActivity.Idle,
    };

    /// <summary>The trader of the last frame's plan, if any.</summary>
    public Trader? trader => _plan.trader;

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
        // Taking over from a person: whatever they still hold is let go first, so the first press is a press.
        if (!_tookOver)
        {
            _tookOver = true;
            state.ReleaseAll();
            return;
        }
        if (SceneManager.activeScene != _scene && EnterScene(state)) return;

        // A tap is a press on one frame and the release on the next.
        if (_tapping)
        {
            state.ReleaseTouch(FingerId);
            _tapping = false;
            return;
        }

        // The pause menu is closed the way a person with a keyboard would: Esc, which also backs
        // out of the restart question first.
        if (_pressingEscape)
        {
            state.SetKey(KeyCode.Escape, false);
            _pressingEscape = false;
            return;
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
            return;
        }

        _survey ??= LevelSurvey.OfActiveScene();
        var button = PanelButton(_survey, out var panelGoal);
        if (button != null)
        {
            goal = panelGoal;
            if (_holding) Lift(state);
            else if (Time.unscaledTime >= _nextTap) Tap(state, button);
            return;
        }

        var joystick = JoystickMovement.Instance;
        var walker = PlayerMovementJoystickExample.Instance;
        var stack = PlayerManager.Instance;
        var attack = PlayerAttack.Instance;
        var camera = Camera.main;
        // A camera glide is only a look at a place: a tap on the joystick's area skips it.
        if (walker != null && !walker.isInputActive && joystick != null && CameraTargetChangingSmoothly.Instance is { isGliding: true })
        {
            goal = AutoPlayGoal.None;
            if (_holding) Lift(state);
            else
            {
                state.SetTouch(FingerId, joystick.joystickOriginalPos);
                _tapping = true;
            }
            return;
        }
        if (joystick == null || !joystick.isActiveAndEnabled || joystick.joystickRadius <= 0f
            || walker == null || !walker.isInputActive || walker._agent == null || stack == null || attack == null || camera == null)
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

        // A stack that has just filled up or emptied is news worth deciding on at once.
        var fill = Fill(stack);
        if (_grid == null || Time.time >= _nextDecision || fill != _decidedFill)
        {
            if (!_survey.IsCurrent()) _survey = LevelSurvey.OfActiveScene();
            EnsureGrid(walker._agent);
            _decidedFill = fill;
            _nextDecision = Time.time + DecideInterval;
            _plan = _planner.Decide(stack, _survey);
        }
        goal = _plan.goal;

        var at = walker.transform.position;
        var yaw = camera.transform.eulerAngles.Y;
        switch (_plan.goal)
        {
            case AutoPlayGoal.Gather: Gather(state, at, joystick, attack, yaw, _plan.material); break;
            case AutoPlayGoal.Trash: GoToTrash(state, at, joystick, yaw); break;
            case AutoPlayGoal.Deliver:
            case AutoPlayGoal.Workbench: Visit(state, at, joystick, stack, yaw, _plan.trader!, _plan.goal == AutoPlayGoal.Deliver); break;
            default: Stand(state); break;
        }
    }

    /// <summary>Forgets the last scene's targets; true when the finger had to be lifted this frame.</summary>
    private bool EnterScene(InputState state)
    {
        _scene = SceneManager.activeScene;
        _survey = null;
        _grid = null;
        _planner.Reset();
        _avoidUntil.Clear();
        _plan = default;
        _source = null;
        _trash = null;
        _visit = null;
        _walkTarget = null;
        _route = null;
        _nextDecision = 0f;
        _nextSearch = 0f;
        _nextTap = 0f;
        goal = AutoPlayGoal.None;
        if (!_holding && !_tapping) return false;
        Lift(state);
        _tapping = false;
        return true;
    }

    /// <summary>0 empty, 2 full, 1 between.</summary>
    private static int Fill(PlayerManager stack) =>
        stack.rawMatStackList.Count == 0 ? 0 : PlayPlanner.IsFull(stack) ? 2 : 1;

    /// <summary>The map is drawn anew whenever an unlock may have opened a way (a gate swapped, a bench built).</summary>
    private void EnsureGrid(NavAgent walker)
    {
        var signature = RouteGrid.Signature(_survey!.traders);
        if (_grid != null && signature == _gridSignature) return;
        _gridSignature = signature;
        RebuildGrid(walker);
    }

    private void RebuildGrid(NavAgent walker)
    {
        _grid = RouteGrid.Build(walker);
        _route = null;
        var grid = _grid;
        var body = walker.transform;
        _planner.UseReachability(s => !IsAvoided(s) && grid.Connected(Flat(body.position), Flat(s.transform.position)));
    }

    private void Gather(InputState state, Vector3 at, JoystickMovement joystick, PlayerAttack attack, float yaw, MaterialType? material)
    {
        var inReach = SourceInReach(attack, material);
        if (inReach != null)
        {
            _source = inReach;
            Stand(state);
            return;
        }
        if (!IsLive(_source) || IsAvoided(_source!) || !PlayPlanner.Yields(_source!, material))
            _source = NearestSource(at, material);
        if (_source == null)
        {
            Stand(state);
            return;
        }
        if (!WalkTo(state, _source, Flat(_source.transform.position), null, at, joystick, yaw, finalApproach: true))
        {
            _avoidUntil[_source] = Time.time + AvoidSeconds;
            _source = null;
        }
    }

    private void GoToTrash(InputState state, Vector3 at, JoystickMovement joystick, float yaw)
    {
        var trash = Trash(at);
        if (trash == null)
        {
            Stand(state);
            return;
        }
        var middle = Flat(trash.bounds.center);
        // The bin in the middle is solid: standing well inside the pad, beside it, is arriving.
        var reach = MathF.Min(trash.bounds.extents.X, trash.bounds.extents.Z) - TrashArrival;
        if (Vector2.Distance(Flat(at), middle) <= MathF.Max(TrashArrival, reach))
        {
            Stand(state);
            return;
        }
        // Nothing else empties the stack, so a blocked walk keeps trying from wherever it slid to.
        if (!WalkTo(state, trash, middle, null, at, joystick, yaw, finalApproach: true, toTrash: true)) _walkTarget = null;
    }

    /// <summary>
    /// Walks into the trader's volume and stands there. A delivery needs the character stopped half a
    /// second after it entered, so the finger lifts the moment the trader notices the character; a
    /// visit that brings nothing for a while steps out and comes back for a fresh start.
    /// </summary>
    private void Visit(InputState state, Vector3 at, JoystickMovement joystick, PlayerManager stack, float yaw, Trader trader, bool delivery)
    {
        var signature = VisitSignature(trader, stack);
        if (_visit != trader) _steppingOut = false;
        if (_visit != trader || signature != _visitSignature)
        {
            _visit = trader;
            _visitSignature = signature;
            _visitProgressAt = Time.time;
        }

        var center = Flat(trader.transform.position);
        if (_steppingOut)
        {
            var away = Flat(at) - center;
            away = away.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(away);
            var outside = Flat(at) + away * StepOut;
            if (!trader.isPlayerInteracting)
            {
                _steppingOut = false;
                _visitProgressAt = Time.time;
                Stand(state);
                return;
            }
            WalkTo(state, "out", outside, trader, at, joystick, yaw, finalApproach: true);
            return;
        }

        if (trader.isPlayerInteracting)
        {
            Stand(state);
            if (Time.time - _visitProgressAt > VisitPatience && delivery)
            {
                _steppingOut = true;
                _walkTarget = null;
            }
            return;
        }
        if (_spotGrid != _grid || _spotTrader != trader)
        {
            _spot = _grid!.StandingPointIn(trader, Flat(at)) ?? center;
            _spotGrid = _grid;
            _spotTrader = trader;
        }
        var spot = _spot;
        if (!WalkTo(state, trader, spot, trader, at, joystick, yaw, finalApproach: true))
        {
            _walkTarget = null;
            RebuildGrid(PlayerMovementJoystickExample.Instance!._agent!);
        }
    }

    /// <summary>Anything that shows a trader working on the visit: items leaving or arriving, amounts, levels, its panels.</summary>
    private static int VisitSignature(Trader trader, PlayerManager stack)
    {
        var s = stack.rawMatStackList.Count * 7919 + trader.currentSupplyLevel * 131 + trader.enterStackList.Count * 17 + trader.outputStackList.Count;
        foreach (var level in trader.supplyList)
            foreach (var line in level.requestedMaterials)
                s = s * 31 + line.currentAmount;
        return s;
    }

    /// <summary>
    /// Holds the finger on the joystick dragged toward the next corner of the route to the goal;
    /// false when the walk has stopped getting anywhere even after a fresh map and route.
    /// With <paramref name="finalApproach"/> the last stretch heads straight for the goal, so the
    /// agent slides against a trunk or a wall until something else stops the walk.
    /// </summary>
    private bool WalkTo(InputState state, object target, Vector2 goalPoint, Trader? goalTrader, Vector3 at, JoystickMovement joystick, float yaw, bool finalApproach, bool toTrash = false)
    {
        var here = Flat(at);
        var now = Time.time;
        if (!ReferenceEquals(target, _walkTarget) || Vector2.Distance(goalPoint, _walkGoal) > 0.75f || _route == null)
        {
            _walkTarget = target;
            _walkGoal = goalPoint;
            _replans = 0;
            if (!PlanRoute(here, goalPoint, goalTrader, toTrash)) return false;
        }

        while (_corner < _route.Count - 1 && (Vector2.Distance(here, _route[_corner]) < CornerReach || _grid!.Clear(here, _route[_corner + 1], -2)))
        {
            _corner++;
            ResetProgress();
        }
        var aim = _corner >= _route.Count - 1 && finalApproach ? goalPoint : _route[Math.Min(_corner, _route.Count - 1)];
        var toward = aim - here;
        var distance = toward.Length();
        if (distance < _bestDistance - ProgressStep)
        {
            _bestDistance = distance;
            _bestSince = now;
        }
        else if (now - _bestSince > StuckSeconds)
        {
            if (++_replans > 2) return false;
            RebuildGrid(PlayerMovementJoystickExample.Instance!._agent!);
            if (!PlanRoute(here, goalPoint, goalTrader, toTrash)) return false;
        }

        if (!_holding)
        {
            PressJoystick(state, joystick);
            return true;
        }
        if (distance < 1e-3f) return true;
        var drag = _pressPoint + ScreenDirectionFor(toward / distance, yaw) * joystick.joystickRadius;
        var onScreen = new Vector2(Math.Clamp(drag.X, 0f, Screen.width - 1), Math.Clamp(drag.Y, 0f, Screen.height - 1));
        state.SetTouch(FingerId, onScreen);
        return true;
    }

    /// <summary>A fresh route on the current map, walked from its first corner; false when none leads there.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(_route))]
    private bool PlanRoute(Vector2 here, Vector2 goalPoint, Trader? goalTrader, bool toTrash)
    {
        _route = _grid!.Route(here, goalPoint, goalTrader, toTrash);
        _corner = 0;
        ResetProgress();
        return _route != null;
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
        _walkTarget = null;
        _route = null;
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

    /// <summary>
    /// A button a shown panel waits for: a variant of an open house piece choice, else the
    /// next-level button of a shown level-completed panel, else the retry button of a shown lose panel.
    /// </summary>
    private static Button? PanelButton(LevelSurvey survey, out AutoPlayGoal panelGoal)
    {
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

    /// <summary>A live source of the material (of any, without one) that the attack volume touches now.</summary>
    private static SourceType? SourceInReach(PlayerAttack attack, MaterialType? material)
    {
        foreach (var c in attack.colliders)
        {
            if (!c.IsAlive() || !c.isActiveAndEnabled) continue;
            var source = c.GetComponent<SourceType>();
            if (IsLive(source) && PlayPlanner.Yields(source!, material)) return source;
        }
        return null;
    }

    /// <summary>The nearest live source of the material that a walk can reach.</summary>
    private SourceType? NearestSource(Vector3 at, MaterialType? material)
    {
        if (Time.time < _nextSearch) return null;
        var here = Flat(at);
        SourceType? nearest = null;
        var best = float.MaxValue;
        foreach (var s in _survey!.sources)
        {
            if (!IsLive(s) || IsAvoided(s) || !PlayPlanner.Yields(s, material)) continue;
            var d = Vector2.DistanceSquared(here, Flat(s.transform.position));
            if (d >= best || !_grid!.Connected(here, Flat(s.transform.position))) continue;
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
        var best = float.MaxValue;
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            if (!c.isTrigger || !c.isActiveAndEnabled || !c.CompareTag(PlayerManager.TrashTag)) continue;
            var d = Vector2.Distance(Flat(at), Flat(c.bounds.center));
            if (d >= best) continue;
            best = d;
            _trash = c;
        }
        return _trash;
    }

    /// <summary>Harvestable now: active, and its collider on (a depleted source switches it off until it regrows).</summary>
    private static bool IsLive(SourceType? s) =>
        s.IsAlive() && s!.isActiveAndEnabled && s.collider.IsAlive() && s.collider!.isActiveAndEnabled;

    private bool IsAvoided(object target) => _avoidUntil.TryGetValue(target, out var until) && Time.time < until;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
