using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>One mesh to draw this frame: its shape, world matrix and colour.</summary>
internal struct DrawItem
{
    public PrimitiveShape Shape;
    public Matrix4x4 World;
    public Vector4 Colour;
    public bool CastsShadow;

    /// <summary>Some of it may be in the camera's view; an item kept only for its shadow is not.</summary>
    public bool Seen;

    /// <summary>How much of the colour shows unlit: 0 for looks, most of it for glowing particles.</summary>
    public float Unlit;
    public float Depth;
}
