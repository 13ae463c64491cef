namespace Hearthwood.Engine.Hosting;

/// <summary>
/// An input script the host plays instead of a live source (<see cref="Host.LoadInputScript"/>):
/// a timed script, or a recording that also says how its run started and ended and what happened
/// before each frame.
/// </summary>
public interface IInputScript : IInputBackend
{
    /// <summary>The seed of the shared random generator that a recorded run started with.</summary>
    int? seed { get; }

    /// <summary>The build index that a recorded run started at.</summary>
    int? scene { get; }

    /// <summary>The script is a recording: it has a start line saying how the run began.</summary>
    bool hasStart { get; }

    /// <summary>The saved state a recorded run resumed from (the game's own bytes); null when it started fresh.</summary>
    byte[]? resume { get; }

    /// <summary>The line of the file that holds the recorded start, for messages about it.</summary>
    int? startLine { get; }

    /// <summary>How many frames the recorded run lasted, when the script says.</summary>
    int? endFrame { get; }

    /// <summary>When the last timed event (and its glide) is over, in seconds of unscaled time.</summary>
    float endTime { get; }

    /// <summary>Every event has been applied and no glide is under way.</summary>
    bool isFinished { get; }

    /// <summary>Frames sampled so far: the index of the frame that samples next.</summary>
    int framesSampled { get; }

    /// <summary>What to do before the next frame runs (see <see cref="FrameSetup"/>); ask once per frame.</summary>
    FrameSetup NextFrameSetup();
}
