using Hearthwood.Engine;
using ZarnGames.InputSystem;

/// <summary>
/// The built-in player: an input source that plays the running level with one finger, as a person
/// would. <see cref="PlayPlanner"/> decides what to do; this part does it through touches only:
/// it presses on the joystick's area, drags toward the next corner of a route planned around the
/// level's solids (<see cref="RouteGrid"/>), lets go where the character should stand (at a
/// source so the attack swings, inside a trader so it takes what it asks for, in the trash), and
/// presses Play on the title screen, taps the house piece choice and the end-of-level panels, taps
/// a camera glide away and closes the pause menu. It only reads the game; everything it does
/// reaches the game through <see cref="InputState"/>. This file reads the level and picks the
/// goal; the finger and its walks are in AutoPlayer.Steering.cs, trader visits in
/// AutoPlayer.Visits.cs, panels and buttons in AutoPlayer.Taps.cs, stuck walks in AutoPlayer.Recovery.cs.
/// </summary>
public sealed partial class AutoPlayer : IInputBackend
{
    // Lifting this close to the trash's middle leaves the body well inside its volume after braking.
    private const float TrashArrival = 0.5f;

    // How often the plan is looked at again; a person does not change their mind every frame.
    private const float DecideInterval = 0.25f;

    // How long to wait before looking again when there was no source to walk to.
    private const float SearchInterval = 0.25f;

    private readonly PlayPlanner _planner = new();
    private Scene? _scene;
    private LevelSurvey? _survey;
    private RouteGrid? _grid;
    private int _gridSignature;
    private bool _tookOver;
    private float _nextDecision;
    private int _decidedFill = -1;
    private float _nextSearch;
    private AutoPlayPlan _plan;

    private SourceType? _source;
    private Collider? _trash;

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
        if (TapPanels(state)) return;

        var joystick = JoystickMovement.Instance;
        var walker = PlayerMovementJoystickExample.Instance;
        var stack = PlayerManager.Instance;
        var attack = PlayerAttack.Instance;
        var camera = Camera.main;
        if (SkipGlide(state, walker, joystick)) return;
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
        _walk.Forget();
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

    // The body the planner asks reachability from, on the map drawn last; the question itself is made once.
    private RouteGrid? _reachGrid;
    private Transform? _reachBody;
    private Func<SourceType, bool>? _reachable;

    private bool Reachable(SourceType s) => !IsAvoided(s) && _reachGrid!.Connected(Flat(_reachBody!.position), Flat(s.transform.position));

    private void RebuildGrid(NavAgent walker)
    {
        var redrawn = RouteGrid.Build(walker, _grid);
        _walk.Forget();
        if (ReferenceEquals(redrawn, _grid)) return;
        _grid = redrawn;
        (_reachGrid, _reachBody) = (redrawn, walker.transform);
        _planner.UseReachability(_reachable ??= Reachable);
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
        if (!WalkTo(state, _source, Flat(_source.transform.position), null, at, joystick, yaw, finalApproach: true)) GaveUpOn(_source);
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

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
