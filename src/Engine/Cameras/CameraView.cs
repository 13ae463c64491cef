namespace Hearthwood.Engine;

/// <summary>
/// What a camera saw at one moment (its view and lens, the screen's size), kept by value: work
/// worked out from that moment can be done later, after the camera moved, and come out as it would
/// have then, bit for bit.
/// </summary>
public readonly struct CameraView : IEquatable<CameraView>
{
    internal CameraView(in Matrix4x4 viewProjection, int width, int height, float nearClipPlane)
    {
        this.viewProjection = viewProjection;
        this.width = width;
        this.height = height;
        this.nearClipPlane = nearClipPlane;
    }

    public Matrix4x4 viewProjection { get; }
    public int width { get; }
    public int height { get; }
    public float nearClipPlane { get; }

    /// <summary>As <see cref="Camera.WorldToScreenPoint"/> gave it at that moment.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Camera.Project(world, viewProjection, width, height);

    // Bit for bit, so that a signed zero or a NaN never passes for another value.
    public bool Equals(CameraView other) =>
        width == other.width && height == other.height && Collider.Same(nearClipPlane, other.nearClipPlane) && Same(viewProjection, other.viewProjection);

    public override bool Equals(object? obj) => obj is CameraView v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(viewProjection, width, height, nearClipPlane);

    public static bool operator ==(CameraView a, CameraView b) => a.Equals(b);

    public static bool operator !=(CameraView a, CameraView b) => !a.Equals(b);

    private static bool Same(in Matrix4x4 a, in Matrix4x4 b)
    {
        var x = System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a));
        var y = System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b));
        return x.SequenceEqual(y);
    }
}
