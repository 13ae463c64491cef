using System.Collections;

namespace Hearthwood.Engine;

/// <summary>A running routine, owned by the behaviour that started it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    /// <summary>A handle that has run nothing: ended, for a routine to be started on it later.</summary>
    internal static Coroutine Idle(Behaviour owner) => new(owner, Nothing.Instance) { IsDone = true };

    private sealed class Nothing : IEnumerator
    {
        public static readonly Nothing Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Routine { get; private set; }
    internal double WakeTime;
    internal int YieldFrame;
    internal Coroutine? WaitingFor;
    public bool IsDone { get; internal set; }

    /// <summary>In the scheduler's list: until the sweep after it ended, it may not run another routine.</summary>
    internal bool Listed;

    /// <summary>An ended handle runs another routine, as a new one would.</summary>
    internal void Rearm(IEnumerator routine)
    {
        Routine = routine;
        WakeTime = 0;
        YieldFrame = 0;
        WaitingFor = null;
        IsDone = false;
    }
}
