using System.Globalization;
using Hearthwood.Engine;
using ZarnGames.Utils;

/// <summary>
/// A hired helper: a small character built from the player's own parts (a walking agent, the
/// swing, a carried stack) and steered by its job instead of a finger. A gatherer walks to the
/// nearest live source of its material, swings at it until its back is full, and brings the load
/// to its target; a porter fetches a workbench's output and carries it there. Both hand over
/// through the traders' own steps, walk routes planned on the level's shared map, wait beside a
/// trader that is locked or full (or when every source is regrowing), keep out of the player's way,
/// and re-plan when a source or target goes or an unlock opens a way.
/// </summary>
public class Helper : Behaviour
{
    public const string RunState = "Run";
    public const string IdleState = "Idle1";

    // A delivery starts once the helper has stood still inside the trader for half a second, as the player's does.
    private const float SettleTime = 0.5f;
    private const float StandStillSpeed = 0.15f;
    private const float AvoidSeconds = 10f;
    private const float SearchInterval = 0.25f;
    private const float WaitReach = 0.6f;
    private const float SidestepAfter = 1.5f;
    private const float DetourSeconds = 2.5f;

    private static readonly string[] Counts = MakeCounts(100);

    public HelperJob job = new();
    public HelperHut? hut;
    public HelperState state;

    /// <summary>The source or trader it is working with or walking to now.</summary>
    public Behaviour? target;

    public CarriedStack? stack;
    public HelperSwing? swing;
    public NavAgent? agent;
    public Animator? anim;

    /// <summary>The count badge over its head.</summary>
    public TextField? countLabel;

    /// <summary>How close the player may come in front before the helper stops for it.</summary>
    public float personalSpace = 1.2f;

    // Trader timers, by the traders' own rule.
    public float giveElapsed;
    public float collectElapsed;
    public float settleElapsed;

    private readonly RouteWalk _walk = new();
    private int _routeVersion = -1;
    private float _blockedFor;
    private Vector2 _detour;
    private float _detourUntil;

    private SourceType? _avoided;
    private float _avoidUntil;
    private float _nextSearch;
    private bool _delivering;
    private OutputType _targetKind;

    // Where to stand in, or beside, the trader of the moment, found once per map.
    private Trader? _spotTrader;
    private bool _spotInside;
    private int _spotVersion = -1;
    private Vector2 _spot;
    private Collider? _volume;
    private Trader? _volumeTrader;

    private int _shownCount = -1;

    /// <summary>It may start a swing: it is out gathering and has room for what the blow drops.</summary>
    public bool MaySwing => (state == HelperState.Gathering || state == HelperState.ToSource) && stack != null && stack.FreeSlots() > 0;

    protected override void Awake()
    {
        if (swing != null) swing.helper = this;
    }

    protected override void Update()
    {
        if (agent == null || stack == null || swing == null) return;
        var grid = HelperMap.Grid(agent);
        if (_routeVersion != HelperMap.version)
        {
            _routeVersion = HelperMap.version;
            _walk.Forget();
        }
        var here = Flat(transform.position);
        Plan(grid, here);
        Act(grid, here);
        ShowCount();
    }

    protected override void LateUpdate()
    {
        if (agent == null || anim == null) return;
        if (agent.velocity.Length() > 0.05f) anim.Play(RunState);
        else if (swing == null || !swing.isAttacking) anim.Play(IdleState);
    }

    /// <summary>Picks what to do this frame from the job, the load on its back and what the traders take.</summary>
    private void Plan(RouteGrid grid, Vector2 here)
    {
        if (!job.target.IsAlive()) job.target = Replacement(here, _targetKind, workbenchMaking: null);
        else _targetKind = job.target!.outputType;
        if (job.kind == HelperJobKind.Carry && !job.from.IsAlive()) job.from = Replacement(here, OutputType.Material, workbenchMaking: job.material);

        var carried = stack!.rawMatStackList.Count;
        var full = stack.FreeSlots() == 0;
        var destination = job.target;
        var takes = destination != null && destination.TakesFromHelper(job.material);
        if (carried == 0 || !takes) _delivering = false;

        SourceType? source = null;
        var bench = job.from;
        // On its way to deliver, which source is nearest does not matter, only whether one is left.
        var deliverAnyway = carried > 0 && takes && (full || _delivering) && ChangeTracking.enabled;
        var canFetch = !full && (job.kind == HelperJobKind.Gather
            ? deliverAnyway ? AnySource(grid, here) : (source = Source(grid, here)) != null
            : bench != null && bench.isUnlocked && bench.outputStackList.Count > 0 && !bench.isPlayerInteracting);

        if (carried > 0 && takes && (full || _delivering || !canFetch))
        {
            _delivering = true;
            Go(state == HelperState.Delivering ? HelperState.Delivering : HelperState.ToTarget, destination);
            return;
        }
        if (canFetch)
        {
            if (job.kind == HelperJobKind.Gather) Go(state == HelperState.Gathering ? HelperState.Gathering : HelperState.ToSource, source);
            else Go(state == HelperState.Collecting ? HelperState.Collecting : HelperState.ToPickup, bench);
            return;
        }
        // Nothing to bring and nothing to fetch: wait beside the trader it needs next.
        Go(HelperState.Waiting, carried > 0 || job.kind == HelperJobKind.Gather ? destination : bench ?? destination);
    }

    private void Go(HelperState next, Behaviour? at)
    {
        if (!ReferenceEquals(at, target))
        {
            _walk.Forget();
            settleElapsed = giveElapsed = collectElapsed = 0f;
        }
        else if (next != state && next is HelperState.ToSource or HelperState.ToTarget or HelperState.ToPickup or HelperState.Waiting) _walk.Forget();
        target = at;
        state = next;
    }

    private void Act(RouteGrid grid, Vector2 here)
    {
        switch (state)
        {
            case HelperState.ToSource:
            case HelperState.Gathering:
                ActAtSource(grid, here, (SourceType)target!);
                break;
            case HelperState.ToTarget:
            case HelperState.Delivering:
            case HelperState.ToPickup:
            case HelperState.Collecting:
                ActAtTrader(grid, here, (Trader)target!, state is HelperState.ToTarget or HelperState.Delivering);
                break;
            default:
                ActWaiting(grid, here, target as Trader);
                break;
        }
    }

    private void ActAtSource(RouteGrid grid, Vector2 here, SourceType source)
    {
        if (swing!.colliders.Contains(source.collider!))
        {
            state = HelperState.Gathering;
            Hold();
            return;
        }
        state = HelperState.ToSource;
        if (!WalkTo(grid, here, Flat(source.transform.position), null, finalApproach: true))
        {
            _avoided = source;
            _avoidUntil = Time.time + AvoidSeconds;
            _walk.Forget();
        }
    }

    private void ActAtTrader(RouteGrid grid, Vector2 here, Trader trader, bool delivering)
    {
        var volume = VolumeOf(trader);
        if (volume != null && RouteGrid.Inside(volume, here, transform.position.Y))
        {
            state = delivering ? HelperState.Delivering : HelperState.Collecting;
            Hold();
            if (delivering)
            {
                // A workbench takes its input as it comes; other traders take a delivery from someone standing still.
                if (agent!.velocity.Length() <= StandStillSpeed) settleElapsed += Time.deltaTime;
                if ((trader.IsWorkbench || settleElapsed >= SettleTime) && IntervalTimer.Tick(ref giveElapsed, trader.giveTime))
                    trader.TakeFromHelper(stack!);
            }
            else if (IntervalTimer.Tick(ref collectElapsed, trader.collectTime)) trader.GiveToHelper(stack!);
            return;
        }
        state = delivering ? HelperState.ToTarget : HelperState.ToPickup;
        settleElapsed = 0f;
        var spot = Spot(grid, trader, here, inside: true);
        if (!WalkTo(grid, here, spot, trader, finalApproach: true)) _walk.Forget();
    }

    /// <summary>Idle beside the trader, off its mat and out of every trader's volume.</summary>
    private void ActWaiting(RouteGrid grid, Vector2 here, Trader? trader)
    {
        if (trader == null)
        {
            Hold();
            return;
        }
        var spot = Spot(grid, trader, here, inside: false);
        if (Vector2.Distance(here, spot) <= WaitReach || !WalkTo(grid, here, spot, null, finalApproach: true)) Hold();
    }

    /// <summary>The live source of its material it works on, or the nearest reachable one; null while all are regrowing.</summary>
    private SourceType? Source(RouteGrid grid, Vector2 here)
    {
        if (target is SourceType current && IsLive(current) && !IsAvoided(current)) return current;
        if (Time.time < _nextSearch) return null;
        SourceType? nearest = null;
        var best = float.MaxValue;
        foreach (var s in HelperMap.sources)
        {
            if (!IsLive(s) || IsAvoided(s) || !PlayPlanner.Yields(s, job.material)) continue;
            var at = Flat(s.transform.position);
            var d = Vector2.DistanceSquared(here, at);
            if (d >= best || !grid.Connected(here, at)) continue;
            best = d;
            nearest = s;
        }
        if (nearest == null) _nextSearch = Time.time + SearchInterval;
        return nearest;
    }

    /// <summary>
    /// Whether <see cref="Source"/> would find one, with its hold on the next look after finding
    /// none, but stopping at the first that qualifies instead of weighing them all.
    /// </summary>
    private bool AnySource(RouteGrid grid, Vector2 here)
    {
        if (target is SourceType current && IsLive(current) && !IsAvoided(current)) return true;
        if (Time.time < _nextSearch) return false;
        foreach (var s in HelperMap.sources)
        {
            if (!IsLive(s) || IsAvoided(s) || !PlayPlanner.Yields(s, job.material)) continue;
            var at = Flat(s.transform.position);
            if (!(Vector2.DistanceSquared(here, at) >= float.MaxValue) && grid.Connected(here, at)) return true;
        }
        _nextSearch = Time.time + SearchInterval;
        return false;
    }

    /// <summary>
    /// Another trader for a job whose own was destroyed: the nearest live one of the same kind that
    /// asks for the material (for a porter's bench, one that makes it); null leaves the helper waiting.
    /// </summary>
    private static Trader? Replacement(Vector2 here, OutputType kind, MaterialType? workbenchMaking)
    {
        Trader? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in HelperMap.traders)
        {
            if (!t.IsAlive() || !t.isActiveAndEnabled || t.outputType != kind || t.GetComponent<HelperHut>() != null) continue;
            if (workbenchMaking is { } made ? t.WorkbenchOutput != made : false) continue;
            var d = Vector2.DistanceSquared(here, Flat(t.transform.position));
            if (d >= bestDistance) continue;
            best = t;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>
    /// Walks the planned route toward the goal; false when the walk has stopped getting anywhere even
    /// after fresh routes. With <paramref name="finalApproach"/> the last stretch heads straight for
    /// the goal, so the body slides against a trunk until the swing reaches it.
    /// </summary>
    private bool WalkTo(RouteGrid grid, Vector2 here, Vector2 goal, Trader? goalTrader, bool finalApproach)
    {
        var now = Time.time;
        if (!_walk.Leads(goal) && !_walk.Start(grid, here, goal, goalTrader)) return false;
        var next = _walk.Aim(grid, here, goal, finalApproach, freshProgressPerCorner: false, out var last);
        var toward = next - here;
        var distance = toward.Length();

        if (_walk.Stuck(distance))
        {
            if (_walk.GiveUp()) return false;
            if (!_walk.Replan(grid, here, goal, goalTrader)) return false;
        }
        if (distance < 0.05f)
        {
            Hold();
            return true;
        }
        var direction = toward / distance;
        if (_detourUntil > now && Vector2.Distance(here, _detour) > RouteWalk.CornerReach)
        {
            // Round the player by a point beside it, then on along the route.
            direction = Vector2.Normalize(_detour - here);
            _walk.ResetProgress();
        }
        else if (PlayerAhead(here, direction, out var beside))
        {
            _blockedFor += Time.deltaTime;
            _walk.ResetProgress();
            if (_blockedFor < SidestepAfter)
            {
                Hold();
                return true;
            }
            _blockedFor = 0f;
            _detour = beside;
            _detourUntil = now + DetourSeconds;
            direction = Vector2.Normalize(_detour - here);
        }
        else _blockedFor = 0f;
        var stepTo = last ? here + direction * MathF.Min(distance, 1f) : here + direction;
        agent!.destination = new Vector3(stepTo.X, transform.position.Y, stepTo.Y);
        return true;
    }

    /// <summary>The player stands close in front: stop rather than walk into it; <paramref name="beside"/> is a point to go round it by.</summary>
    private bool PlayerAhead(Vector2 here, Vector2 direction, out Vector2 beside)
    {
        beside = here;
        var player = PlayerManager.Instance;
        if (player == null) return false;
        var at = Flat(player.transform.position);
        var offset = at - here;
        var d = offset.Length();
        if (d > personalSpace || d < 1e-4f) return false;
        if (Vector2.Dot(offset / d, direction) < 0.3f) return false;
        var side = new Vector2(-direction.Y, direction.X);
        // Round the side the player stands less on, by more than the room it keeps.
        if (Vector2.Dot(side, offset) > 0f) side = -side;
        beside = at + side * (personalSpace + 0.4f);
        return true;
    }

    private void Hold()
    {
        var p = transform.position;
        agent!.destination = p;
    }

    /// <summary>Where to stand in a trader's volume (or beside it, off its mat), found once per map and trader.</summary>
    private Vector2 Spot(RouteGrid grid, Trader trader, Vector2 here, bool inside)
    {
        if (_spotTrader != trader || _spotInside != inside || _spotVersion != HelperMap.version)
        {
            var center = Flat(trader.transform.position);
            _spot = (inside ? grid.StandingPointIn(trader, here) : grid.StandingPointBeside(trader, here)) ?? center;
            _spotTrader = trader;
            _spotInside = inside;
            _spotVersion = HelperMap.version;
        }
        return _spot;
    }

    private Collider? VolumeOf(Trader trader)
    {
        if (_volumeTrader == trader && _volume.IsAlive()) return _volume;
        _volumeTrader = trader;
        _volume = null;
        foreach (var c in trader.GetComponents<Collider>())
            if (c.isTrigger && c.isActiveAndEnabled) { _volume = c; break; }
        return _volume;
    }

    private void ShowCount()
    {
        if (countLabel == null) return;
        var count = stack!.rawMatStackList.Count;
        var full = count > 0 && stack.FreeSlots() == 0;
        var key = full ? -2 : count;
        if (key == _shownCount) return;
        _shownCount = key;
        countLabel.text = full ? "MAX" : Counts[Math.Min(count, Counts.Length - 1)];
    }

    /// <summary>Harvestable now: active, and its volume on (a depleted source switches it off until it regrows).</summary>
    private static bool IsLive(SourceType s) =>
        s.IsAlive() && s.isActiveAndEnabled && s.collider.IsAlive() && s.collider!.isActiveAndEnabled;

    private bool IsAvoided(SourceType s) => ReferenceEquals(s, _avoided) && Time.time < _avoidUntil;

    private static string[] MakeCounts(int n)
    {
        var counts = new string[n];
        for (var i = 0; i < n; i++) counts[i] = i.ToString(CultureInfo.InvariantCulture);
        return counts;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
