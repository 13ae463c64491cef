namespace Hearthwood.Engine;

/// <summary>
/// Walks its object in a straight line on the ground plane (XZ) toward <see cref="destination"/>:
/// it accelerates up to <see cref="speed"/>, brakes so that it stops on the destination, turns to
/// face its motion, keeps inside the walkable area and slides along solid colliders, treated as a
/// circle of <see cref="radius"/>. Its height on Y is left as it is.
/// </summary>
public sealed class NavAgent : Behaviour, ISlotted
{
    // Below these the agent counts as arrived and as standing still.
    private const float ArriveDistance = 1e-4f;
    private const float StillSpeed = 1e-3f;

    // Obstacles may have moved since the last fixed step; candidates are gathered this much wider.
    private const float ObstacleSlack = 2f;

    private const int ResolvePasses = 3;
    private const int MaxSubsteps = 16;

    private static readonly List<WorldShape> Obstacles = new(32);

    public float speed = 3.5f;
    public float acceleration = 8f;

    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;

    public float stoppingDistance;
    public float radius = 0.5f;

    /// <summary>Solid colliders block the agent only where they overlap this span above its feet.</summary>
    public float height = 2f;

    /// <summary>While set, the agent brakes and stands; its destination is kept.</summary>
    public bool isStopped;

    private int _slot = -1;

    int ISlotted.Slot { get => _slot; set => _slot = value; }
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _hasPath;
    private Vector2 _velocity;

    public Vector3 destination
    {
        get => _destination;
        set
        {
            _destination = value;
            _hasDestination = true;
            _hasPath = true;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        return true;
    }

    /// <summary>True while heading for a destination it has not reached.</summary>
    public bool hasPath => _hasPath;

    /// <summary>World velocity of the last move; exactly zero once the agent stands still.</summary>
    public Vector3 velocity => new(_velocity.X, 0f, _velocity.Y);

    /// <summary>Ground distance to the destination (as clamped to the walkable area); 0 once there.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            var p = transform.position;
            return Vector2.Distance(new Vector2(p.X, p.Z), Navigation.ClosestWalkable(new Vector2(_destination.X, _destination.Z)));
        }
    }

    /// <summary>Drops the destination; the agent brakes to a stop where it is.</summary>
    public void ResetPath() => _hasPath = false;

    /// <summary>Moves the agent at once to the nearest walkable point, standing still; false if that is not the point asked for.</summary>
    public bool Warp(Vector3 position)
    {
        var ground = new Vector2(position.X, position.Z);
        var walkable = Navigation.ClosestWalkable(ground);
        transform.position = new Vector3(walkable.X, position.Y, walkable.Y);
        _velocity = Vector2.Zero;
        _hasPath = false;
        _hasDestination = false;
        return walkable == ground;
    }

    protected internal override void OnEnable() => Navigation.AddAgent(this);

    protected internal override void OnDisable()
    {
        Navigation.RemoveAgent(this);
        _velocity = Vector2.Zero;
    }

    internal void Advance(float dt)
    {
        var t = transform;
        var start = t.position;
        var p = new Vector2(start.X, start.Z);
        var v = _velocity;

        var steering = _hasPath && !isStopped;
        var target = Vector2.Zero;
        var direction = Vector2.Zero;
        var remain = 0f;
        var desired = Vector2.Zero;
        if (steering)
        {
            target = Navigation.ClosestWalkable(new Vector2(_destination.X, _destination.Z));
            var toTarget = target - p;
            var distance = toTarget.Length();
            remain = distance - stoppingDistance;
            if (distance <= ArriveDistance)
            {
                Arrive(t, start, target);
                return;
            }
            if (remain > 0f)
            {
                direction = toTarget / distance;
                // The fastest speed from which braking at full deceleration still stops on the mark.
                var brakingSpeed = MathF.Sqrt(2f * MathF.Max(acceleration, 0f) * remain);
                desired = direction * MathF.Min(MathF.Max(speed, 0f), brakingSpeed);
            }
        }

        v = MoveTowards(v, desired, MathF.Max(acceleration, 0f) * dt);
        var arriving = false;
        if (remain > 0f && Vector2.Dot(v * dt, direction) >= remain)
        {
            // This frame's step would reach or pass the mark: land on it instead of overshooting.
            v = direction * (remain / dt);
            arriving = true;
        }

        if (!arriving && v.LengthSquared() < StillSpeed * StillSpeed)
        {
            _velocity = Vector2.Zero;
            if (steering && remain <= 0f) _hasPath = false;
            return;
        }

        GatherObstacles(p, v.Length() * dt, start.Y);
        var moved = Move(ref p, ref v, dt);
        t.position = new Vector3(p.X, start.Y, p.Y);
        if (moved.LengthSquared() > 1e-12f) Face(t, moved, dt);

        if (arriving && Vector2.Distance(p, target) <= stoppingDistance + ArriveDistance)
        {
            _velocity = Vector2.Zero;
            _hasPath = false;
        }
        else
        {
            _velocity = v.LengthSquared() < StillSpeed * StillSpeed ? Vector2.Zero : v;
        }
    }

    private void Arrive(Transform t, Vector3 start, Vector2 target)
    {
        t.position = new Vector3(target.X, start.Y, target.Y);
        _velocity = Vector2.Zero;
        _hasPath = false;
    }

    /// <summary>Moves by v·dt in steps no longer than half the radius, pushing out of obstacles and the area's edge after each.</summary>
    private Vector2 Move(ref Vector2 p, ref Vector2 v, float dt)
    {
        var from = p;
        var length = v.Length() * dt;
        var maxStep = MathF.Max(radius * 0.5f, 0.05f);
        var steps = Math.Clamp((int)MathF.Ceiling(length / maxStep), 1, MaxSubsteps);
        var subDt = dt / steps;
        for (var s = 0; s < steps; s++)
        {
            p += v * subDt;
            for (var pass = 0; pass < ResolvePasses; pass++)
                if (!PushOutOfObstacles(ref p, ref v)) break;
            KeepWalkable(ref p, ref v);
        }
        return p - from;
    }

    private bool PushOutOfObstacles(ref Vector2 p, ref Vector2 v)
    {
        var pushed = false;
        for (var i = 0; i < Obstacles.Count; i++)
        {
            var shape = Obstacles[i];
            if (!GroundFootprint.Penetration(in shape, p, radius, out var normal, out var depth)) continue;
            p += normal * depth;
            DropInto(ref v, normal);
            pushed = true;
        }
        return pushed;
    }

    private static void KeepWalkable(ref Vector2 p, ref Vector2 v)
    {
        var walkable = Navigation.ClosestWalkable(p);
        if (walkable == p) return;
        var normal = Vector2.Normalize(walkable - p);
        p = walkable;
        DropInto(ref v, normal);
    }

    /// <summary>Removes the part of the velocity that runs into a surface with this outward normal.</summary>
    private static void DropInto(ref Vector2 v, Vector2 normal)
    {
        var into = Vector2.Dot(v, normal);
        if (into < 0f) v -= normal * into;
    }

    /// <summary>Collects the solid colliders near this frame's move, with their current world shapes.</summary>
    private void GatherObstacles(Vector2 p, float moveLength, float feetY) =>
        Physics.GroundObstacles(p, radius + moveLength + ObstacleSlack, feetY, height, transform, Obstacles);

    private void Face(Transform t, Vector2 motion, float dt)
    {
        var look = Mathf.LookRotation(new Vector3(motion.X, 0f, motion.Y), Vector3.UnitY);
        t.rotation = Mathf.RotateTowards(t.rotation, look, MathF.Max(angularSpeed, 0f) * dt);
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        var length = d.Length();
        return length <= maxDelta || length < 1e-9f ? target : current + d / length * maxDelta;
    }
}
