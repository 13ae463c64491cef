using Hearthwood.Engine;

/// <summary>
/// Puts a copy of a marker template on every anchor a <see cref="RandomDistributor"/> has placed,
/// so its empty anchors show on screen; anchors added later are marked as they appear.
/// </summary>
public class AnchorMarkers : Behaviour
{
    // Turning each marker by the golden angle keeps neighbours from looking stamped out.
    private const float TurnPerMarker = 137.5f;

    public RandomDistributor distributor = null!;
    public SceneObject markerTemplate = null!;

    /// <summary>Colours given in turn to the marker's renderer at <see cref="tintPath"/>; none keeps the template's.</summary>
    public Color[] tints = Array.Empty<Color>();

    /// <summary>The child of the marker whose colour is varied, as a path below its root.</summary>
    public string tintPath = "";

    private int _marked;

    public int markedCount => _marked;

    protected override void Update()
    {
        var anchors = distributor.PoissonPointsGO;
        while (_marked < anchors.Count) Mark(anchors[_marked]);
    }

    private void Mark(SceneObject anchor)
    {
        var index = _marked++;
        if (!anchor.IsAlive()) return;
        var marker = SceneObject.Instantiate(markerTemplate, anchor.transform.position, Mathf.Euler(0f, index * TurnPerMarker, 0f), anchor.transform);
        if (tints.Length == 0) return;
        var tinted = tintPath.Length == 0 ? marker.transform : marker.transform.Find(tintPath);
        var look = tinted?.gameObject.GetComponent<Renderer>();
        if (look != null) look.materialColor = tints[index % tints.Length];
    }
}
