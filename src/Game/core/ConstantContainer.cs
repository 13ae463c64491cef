/// <summary>Names shared by scenes and code.</summary>
public static class ConstantContainer
{
    /// <summary>The two cameras of a game scene.</summary>
    public static class CameraNames
    {
        public const string PLAY_CAM = "PlayCam";
        public const string WIN_CAM = "WinCam";
    }
}
