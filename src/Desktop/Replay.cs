using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Desktop;

/// <summary>What a run does between frames on behalf of a recording it replays, and reloads that a recording must hear of.</summary>
internal static class Replay
{
    /// <summary>The input script the run plays, recorded over or not.</summary>
    public static IInputScript? Script => Host.InputBackend switch
    {
        IInputScript s => s,
        IInputRecording { source: IInputScript s } => s,
        _ => null,
    };

    /// <summary>
    /// Carries out what the recorded run did before the coming frame, in the window's order (screen
    /// size, hide or show, reload), and returns the frame's step: the recorded one, else
    /// <paramref name="step"/>. In the window the real window's size and focus stand.
    /// </summary>
    public static float BeforeFrame(IInputScript? script, float step, bool windowed)
    {
        if (script == null) return step;
        var setup = script.NextFrameSetup();
        if (!windowed)
        {
            if (setup.screenWidth is { } w && setup.screenHeight is { } h) Host.SetScreenSize(w, h);
            if (setup.hidden is { } hidden) WindowEvents.ReportHidden(hidden);
        }
        if (setup.reload) ReloadScene();
        return setup.step ?? step;
    }

    /// <summary>Reloads the running scene from disk, and tells a recording so its replay does too.</summary>
    public static void ReloadScene() => ReloadScene(keepPlace: false);

    /// <summary>
    /// A reload because a content file was saved: the character keeps its place, except while
    /// recording, whose replay reloads as F5 does and must come out the same.
    /// </summary>
    public static void ReloadSavedContent() => ReloadScene(keepPlace: Host.InputBackend is not IInputRecording);

    private static void ReloadScene(bool keepPlace)
    {
        (Host.InputBackend as IInputRecording)?.NoteReload();
        GameContent.ReloadActiveScene(keepPlace);
    }
}
