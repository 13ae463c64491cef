namespace Hearthwood.Engine.Hosting;

/// <summary>
/// Writes down, frame by frame, what its source delivers, as a script that replays the run
/// exactly (<see cref="Host.RecordInput"/>). It is itself the input backend the engine reads.
/// </summary>
public interface IInputRecording : IInputBackend, IDisposable
{
    /// <summary>Where the input really comes from; none records frames with nothing held.</summary>
    IInputBackend? source { get; set; }

    int framesRecorded { get; }

    /// <summary>Why writing stopped, if it did; the run goes on without the rest of the recording.</summary>
    Exception? failure { get; }

    /// <summary>
    /// The first line: the seed and build index the run starts with and the saved state it
    /// resumes from (none for a fresh start), so a replay can take them.
    /// </summary>
    void WriteStart(int seed, int scene, byte[]? resume = null);

    /// <summary>The front end is about to reload the scene from disk, before the next frame.</summary>
    void NoteReload();

    /// <summary>Writes the last line (how many frames ran) and closes the file.</summary>
    void Finish();
}
