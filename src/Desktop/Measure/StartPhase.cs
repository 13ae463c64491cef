namespace Hearthwood.Desktop;

/// <summary>The moments of a windowed start that --stats reports, each the end of a step.</summary>
internal enum StartPhase
{
    /// <summary>The runtime is up and the program's code runs.</summary>
    Runtime,
    /// <summary>The command line is read.</summary>
    Options,
    /// <summary>The window and its GL context are open.</summary>
    Window,
    /// <summary>Meshes, shaders, shadow map, font and sounds are made.</summary>
    FrontEnd,
    /// <summary>The content and the start scene are loaded (on a worker, alongside the window).</summary>
    Content,
    /// <summary>Drawing's first-use costs are paid, for a start scene that shows looks in its first frame.</summary>
    Warm,
}
