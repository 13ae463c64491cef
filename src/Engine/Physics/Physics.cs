namespace Hearthwood.Engine;

/// <summary>Contacts and queries against the colliders enabled on active objects.</summary>
public static class Physics
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>One fixed step: bodies move, then contacts are found and reported.</summary>
    internal static void FixedStep(float dt)
    {
        Rigidbodies.Step(dt);
        Contacts.Step();
    }

    /// <summary>The nearest collider the ray enters within the distance; triggers count unless excluded.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        var direction = Mathf.Normalized(ray.direction);
        if (direction == Vector3.Zero) return false;
        var found = false;
        var nearest = maxDistance;
        for (var i = 0; i < Contacts.EntryCount; i++)
        {
            var c = Contacts.ColliderAt(i);
            if (c == null || (!includeTriggers && c.isTrigger)) continue;
            c.ComputeWorld(out var shape);
            if (!NarrowPhase.Raycast(in shape, ray.origin, direction, out var distance, out var normal) || distance > nearest) continue;
            nearest = distance;
            hit = new RaycastHit(c, ray.origin + direction * distance, normal, distance);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider the ray enters within the distance, nearest first, into the caller's list.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var direction = Mathf.Normalized(ray.direction);
        if (direction == Vector3.Zero) return 0;
        for (var i = 0; i < Contacts.EntryCount; i++)
        {
            var c = Contacts.ColliderAt(i);
            if (c == null || (!includeTriggers && c.isTrigger)) continue;
            c.ComputeWorld(out var shape);
            if (!NarrowPhase.Raycast(in shape, ray.origin, direction, out var distance, out var normal) || distance > maxDistance) continue;
            var hit = new RaycastHit(c, ray.origin + direction * distance, normal, distance);
            // Insertion keeps the list sorted without a comparer delegate.
            var at = results.Count;
            while (at > 0 && results[at - 1].distance > distance) at--;
            results.Insert(at, hit);
        }
        return results.Count;
    }

    /// <summary>
    /// Whether a walker of this radius standing at the ground point would overlap a solid
    /// collider's footprint, counting only solids that reach into its height above the feet (as
    /// navigation agents do). Colliders on <paramref name="ignore"/> or below it do not count.
    /// </summary>
    public static bool GroundCircleBlocked(Vector2 point, float radius, float feetY, float height, Transform? ignore = null)
    {
        // Entries that begin right of the circle or end left of it are passed over without a look, as the check below would.
        var first = Contacts.EntriesStartingBy(point.X + radius);
        for (var i = Contacts.FirstEntryReaching(point.X - radius); i < first; i++)
            if (BlocksGround(i, point, radius, feetY, height, ignore)) return true;
        for (var i = Contacts.SortedEntryCount; i < Contacts.EntryCount; i++)
            if (BlocksGround(i, point, radius, feetY, height, ignore)) return true;
        return false;
    }

    private static bool BlocksGround(int entry, Vector2 point, float radius, float feetY, float height, Transform? ignore) =>
        Contacts.BoundsNear(entry, point, radius)
        && GroundSolidAt(entry, feetY, height, ignore, out var shape)
        && GroundFootprint.Penetration(in shape, point, radius, out _, out _);

    /// <summary>
    /// The world shapes of the solids whose footprint comes within reach of the ground point and
    /// that reach into the height above the feet, in contact-entry order. For agents that push
    /// themselves out of several at once.
    /// </summary>
    internal static void GroundObstacles(Vector2 point, float reach, float feetY, float height, Transform? ignore, List<WorldShape> results)
    {
        results.Clear();
        // As above: entries that begin right of the reach or end left of it are rejected unseen, and the order stays the entries' own.
        var first = Contacts.EntriesStartingBy(point.X + reach);
        // The bounds first, from the entry itself and before the call: most entries are far away, and
        // this spares them a look at their collider and the clearing of a shape.
        for (var i = Contacts.FirstEntryReaching(point.X - reach); i < first; i++)
            if (Contacts.BoundsNear(i, point, reach) && GroundSolidAt(i, feetY, height, ignore, out var shape)) results.Add(shape);
        for (var i = Contacts.SortedEntryCount; i < Contacts.EntryCount; i++)
            if (Contacts.BoundsNear(i, point, reach) && GroundSolidAt(i, feetY, height, ignore, out var shape)) results.Add(shape);
    }

    // For an entry whose bounds come near: a solid that reaches into the height above the feet, with its world shape.
    private static bool GroundSolidAt(int entry, float feetY, float height, Transform? ignore, out WorldShape shape)
    {
        shape = default;
        var c = Contacts.ColliderAt(entry);
        if (c == null || c.isTrigger) return false;
        if (ignore != null && IsSelfOrBelow(c.transform, ignore)) return false;
        c.ComputeWorld(out shape);
        return GroundFootprint.Spans(in shape, feetY, height);
    }

    internal static bool IsSelfOrBelow(Transform t, Transform ancestor)
    {
        for (var x = t; x != null; x = x.parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>Colliders that touch a sphere, into the caller's list.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var probe = new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            Radius = radius,
            Min = center - new Vector3(radius),
            Max = center + new Vector3(radius),
        };
        for (var i = 0; i < Contacts.EntryCount; i++)
        {
            var c = Contacts.ColliderAt(i);
            if (c == null || (!includeTriggers && c.isTrigger)) continue;
            c.ComputeWorld(out var shape);
            if (NarrowPhase.Overlaps(in probe, in shape)) results.Add(c);
        }
        return results.Count;
    }

    internal static void Reset()
    {
        Contacts.Reset();
        Rigidbodies.Reset();
        gravity = DefaultGravity;
    }
}
