using System.Collections;
using System.Reflection;

namespace Hearthwood.Engine;

/// <summary>Resumes routines and runs delayed calls once their scaled-time wait is over.</summary>
internal static class Scheduler
{
    // Waits compare accumulated float steps against a target; this slack keeps "1 s" due at 60 frames of 1/60 s.
    private const double Slack = 1e-6;

    private sealed class DelayedCall
    {
        public Behaviour? Owner;
        public MethodInfo? Method;
        public double DueTime;
        public int QueuedFrame;
        public bool Cancelled;
    }

    private static readonly List<Coroutine> Routines = new(256);
    private static readonly List<DelayedCall> Calls = new(64);

    // Calls run or cancelled, kept for the next Invoke: a trader queues one at every visit.
    private static readonly Stack<DelayedCall> FreeCalls = new(64);

    /// <summary>Starts a routine, on <paramref name="reuse"/> when that handle of the same owner has ended and been swept, else on a new one.</summary>
    public static Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? reuse = null)
    {
        Coroutine co;
        if (reuse is { IsDone: true, Listed: false } && reuse.Owner == owner)
        {
            co = reuse;
            co.Rearm(routine);
        }
        else co = new Coroutine(owner, routine);
        if (!owner.isActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!", owner);
            co.IsDone = true;
            return co;
        }
        // A routine runs at once up to its first yield, as callers expect of StartCoroutine.
        Routines.Add(co);
        co.Listed = true;
        Step(co);
        return co;
    }

    /// <summary>Delayed calls a level keeps ready: every trader a character walks into queues one.</summary>
    public const int ReadyCalls = 64;

    /// <summary>Fills the free list up to <see cref="ReadyCalls"/> calls in all, at a scene load, so play does not make them.</summary>
    public static void KeepReady()
    {
        while (FreeCalls.Count + Calls.Count < ReadyCalls) FreeCalls.Push(new DelayedCall());
    }

    public static void Delay(Behaviour owner, MethodInfo method, float seconds)
    {
        var call = FreeCalls.Count > 0 ? FreeCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Method = method;
        call.DueTime = Time.timeAsDouble + seconds;
        call.QueuedFrame = Time.frameCount;
        call.Cancelled = false;
        Calls.Add(call);
    }

    public static void Stop(Coroutine co) => co.IsDone = true;

    public static void StopAll(Behaviour owner)
    {
        foreach (var co in Routines)
            if (co.Owner == owner) co.IsDone = true;
        foreach (var c in Calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    public static void CancelInvokes(Behaviour owner, string? name)
    {
        foreach (var c in Calls)
            if (c.Owner == owner && (name == null || c.Method!.Name == name)) c.Cancelled = true;
    }

    public static bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in Calls)
            if (!c.Cancelled && c.Owner == owner && c.Method!.Name == name) return true;
        return false;
    }

    /// <summary>Frame step 5: resume what is due. Routines and calls added meanwhile wait for a later frame.</summary>
    public static void RunDue()
    {
        var now = Time.timeAsDouble + Slack;
        var frame = Time.frameCount;
        var count = Routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = Routines[i];
            if (co.IsDone || co.YieldFrame >= frame) continue;
            if (co.WaitingFor is { IsDone: false }) continue;
            if (co.WakeTime > now) continue;
            Step(co);
        }
        Routines.RemoveAll(static co =>
        {
            if (!co.IsDone) return false;
            co.Listed = false;
            return true;
        });

        var callCount = Calls.Count;
        for (var i = 0; i < callCount; i++)
        {
            var c = Calls[i];
            if (c.Cancelled || c.QueuedFrame >= frame || c.DueTime > now) continue;
            c.Cancelled = true;
            if (!c.Owner.IsAlive()) continue;
            try { c.Method!.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, c.Owner); }
        }
        RetireCancelledCalls();
    }

    // Keeps the order of the calls left, as the order they run in depends on it.
    private static void RetireCancelledCalls()
    {
        var write = 0;
        for (var read = 0; read < Calls.Count; read++)
        {
            var c = Calls[read];
            if (!c.Cancelled)
            {
                Calls[write++] = c;
                continue;
            }
            c.Owner = null;
            c.Method = null;
            FreeCalls.Push(c);
        }
        Calls.RemoveRange(write, Calls.Count - write);
    }

    private static void Step(Coroutine co)
    {
        co.WaitingFor = null;
        co.WakeTime = 0;
        bool more;
        try { more = co.Routine.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, co.Owner);
            more = false;
        }
        if (!more || co.IsDone) { co.IsDone = true; return; }
        co.YieldFrame = Time.frameCount;
        switch (co.Routine.Current)
        {
            case null: break;
            case WaitForSeconds w: co.WakeTime = Time.timeAsDouble + w.Seconds; break;
            case Coroutine other: co.WaitingFor = other; break;
            case IEnumerator nested: co.WaitingFor = Start(co.Owner, nested); break;
            default: break;
        }
    }

    public static void Reset()
    {
        foreach (var co in Routines) co.Listed = false;
        Routines.Clear();
        Calls.Clear();
        FreeCalls.Clear();
    }
}
