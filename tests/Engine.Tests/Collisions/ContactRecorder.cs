/*
 * Keeps the trigger callbacks in the order they arrive, each with the other collider and the frame
 * count at that moment, so tests can check order, partner and timing.
 */
using Hearthwood.Engine;

namespace Engine.Tests.Collisions;

/// <summary>Writes down every contact callback its object receives.</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<(string Kind, Collider Other, int Frame)> Calls = new();

    public int Count(string kind) => Calls.Count(c => c.Kind == kind);

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add(("enter", other, Time.frameCount));
    protected internal override void OnTriggerStay(Collider other) => Calls.Add(("stay", other, Time.frameCount));
    protected internal override void OnTriggerExit(Collider other) => Calls.Add(("exit", other, Time.frameCount));
}
