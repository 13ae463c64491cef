using Hearthwood.Engine;

/// <summary>
/// Scatters empty, named anchor objects over a rectangle centred on this object, at Poisson-disc
/// points, for scenery to be placed on.
/// </summary>
public class RandomDistributor : Behaviour
{
    [SerializeField] internal Vector2 sampleRegion = new(1f, 1f);
    [SerializeField] internal float radius = 1f;
    [SerializeField] internal float acceptanceRadius = 1f;
    [SerializeField] internal int rejectionSamples = 30;
    [SerializeField] internal int seed;
    private readonly List<Vector3> poissonPoints3D = new();
    private readonly List<SceneObject> poissonPointsGO = new();

    public List<Vector3> PoissonPoints3D => poissonPoints3D;
    public List<SceneObject> PoissonPointsGO => poissonPointsGO;
    public float PoissonRadius => radius;
    public float AcceptanceRadius => acceptanceRadius;

    protected override void Awake() => GenerateRandomPoints();

    protected override void Start() => PopulatePositionGO();

    /// <summary>Regenerates the local anchor positions; this reseeds the shared random generator.</summary>
    public void GenerateRandomPoints()
    {
        poissonPoints3D.Clear();
        var points = PoissonDiscSampler.GeneratePoints(radius, sampleRegion, rejectionSamples, seed, acceptanceRadius);
        var height = transform.position.Y;
        foreach (var p in points)
            poissonPoints3D.Add(new Vector3(p.X - sampleRegion.X / 2f, height - height / 2f, p.Y - sampleRegion.Y / 2f));
    }

    /// <summary>Creates one anchor child per position; a second call adds a second set.</summary>
    public void PopulatePositionGO()
    {
        var prefix = transform.parent!.name;
        for (var i = 0; i < poissonPoints3D.Count; i++)
        {
            var anchor = gameObject.scene!.CreateObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}__ Pos_{1}", prefix, i));
            anchor.transform.SetParent(transform);
            anchor.transform.localPosition = poissonPoints3D[i];
            poissonPointsGO.Add(anchor);
        }
    }
}
