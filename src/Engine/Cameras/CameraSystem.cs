namespace Hearthwood.Engine;

/// <summary>The follow cameras and brains that are active, and their per-frame step.</summary>
internal static class CameraSystem
{
    private static long _activations;

    public static readonly List<FollowCamera> FollowCameras = new();
    public static readonly List<CameraBrain> Brains = new();

    public static long NextActivation() => ++_activations;

    /// <summary>The highest priority; among equals, the one activated last.</summary>
    public static FollowCamera? Leader()
    {
        FollowCamera? best = null;
        for (var i = 0; i < FollowCameras.Count; i++)
        {
            var c = FollowCameras[i];
            if (best == null || c.priority > best.priority || (c.priority == best.priority && c.ActivationOrder > best.ActivationOrder))
                best = c;
        }
        return best;
    }

    /// <summary>Frame step 8: follow cameras glide after their targets, then brains take their pose.</summary>
    public static void Advance(float dt)
    {
        for (var i = 0; i < FollowCameras.Count; i++) FollowCameras[i].UpdatePose(dt);
        for (var i = 0; i < Brains.Count; i++) Brains[i].Drive(dt);
    }

    public static void Reset()
    {
        FollowCameras.Clear();
        Brains.Clear();
        _activations = 0;
    }
}
