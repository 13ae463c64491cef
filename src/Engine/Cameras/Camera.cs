namespace Hearthwood.Engine;

/// <summary>
/// A perspective camera. View space looks along +Z with +Y up; the projection maps depth to
/// [-1, 1] as OpenGL expects, and screen space has its origin at the bottom left, y up, in pixels.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    private static readonly List<Camera> Active = new();

    /// <summary>The vertical field of view, in degrees, on a window held upright.</summary>
    public float fieldOfView = 60f;

    /// <summary>
    /// The vertical field of view on a wide window (16:9 and wider), 0 for the same as upright.
    /// Between square and 16:9 it eases from one to the other, so resizing never jumps. A wide
    /// window sees more around the same centre: the screen UI takes a larger share of its height.
    /// </summary>
    public float landscapeFieldOfView;
    /// <summary>
    /// Slides the picture across the window, in shares of its width and height: the point the camera
    /// looks at shows this far from the window's centre (0.1 in y: a tenth of the height above it).
    /// So a view can frame its target in the part of the window the screen's bars leave free.
    /// </summary>
    public Vector2 lensShift;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.55f, 0.78f, 0.93f);

    /// <summary>The first active camera tagged "MainCamera", or none.</summary>
    public static Camera? main
    {
        get
        {
            // Asked many times a frame; the answer changes only when a camera comes or goes or a tag changes.
            if (ChangeTracking.enabled && _mainCameras == _cameraChanges && _mainTags == SceneObject.tagChanges) return _main;
            _main = null;
            for (var i = 0; i < Active.Count; i++)
                if (Active[i].CompareTag(MainCameraTag)) { _main = Active[i]; break; }
            (_mainCameras, _mainTags) = (_cameraChanges, SceneObject.tagChanges);
            return _main;
        }
    }

    private static Camera? _main;
    private static long _cameraChanges, _mainCameras = -1, _mainTags = -1;

    public float aspect => Screen.width / (float)Screen.height;

    /// <summary>The vertical field of view for the window's shape now.</summary>
    public float currentFieldOfView
    {
        get
        {
            if (landscapeFieldOfView <= 0f || aspect <= 1f) return fieldOfView;
            var k = Mathf.Clamp01((aspect - 1f) / (16f / 9f - 1f));
            return fieldOfView + (landscapeFieldOfView - fieldOfView) * k;
        }
    }

    protected internal override void OnEnable()
    {
        Active.Add(this);
        _cameraChanges++;
    }

    protected internal override void OnDisable()
    {
        Active.Remove(this);
        _cameraChanges++;
    }

    /// <summary>World to view: the inverse of the camera's unscaled pose.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 projectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(currentFieldOfView * Mathf.Deg2Rad / 2f);
            float n = nearClipPlane, fa = farClipPlane;
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                2f * lensShift.X, 2f * lensShift.Y, (fa + n) / (fa - n), 1,
                0, 0, -2f * fa * n / (fa - n), 0);
        }
    }

    /// <summary>World to clip space. Kept while the camera's pose, lens and the screen's shape stay: popups and clicks ask for it many times a frame.</summary>
    public Matrix4x4 viewProjectionMatrix
    {
        get
        {
            var stamp = transform.chainStamp;
            var fov = currentFieldOfView;
            var shape = aspect;
            if (stamp != _viewProjectionStamp || !Collider.Same(fov, _viewProjectionFov) || !Collider.Same(shape, _viewProjectionAspect) || lensShift != _viewProjectionShift
                || !Collider.Same(nearClipPlane, _viewProjectionNear) || !Collider.Same(farClipPlane, _viewProjectionFar) || !ChangeTracking.enabled)
            {
                _viewProjection = worldToCameraMatrix * projectionMatrix;
                (_viewProjectionStamp, _viewProjectionFov, _viewProjectionAspect) = (stamp, fov, shape);
                (_viewProjectionNear, _viewProjectionFar, _viewProjectionShift) = (nearClipPlane, farClipPlane, lensShift);
            }
            return _viewProjection;
        }
    }

    private Matrix4x4 _viewProjection;
    private long _viewProjectionStamp = -1;
    private float _viewProjectionFov, _viewProjectionAspect, _viewProjectionNear, _viewProjectionFar;
    private Vector2 _viewProjectionShift;

    /// <summary>Pixel position (x, y from the bottom left) and, in z, the distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Project(world, viewProjectionMatrix, Screen.width, Screen.height);

    /// <summary>The same for many points at once, the view and the screen looked up once (each point comes out as alone).</summary>
    public void WorldToScreenPoints(ReadOnlySpan<Vector3> world, Span<Vector3> screen)
    {
        if (screen.Length < world.Length) throw new ArgumentException("A screen point is needed for every world point.", nameof(screen));
        var viewProjection = viewProjectionMatrix;
        var (width, height) = (Screen.width, Screen.height);
        for (var i = 0; i < world.Length; i++) screen[i] = Project(world[i], viewProjection, width, height);
    }

    /// <summary>The camera's view, lens and the screen's size as they are now, kept by value for work done later.</summary>
    public CameraView view => new(viewProjectionMatrix, Screen.width, Screen.height, nearClipPlane);

    internal static Vector3 Project(Vector3 world, in Matrix4x4 viewProjection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (clip.Y / w + 1f) * 0.5f * height, clip.W);
    }

    /// <summary>The world point at the given pixel and distance along the view direction (z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var cosine = Vector3.Dot(ray.direction, transform.forward);
        return ray.origin + ray.direction * (screen.Z / MathF.Max(cosine, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / Screen.width * 2f - 1f, screen.Y / Screen.height * 2f - 1f);
        var f = 1f / MathF.Tan(currentFieldOfView * Mathf.Deg2Rad / 2f);
        ndc -= 2f * lensShift;
        var dirView = new Vector3(ndc.X * aspect / f, ndc.Y / f, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirView, transform.rotation));
        return new Ray(transform.position, dir);
    }

    internal static void ResetAll()
    {
        Active.Clear();
        _cameraChanges++;
    }
}
