namespace Hearthwood.Engine.Hosting;

/// <summary>
/// What a recorded run did on one frame before the frame ran: its time step (in force until the
/// next one), a new screen size, the window hidden or shown again, a reload of the scene from disk.
/// </summary>
public readonly record struct FrameSetup(float? step, int? screenWidth, int? screenHeight, bool? hidden, bool reload);
