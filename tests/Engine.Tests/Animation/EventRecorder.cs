using Hearthwood.Engine;

namespace Engine.Tests.Animation;

/// <summary>Receives animation events and notes the frame each arrived on.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<(string Name, int Frame)> Calls = new();
    public Action<string>? OnCall;

    public void Begin() => Note(nameof(Begin));
    public void Blow() => Note(nameof(Blow));
    public void End() => Note(nameof(End));

    // Events reach private methods too, as game code often keeps its handlers private.
    private void Tick() => Note(nameof(Tick));

    public int Count(string name) => Calls.Count(c => c.Name == name);

    public int[] Frames(string name) => Calls.Where(c => c.Name == name).Select(c => c.Frame).ToArray();

    private void Note(string name)
    {
        Calls.Add((name, Time.frameCount));
        OnCall?.Invoke(name);
    }
}
