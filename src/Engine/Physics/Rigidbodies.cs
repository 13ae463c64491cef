namespace Hearthwood.Engine;

/// <summary>The enabled rigid bodies, moved once per fixed step before contacts are found.</summary>
internal static class Rigidbodies
{
    private static readonly List<Rigidbody> Bodies = new(64);

    public static void Add(Rigidbody body)
    {
        if (body.Slot >= 0) return;
        body.Slot = Bodies.Count;
        Bodies.Add(body);
    }

    public static void Remove(Rigidbody body)
    {
        var slot = body.Slot;
        if (slot < 0) return;
        var last = Bodies[^1];
        Bodies[slot] = last;
        last.Slot = slot;
        Bodies.RemoveAt(Bodies.Count - 1);
        body.Slot = -1;
    }

    public static void Step(float dt)
    {
        for (var i = 0; i < Bodies.Count; i++) Bodies[i].Integrate(dt);
    }

    public static void Reset()
    {
        foreach (var b in Bodies) b.Slot = -1;
        Bodies.Clear();
    }
}
