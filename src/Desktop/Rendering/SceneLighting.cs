namespace Hearthwood.Desktop;

/// <summary>The sun and sky every scene is lit by: a warm directional light from the upper left and a cool sky ambient.</summary>
internal static class SceneLighting
{
    /// <summary>The direction the sunlight travels, in the world.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
    public static readonly Vector3 SunColour = new(0.62f, 0.58f, 0.50f);
    public static readonly Vector3 SkyAmbient = new(0.47f, 0.50f, 0.56f);
    public static readonly Vector3 GroundAmbient = new(0.34f, 0.32f, 0.28f);

    public const int ShadowMapSize = 2048;
}
