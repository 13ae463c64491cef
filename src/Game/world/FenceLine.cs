using Hearthwood.Engine;

/// <summary>
/// A fence along a list of corner points when the scene is created: posts at the corners and at
/// most <see cref="postSpacing"/> apart, rails between them, and one solid box along each straight
/// run, so the character and route planners go round it. One side may leave a gap for a gate.
/// </summary>
public class FenceLine : Behaviour, IContentLimit
{
    /// <summary>Most posts one fence may put up.</summary>
    public const int MaxPosts = 2_000;

    /// <summary>Corners on the ground in this object's coordinates (x, z).</summary>
    [SerializeField] internal List<Vector2> corners = new();
    /// <summary>Whether the last corner joins the first.</summary>
    [SerializeField] internal bool closed;
    [SerializeField] internal SceneObject? postTemplate;
    /// <summary>A rail one unit long along its Z axis; each copy is stretched to the span between two posts.</summary>
    [SerializeField] internal SceneObject? railTemplate;
    [SerializeField] internal float postSpacing = 1.5f;
    /// <summary>Index of the side with the gate's gap (side i runs from corner i to the next); -1 for none.</summary>
    [SerializeField] internal int gateSide = -1;
    /// <summary>Where the gap's middle lies along its side, from 0 (its first corner) to 1.</summary>
    [SerializeField] internal float gateAt = 0.5f;
    [SerializeField] internal float gateWidth = 3f;
    /// <summary>Thickness and height of the solid boxes.</summary>
    [SerializeField] internal float thickness = 0.3f;
    [SerializeField] internal float height = 1f;

    // Closer posts would stand inside each other.
    private const float MinPostSpacing = 0.1f;

    private readonly List<SceneObject> posts = new();
    private readonly List<SceneObject> rails = new();
    private readonly List<BoxCollider> solids = new();

    public IReadOnlyList<SceneObject> Posts => posts;
    public IReadOnlyList<SceneObject> Rails => rails;
    /// <summary>One box per straight run of fence.</summary>
    public IReadOnlyList<BoxCollider> Solids => solids;

    protected override void Awake() => Build();

    // A post spacing near zero or corners far apart would put up posts without end.
    void IContentLimit.CheckLimits(ContentProblems problems)
    {
        var posts = PostCount();
        if (posts > MaxPosts)
            problems.Report(nameof(postSpacing), $"the fence would put up about {posts:0} posts at spacing {postSpacing}, more than {MaxPosts}; widen the spacing");
        else if (ObjectsMade(new(ReferenceEqualityComparer.Instance)) is var made and > SceneryBudget.MaxObjects)
            problems.Report(nameof(postTemplate), $"the fence would make about {made:0} objects with what its posts and rails make in turn, more than {SceneryBudget.MaxObjects}");
    }

    /// <summary>About how many objects the fence makes: a post and a rail per span, and a box per side.</summary>
    internal double ObjectsMade(Dictionary<SceneObject, double> known) =>
        PostCount() * (SceneryBudget.ObjectsIn(postTemplate, known) + SceneryBudget.ObjectsIn(railTemplate, known) + 1);

    /// <summary>Posts the corners ask for, one run per side, the gap ignored (it only takes posts away).</summary>
    private double PostCount()
    {
        var sides = closed ? corners.Count : corners.Count - 1;
        var posts = 0d;
        for (var side = 0; side < sides && corners.Count >= 2; side++)
            posts += Math.Ceiling(Vector2.Distance(corners[side], corners[(side + 1) % corners.Count]) / MathF.Max(postSpacing, MinPostSpacing)) + 1;
        return posts;
    }

    private void Build()
    {
        var sides = closed ? corners.Count : corners.Count - 1;
        if (corners.Count < 2) return;
        for (var side = 0; side < sides; side++)
        {
            var from = corners[side];
            var to = corners[(side + 1) % corners.Count];
            var length = Vector2.Distance(from, to);
            if (length <= 0f) continue;
            if (side != gateSide)
            {
                Run(from, to);
                continue;
            }
            // The gap is clamped onto its side; what is left on either hand is fenced.
            var middle = Math.Clamp(gateAt, 0f, 1f) * length;
            var start = Math.Max(0f, middle - gateWidth / 2f);
            var end = Math.Min(length, middle + gateWidth / 2f);
            var along = (to - from) / length;
            Run(from, from + along * start);
            Run(from + along * end, to);
        }
    }

    private void Run(Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        if (length < 0.01f) return;
        var yaw = MathF.Atan2(to.X - from.X, to.Y - from.Y) * (180f / MathF.PI);
        var spans = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(postSpacing, MinPostSpacing)));
        var previous = from;
        Post(from);
        for (var i = 1; i <= spans; i++)
        {
            var next = Vector2.Lerp(from, to, (float)i / spans);
            Rail(previous, next, yaw);
            Post(next);
            previous = next;
        }
        Solid(from, to, length, yaw);
    }

    private void Post(Vector2 at)
    {
        // Neighbouring sides share their corner post.
        foreach (var post in posts)
        {
            var p = post.transform.localPosition;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), at) < 0.0001f) return;
        }
        if (postTemplate == null) return;
        var copy = Copy(postTemplate, at, 0f, $"Post {posts.Count}");
        posts.Add(copy);
    }

    private void Rail(Vector2 from, Vector2 to, float yaw)
    {
        if (railTemplate == null) return;
        var copy = Copy(railTemplate, (from + to) / 2f, yaw, $"Rail {rails.Count}");
        var scale = railTemplate.transform.localScale;
        copy.transform.localScale = new Vector3(scale.X, scale.Y, scale.Z * Vector2.Distance(from, to));
        rails.Add(copy);
    }

    private void Solid(Vector2 from, Vector2 to, float length, float yaw)
    {
        var middle = (from + to) / 2f;
        var run = gameObject.scene!.CreateObject($"Run {solids.Count}");
        // Off while it is shaped: contacts register a box as it is when it is switched on, and a
        // route planner may map the level before the first physics step.
        run.SetActive(false);
        run.transform.SetParent(transform, worldPositionStays: false);
        run.transform.localPosition = new Vector3(middle.X, 0f, middle.Y);
        run.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
        var box = run.AddComponent<BoxCollider>();
        // Past the end posts, so a corner has no chink between two runs.
        box.size = new Vector3(thickness, height, length + thickness);
        box.center = new Vector3(0f, height / 2f, 0f);
        run.SetActive(true);
        solids.Add(box);
    }

    private SceneObject Copy(SceneObject template, Vector2 at, float yaw, string name)
    {
        var copy = SceneObject.Instantiate(template, new Vector3(at.X, template.transform.localPosition.Y, at.Y), Mathf.Euler(0f, yaw, 0f), transform, worldSpace: false);
        copy.name = name;
        return copy;
    }
}
