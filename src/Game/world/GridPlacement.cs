using Hearthwood.Engine;

/// <summary>
/// Copies of small templates laid out in rows when the scene is created: <see cref="count"/> copies
/// a row, <see cref="step"/> apart, and <see cref="rows"/> rows <see cref="rowStep"/> apart. Floor
/// tiles, a picket run or a bed of flowers is one line of content instead of one object per piece.
/// </summary>
/// <remarks>
/// Copy k of row r takes template and colour number (k + r + <see cref="firstPick"/>) from their
/// lists, going round: two colours make a chequerboard, more make a row that cycles.
/// </remarks>
public class GridPlacement : Behaviour
{
    [SerializeField] internal List<SceneObject> templates = new();
    /// <summary>Tints for each copy's renderer, picked like the templates; none keeps the template's.</summary>
    [SerializeField] internal List<Color> colors = new();
    [SerializeField] internal int firstPick;
    /// <summary>
    /// Where the copies go; this object when unset. A hidden object wakes none of its behaviours until
    /// it is shown, so copies for a house variant that starts hidden are placed from outside it.
    /// </summary>
    [SerializeField] internal Transform? parent;
    /// <summary>Where the first copy goes in the parent's coordinates, added to the template's own position.</summary>
    [SerializeField] internal Vector3 start;
    [SerializeField] internal int count = 1;
    [SerializeField] internal Vector3 step;
    [SerializeField] internal int rows = 1;
    [SerializeField] internal Vector3 rowStep;
    /// <summary>Added to the template's scale once per copy along a row, for rows that narrow or grow.</summary>
    [SerializeField] internal Vector3 scaleStep;
    /// <summary>Copies are named this followed by their number; the template's name and a space when empty.</summary>
    [SerializeField] internal string namePrefix = "";
    [SerializeField] internal int firstNumber;

    private readonly List<SceneObject> placed = new();

    /// <summary>The copies, row by row.</summary>
    public IReadOnlyList<SceneObject> Placed => placed;

    protected override void Awake() => Place();

    private void Place()
    {
        if (templates.Count == 0) return;
        var into = parent ?? transform;
        for (var row = 0; row < rows; row++)
            for (var k = 0; k < count; k++)
            {
                var pick = k + row + firstPick;
                var template = templates[Wrap(pick, templates.Count)];
                var at = template.transform.localPosition + start + step * k + rowStep * row;
                var copy = SceneObject.Instantiate(template, at, template.transform.localRotation, into, worldSpace: false);
                copy.name = (namePrefix.Length > 0 ? namePrefix : template.name + " ") + (firstNumber + placed.Count);
                copy.transform.localScale = template.transform.localScale + scaleStep * k;
                if (colors.Count > 0 && copy.GetComponent<Renderer>() is { } renderer) renderer.color = colors[Wrap(pick, colors.Count)];
                placed.Add(copy);
            }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
