using Hearthwood.Engine;

/// <summary>Scene slot for camera management; holds no logic yet.</summary>
public class CameraManager : Behaviour
{
}
