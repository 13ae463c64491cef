/*
 * Appends "name.hook" to one static list for each hook it overrides, so the order across several
 * objects can be read from a single journal. The list outlives a test, so a test comparing it must
 * clear it first.
 */
using Hearthwood.Engine;

namespace Engine.Tests.Core;

/// <summary>Records every hook it receives, with its object's name, into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    private void Note(string hook) => Journal.Add($"{name}.{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
