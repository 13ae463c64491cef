using Hearthwood.Engine;

/// <summary>
/// A signpost names what its board points at: the trader lying most nearly along the board's
/// arrow (its right-hand direction), written on its label when the level starts.
/// </summary>
public class Signpost : Behaviour
{
    public TextField? label;

    protected override void Start()
    {
        if (label == null) return;
        var from = transform.position;
        var pointing = Flatten(transform.right);
        Trader? best = null;
        var bestAlignment = 0.7f;
        foreach (var t in SceneObject.FindObjectsOfType<Trader>())
        {
            var to = Flatten(t.transform.position - from);
            if (to.LengthSquared() < 1e-4f) continue;
            var alignment = Vector2.Dot(Vector2.Normalize(to), pointing);
            if (alignment <= bestAlignment) continue;
            bestAlignment = alignment;
            best = t;
        }
        if (best == null) return;
        var name = Guide.NameOf(best);
        label.text = char.ToUpperInvariant(name[0]) + name[1..];
    }

    private static Vector2 Flatten(Vector3 v)
    {
        var flat = new Vector2(v.X, v.Z);
        return flat.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(flat);
    }
}
