using Hearthwood.Engine;

namespace Hearthwood.Desktop.Window;

/// <summary>One mesh to draw this frame: its shape, world matrix and colour.</summary>
internal struct DrawItem
{
    public PrimitiveShape Shape;
    public Matrix4x4 World;
    public Vector4 Colour;
    public bool CastsShadow;
    public float Depth;
}
