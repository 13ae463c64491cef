namespace Hearthwood.Engine;

/// <summary>A line or block of text inside its rectangle; the size is in canvas units.</summary>
public sealed class TextField : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public TextAlignment alignment = TextAlignment.Center;
    public bool bold;

    /// <summary>Texts are dark and let the pointer through by default, so a label never steals its button's press.</summary>
    public TextField()
    {
        color = Color.black;
        raycastTarget = false;
    }
}
