namespace Hearthwood.Engine;

/// <summary>Screen points against UI rectangles, for screen canvases (pixels) and world canvases (camera rays).</summary>
public static class RectTransformUtility
{
    // A screen point looks into a screen canvas from far in front along +Z.
    private const float ScreenRayStart = -100000f;

    /// <summary>
    /// The point on the rectangle's plane under a screen point. On a screen canvas it is the pixel
    /// point itself (at the rectangle's depth) and the camera is not used; on a world canvas it is
    /// where the camera's ray through the point meets the plane, false without a camera or when the
    /// plane is edge-on or behind the camera.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = default;
        rect.LayoutChain();
        if (!TryRay(rect, screenPoint, cam, out var ray, out var twoSided)) return false;
        if (!Intersect(rect.transform.localToWorldMatrix, ray, twoSided, out _, out var distance)) return false;
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The point under a screen point in the rectangle's own space (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        rect.LayoutChain();
        if (!TryRay(rect, screenPoint, cam, out var ray, out var twoSided)) return false;
        return Intersect(rect.transform.localToWorldMatrix, ray, twoSided, out localPoint, out _);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    /// <summary>A world point as a screen point; without a camera the point is taken as already in pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    internal static bool IsScreenSpace(RectTransform rect) => rect.canvas is not { renderMode: RenderMode.WorldSpace };

    internal static Ray ScreenRay(Vector2 screenPoint) => new(new Vector3(screenPoint.X, screenPoint.Y, ScreenRayStart), Vector3.UnitZ);

    private static bool TryRay(RectTransform rect, Vector2 screenPoint, Camera? cam, out Ray ray, out bool twoSided)
    {
        twoSided = IsScreenSpace(rect);
        if (twoSided)
        {
            ray = ScreenRay(screenPoint);
            return true;
        }
        ray = default;
        if (cam == null) return false;
        ray = cam.ScreenPointToRay(screenPoint);
        return true;
    }

    /// <summary>
    /// Meets a ray with the plane z = 0 of an element's space. The ray parameter is the same in both
    /// spaces, so the returned distance is along the world ray.
    /// </summary>
    internal static bool Intersect(in Matrix4x4 localToWorld, Ray ray, bool twoSided, out Vector2 local, out float distance)
    {
        local = default;
        distance = 0f;
        return Matrix4x4.Invert(localToWorld, out var toLocal) && IntersectLocal(in toLocal, ray, twoSided, out local, out distance);
    }

    /// <summary>The same, given the inverse of the element's world matrix.</summary>
    internal static bool IntersectLocal(in Matrix4x4 toLocal, Ray ray, bool twoSided, out Vector2 local, out float distance)
    {
        local = default;
        distance = 0f;
        var origin = Vector3.Transform(ray.origin, toLocal);
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-6f * direction.Length()) return false;
        distance = -origin.Z / direction.Z;
        if (!twoSided && distance < 0f) return false;
        var p = origin + direction * distance;
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
