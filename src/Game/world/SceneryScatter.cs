using Hearthwood.Engine;

/// <summary>
/// Scatters copies of scenery templates (bushes, flowers, rocks) over a rectangle centred on this
/// object, one at each Poisson-disc point, when the scene is created. A level writes one line for
/// a field of flowers instead of one object per flower.
/// </summary>
/// <remarks>
/// The sampler reseeds the shared random generator. The scatter puts the generator back as it
/// found it, so the scenery is the same for a seed whatever ran before, and the run's own draws
/// (drops, the built-in player) do not depend on how much scenery a level has.
/// </remarks>
public class SceneryScatter : Behaviour, IContentLimit
{
    /// <summary>Most points one scatter may ask for: its region's area over its spacing squared.</summary>
    public const int MaxPoints = 50_000;

    /// <summary>Longest side of a scattered rectangle.</summary>
    public const float MaxRegionSide = 2_000f;

    /// <summary>Most candidates tried around each point before it is given up.</summary>
    public const int MaxRejectionSamples = 100;

    /// <summary>What to place; each point picks one at random, so a template listed twice comes up twice as often.</summary>
    [SerializeField] internal List<SceneObject> templates = new();
    /// <summary>Width (x) and depth (z) of the scattered rectangle.</summary>
    [SerializeField] internal Vector2 region = new(10f, 10f);
    /// <summary>Least distance between two placed things.</summary>
    [SerializeField] internal float spacing = 2f;
    /// <summary>Greatest distance from the centre; 0 covers the whole rectangle.</summary>
    [SerializeField] internal float acceptanceRadius;
    [SerializeField] internal int rejectionSamples = 30;
    [SerializeField] internal int seed;
    /// <summary>At most this many things (0: as many as fit).</summary>
    [SerializeField] internal int maxCount;
    /// <summary>Ground kept free, in this object's coordinates.</summary>
    [SerializeField] internal List<SceneryClearing> clearings = new();
    /// <summary>Each copy is scaled by a factor drawn from this range (least, greatest).</summary>
    [SerializeField] internal Vector2 scaleRange = new(1f, 1f);
    [SerializeField] internal bool randomYaw = true;

    private readonly List<SceneObject> placed = new();

    /// <summary>The copies placed, in the order of their points.</summary>
    public IReadOnlyList<SceneObject> Placed => placed;

    protected override void Awake() => Scatter();

    // A stray zero or an extra digit would fill the memory or hang the load; said at load instead.
    void IContentLimit.CheckLimits(ContentProblems problems)
    {
        var bounded = true;
        if (!(spacing > 0f))
        {
            problems.Report(nameof(spacing), $"the spacing must be more than 0, not {spacing}");
            bounded = false;
        }
        if (region.X is < 0f or > MaxRegionSide || region.Y is < 0f or > MaxRegionSide)
        {
            problems.Report(nameof(region), $"each side of the region is from 0 to {MaxRegionSide}, not [{region.X}, {region.Y}]");
            bounded = false;
        }
        else if (spacing > 0f && (double)region.X * region.Y / ((double)spacing * spacing) > MaxPoints)
        {
            problems.Report(nameof(spacing), $"a region of [{region.X}, {region.Y}] at spacing {spacing} asks for about {(double)region.X * region.Y / ((double)spacing * spacing):0} points, more than {MaxPoints}; widen the spacing");
            bounded = false;
        }
        if (rejectionSamples is < 1 or > MaxRejectionSamples)
            problems.Report(nameof(rejectionSamples), $"{rejectionSamples} is not a number of tries from 1 to {MaxRejectionSamples}");
        else if (bounded && ObjectsMade(new(ReferenceEqualityComparer.Instance)) is var made and > SceneryBudget.MaxObjects)
            problems.Report(nameof(templates), $"the scatter would make about {made:0} objects with what its copies make in turn, more than {SceneryBudget.MaxObjects}");
    }

    /// <summary>About how many objects the scatter makes: its points, each a copy of its largest template.</summary>
    internal double ObjectsMade(Dictionary<SceneObject, double> known)
    {
        if (!(spacing > 0f) || templates.Count == 0) return 0;
        var points = (double)Math.Abs(region.X) * Math.Abs(region.Y) / ((double)spacing * spacing);
        if (maxCount > 0) points = Math.Min(points, maxCount);
        var largest = 0d;
        foreach (var template in templates) largest = Math.Max(largest, SceneryBudget.ObjectsIn(template, known));
        return points * largest;
    }

    private void Scatter()
    {
        if (templates.Count == 0 || !(spacing > 0f)) return;
        var outer = Rng.state;
        try
        {
            var reach = acceptanceRadius > 0f ? acceptanceRadius : region.Length() / 2f + spacing;
            var points = PoissonDiscSampler.GeneratePoints(spacing, region, rejectionSamples, seed, reach);
            foreach (var p in points)
            {
                if (maxCount > 0 && placed.Count >= maxCount) break;
                // The same three draws for every point, so a new clearing leaves the rest of the field as it was.
                var template = templates[Rng.Range(0, templates.Count)];
                var yaw = Rng.Range(0f, 360f);
                var scale = Rng.Range(scaleRange.X, scaleRange.Y);
                var local = new Vector2(p.X - region.X / 2f, p.Y - region.Y / 2f);
                if (InClearing(local)) continue;
                Place(template, local, randomYaw ? yaw : 0f, scale);
            }
        }
        finally
        {
            Rng.state = outer;
        }
    }

    private bool InClearing(Vector2 local)
    {
        foreach (var clearing in clearings)
            if (clearing.Contains(local)) return true;
        return false;
    }

    private void Place(SceneObject template, Vector2 local, float yaw, float scale)
    {
        var copy = SceneObject.Instantiate(template, new Vector3(local.X, 0f, local.Y), Mathf.Euler(0f, yaw, 0f), transform, worldSpace: false);
        copy.name = $"{template.name} {placed.Count}";
        copy.transform.localScale = template.transform.localScale * scale;
        placed.Add(copy);
    }
}
