namespace Hearthwood.Engine;

/// <summary>
/// A source of input: the desktop window or a script. Once per frame, before anything reads input,
/// the backend brings the state up to date with what is held right now; edges and touch phases are
/// worked out by <see cref="Input"/>.
/// </summary>
public interface IInputBackend
{
    void Sample(InputState state);
}
