namespace Hearthwood.Engine;

/// <summary>Destructions requested during a frame, carried out at its end.</summary>
internal static class Lifetime
{
    private const double Slack = 1e-6;

    private struct Pending
    {
        public SceneObject? Obj;
        public Component? Comp;
        public double Due;

        // A pooled object destroyed and handed out again is not the one this was asked for.
        public int Incarnation;
    }

    private static readonly List<Pending> Requests = new(128);

    public static void ScheduleDestroy(SceneObject obj, float delay) =>
        Requests.Add(new Pending { Obj = obj, Due = Time.timeAsDouble + Math.Max(delay, 0f), Incarnation = obj.incarnation });

    public static void ScheduleDestroy(Component c, float delay) =>
        Requests.Add(new Pending { Comp = c, Due = Time.timeAsDouble + Math.Max(delay, 0f), Incarnation = c.gameObject.incarnation });

    public static void CarryOut()
    {
        if (Requests.Count == 0) return;
        var now = Time.timeAsDouble + Slack;
        // Destroy hooks may request more destructions; those wait for the next frame's end.
        var count = Requests.Count;
        for (var i = 0; i < count; i++)
        {
            var p = Requests[i];
            if (p.Due > now) continue;
            if (p.Obj != null && p.Obj.IsAlive() && p.Obj.incarnation == p.Incarnation) p.Obj.DestroyImmediateInternal();
            else if (p.Comp != null && p.Comp.IsAlive() && p.Comp.gameObject.incarnation == p.Incarnation) p.Comp.RemoveFromOwner();
            p.Obj = null;
            p.Comp = null;
            Requests[i] = p;
        }
        Requests.RemoveAll(static p => p.Obj == null && p.Comp == null);
    }

    public static void Reset() => Requests.Clear();
}
