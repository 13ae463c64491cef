using Hearthwood.Engine;

/// <summary>
/// A line of text on the in-game canvas that says what the tutorial's arrow asks for. It only
/// watches: the step is read from the place the arrow floats over, so the tutorial's own course
/// is untouched, except that planks on the back always lead to the house: logs picked up after the
/// handover send the arrow back to the carpenter, but the planks already carried are the way on.
/// Hidden while the arrow is hidden (the builders at work) and once the level is won.
/// </summary>
public class TutorialHints : Behaviour
{
    public TutorialManager? tutorial;
    public string treesHint = "Walk to the trees";
    public string carpenterHint = "Bring logs to the carpenter";
    public string houseHint = "Build your house";
    public string planksHint = "Take the planks to the house";

    private TextField? _text;

    protected override void LateUpdate()
    {
        // The UI manager finds its panels at its start, so the panel is looked up on the first late tick.
        var panel = UIManager.instance!.tutorialParent!;
        _text ??= panel.GetComponentInChildren<TextField>(includeInactive: true);

        var arrow = tutorial!.prevArrow;
        var shown = arrow.IsAlive() && arrow!.activeSelf && !GameManager.instance!.didWin;
        panel.SetActive(shown);
        if (shown) _text!.text = HintAt(arrow!.transform.position);
    }

    /// <summary>The hint of the place nearest the arrow on the ground; its bob only moves it up and down.</summary>
    private string HintAt(Vector3 arrow)
    {
        var hint = treesHint;
        var best = GroundDistance(arrow, tutorial!.treesArrowPos!.position);
        var carpenter = GroundDistance(arrow, tutorial.carpanterArrowPos!.position);
        if (carpenter < best)
        {
            best = carpenter;
            hint = carpenterHint;
        }
        if (GroundDistance(arrow, tutorial.houseArrowPos!.position) < best) return houseHint;
        return CarriesPlanks() ? planksHint : hint;
    }

    private static bool CarriesPlanks()
    {
        foreach (var item in PlayerManager.Instance!.rawMatStackList)
            if (item.GetComponent<RawMaterial>()?.materialType == MaterialType.Plank) return true;
        return false;
    }

    private static float GroundDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
