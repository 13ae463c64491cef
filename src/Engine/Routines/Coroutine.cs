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

    internal Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal double WakeTime;
    internal int YieldFrame;
    internal Coroutine? WaitingFor;
    public bool IsDone { get; internal set; }
}
