namespace Hearthwood.Engine;

/// <summary>The enabled rigid bodies, moved once per fixed step before contacts are found.</summary>
internal static class Rigidbodies
{
    private static readonly SlotList<Rigidbody> Bodies = new(64);

    public static void Add(Rigidbody body) => Bodies.Add(body);

    public static void Remove(Rigidbody body) => Bodies.Remove(body);

    public static void Step(float dt)
    {
        for (var i = 0; i < Bodies.Count; i++) Bodies[i].Integrate(dt);
    }

    public static void Reset()
    {
        Bodies.Clear();
    }
}
