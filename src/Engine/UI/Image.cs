namespace Hearthwood.Engine;

/// <summary>A coloured rectangle, optionally showing an icon tinted by the colour.</summary>
public sealed class Image : Graphic
{
    public Icon? icon;

    /// <summary>The share of the rectangle drawn, filled from the left (progress bars); 1 draws all of it.</summary>
    public float fillAmount = 1f;
}
