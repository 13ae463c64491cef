using System.Diagnostics;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// Draws the scene's looks and particles with the lit shader: a shadow pass from the sun, then
/// opaque meshes grouped by shape, then see-through meshes and particles from back to front.
/// It only reads engine state.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Beyond this distance from the camera's focus the ground is too small on screen to need shadows.
    private const float MaxShadowReach = 150f;

    private readonly PrimitiveMeshes _meshes;
    private readonly LitShader _shader;
    // Made by the warm-up (see WarmStep): the logo's first picture does not wait for it.
    private ShadowMap? _shadowMap;
    private InstancedDraws? _instanced;
    private bool _instancingTried;
    private readonly List<DrawItem>[] _opaque;
    private readonly List<DrawItem> _blended = new(256);
    private readonly Comparison<DrawItem> _backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private Matrix4x4 _lightViewProjection;
    private float _unlit;
    // The pieces of the first-use cost paid so far (see WarmStep).
    private const int WarmSteps = 5;
    private int _warmed;

    public SceneRenderer(PrimitiveMeshes meshes, LitShader shader)
    {
        _meshes = meshes;
        _shader = shader;
        _opaque = new List<DrawItem>[meshes.Count];
        for (var i = 0; i < _opaque.Length; i++) _opaque[i] = new List<DrawItem>(256);
    }

    /// <summary>Looks and particles in the camera's view in the last frame.</summary>
    public int DrawnObjects { get; private set; }

    /// <summary>
    /// On (the default), looks out of view and out of the shadow map's volume are left out, so are
    /// casters whose shadow falls on nothing in view and faces turned from the sun, and repeated
    /// scenery is drawn instanced; off, every look and every face is drawn one by one, the picture
    /// both must give.
    /// </summary>
    public bool SkipAndBatch { get; set; } = true;

    /// <summary>Milliseconds the last <see cref="Draw"/> spent in the shadow pass and in the lit passes (opaque, see-through and particles).</summary>
    public double ShadowMs { get; private set; }
    public double LitMs { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> had anything of the scene to draw.</summary>
    public bool DrewLooks { get; private set; }

    /// <summary>Every first-use cost of drawing is paid: the shadow map, the instanced programs and the driver's code for each pass.</summary>
    public bool IsWarm => _warmed >= WarmSteps;

    public void Draw(Camera camera)
    {
        ShadowMs = LitMs = 0;
        _lightViewProjection = LightViewProjection(camera);
        Collect(camera);
        // Nothing to draw (the logo, the loading screen): the shadow map would be cleared for nobody.
        DrewLooks = !NothingCollected();
        if (!DrewLooks) return;
        if (!IsWarm)
        {
            // A start with looks in its first frame and no frames to warm in: pay it all now.
            while (!IsWarm) WarmStep();
            _lightViewProjection = LightViewProjection(camera);
            Collect(camera);
        }
        var start = Stopwatch.GetTimestamp();
        var lit = Render(camera.viewProjectionMatrix);
        ShadowMs = FrameStats.Milliseconds(start, lit);
        LitMs = FrameStats.Milliseconds(lit, Stopwatch.GetTimestamp());
    }

    /// <summary>
    /// Pays one more piece of what the first frame with looks would otherwise pay at once (some 50 ms
    /// on a software renderer): the shadow map, the instanced programs, then the driver's code for
    /// the shadow pass drawn one by one and instanced and for the lit passes, which it makes at a
    /// program's first draw in each way. Those rehearsals draw every shape as the passes do, shrunk
    /// to a point far below any ground, so every triangle has no area and nothing shows.
    /// </summary>
    public void WarmStep()
    {
        switch (_warmed++)
        {
            case 0:
                _shadowMap ??= new ShadowMap(SceneLighting.ShadowMapSize);
                break;
            case 1:
                if (!_instancingTried && SkipAndBatch) _instanced = MakeInstancedDraws();
                break;
            case 2:
                Rehearse(casters: 1, seen: false);
                break;
            case 3:
                Rehearse(casters: InstancedDraws.MinRun, seen: false);
                break;
            default:
                Rehearse(casters: 0, seen: true);
                break;
        }
    }

    private void Rehearse(int casters, bool seen)
    {
        foreach (var list in _opaque) list.Clear();
        _blended.Clear();
        var nowhere = Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(0f, -1e4f, 0f);
        var opaque = new Vector4(1f, 1f, 1f, 1f);
        for (var s = 0; s < _opaque.Length; s++)
        {
            var shape = (PrimitiveShape)s;
            var list = _opaque[s];
            if (shape != PrimitiveShape.Plane)
                for (var i = 0; i < casters; i++) list.Add(new DrawItem { Shape = shape, World = nowhere, Colour = opaque, CastsShadow = true });
            if (!seen) continue;
            // A run long enough to be drawn instanced, then one look of its own, then a see-through one.
            for (var i = 0; i < InstancedDraws.MinRun; i++) list.Add(new DrawItem { Shape = shape, World = nowhere, Colour = opaque, Seen = true });
            list.Add(new DrawItem { Shape = shape, World = nowhere, Colour = new Vector4(0.5f, 0.5f, 0.5f, 1f), Seen = true });
            _blended.Add(new DrawItem { Shape = shape, World = nowhere, Colour = new Vector4(1f, 1f, 1f, 0.5f), Seen = true });
        }
        _lightViewProjection = Matrix4x4.Identity;
        Render(Matrix4x4.Identity);
        foreach (var list in _opaque) list.Clear();
        _blended.Clear();
    }

    /// <summary>The shadow pass, then the lit passes; returns when the lit passes began.</summary>
    private long Render(Matrix4x4 viewProjection)
    {
        var shadowMap = _shadowMap!;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (shadowMap.IsComplete) ShadowPass(shadowMap);
        var litStart = Stopwatch.GetTimestamp();

        _instanced?.SetFrameUniforms(in _lightViewProjection, shadowMap);
        Rlgl.EnableShader(_shader.Lit.Id);
        SetFrameUniforms(shadowMap);
        // The world is left-handed, so Raylib's counter-clockwise fronts appear clockwise on screen.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        for (var s = 0; s < _opaque.Length; s++)
        {
            var list = _opaque[s];
            if (list.Count == 0) continue;
            ref readonly var mesh = ref _meshes[(PrimitiveShape)s];
            Rlgl.EnableVertexArray(mesh.VaoId);
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            for (var i = 0; i < items.Length;)
            {
                var end = LitRunEnd(items, i, out var seen);
                if (_instanced != null && seen >= InstancedDraws.MinRun)
                {
                    _instanced.DrawLit((PrimitiveShape)s, items[i..end], in viewProjection);
                    Rlgl.EnableShader(_shader.Lit.Id);
                    Rlgl.EnableVertexArray(mesh.VaoId);
                }
                else
                {
                    foreach (ref readonly var item in items[i..end])
                        if (item.Seen) DrawLit(in mesh, in item, in viewProjection);
                }
                i = end;
            }
            Rlgl.DisableVertexArray();
        }

        if (_blended.Count > 0)
        {
            _blended.Sort(_backToFront);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_blended))
            {
                ref readonly var mesh = ref _meshes[item.Shape];
                Rlgl.EnableVertexArray(mesh.VaoId);
                DrawLit(in mesh, in item, in viewProjection);
            }
            Rlgl.DisableVertexArray();
            Rlgl.EnableDepthMask();
        }

        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        return litStart;
    }

    private void Collect(Camera camera)
    {
        foreach (var list in _opaque) list.Clear();
        _blended.Clear();
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var view = new ViewVolume(camera.viewProjectionMatrix);
        var sun = new ViewVolume(_lightViewProjection);
        var drawn = 0;
        var lowestSeen = float.PositiveInfinity;
        var renderers = Host.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var c = r.materialColor;
            var world = r.transform.localToWorldMatrix;
            var meshRadius = _meshes.Radius(r.shape);
            var radius = ViewVolume.WorldRadius(in world, meshRadius);
            var seen = !SkipAndBatch || view.MayShow(world.Translation, radius);
            var blended = c.a < 0.999f;
            // See-through looks cast no shadow, and opaque ones only from inside the shadow map's volume.
            var castsShadow = !blended && r.castShadows && r.shape != PrimitiveShape.Plane && (!SkipAndBatch || sun.MayShow(world.Translation, radius));
            if (!seen && !castsShadow) continue;
            if (seen)
            {
                drawn++;
                // How far its mesh reaches down alone: a wide flat ground's sphere would reach far below it.
                lowestSeen = MathF.Min(lowestSeen, world.M42 - meshRadius * new Vector3(world.M12, world.M22, world.M32).Length());
            }
            var item = new DrawItem
            {
                Shape = r.shape,
                World = world,
                Colour = new Vector4(c.r, c.g, c.b, c.a),
                CastsShadow = castsShadow,
                Seen = seen,
                Depth = Vector3.Dot(world.Translation - eye, forward),
            };
            if (blended)
            {
                if (seen) _blended.Add(item);
            }
            else
            {
                _opaque[(int)r.shape].Add(item);
            }
        }

        var effects = Host.Particles;
        for (var e = 0; e < effects.Count; e++)
        {
            foreach (ref readonly var p in effects[e].particles)
            {
                if (p.color.a <= 0.01f || p.size <= 0f) continue;
                var radius = p.size * _meshes.Radius(PrimitiveShape.Sphere);
                if (SkipAndBatch && !view.MayShow(p.position, radius)) continue;
                lowestSeen = MathF.Min(lowestSeen, p.position.Y - radius);
                _blended.Add(new DrawItem
                {
                    Shape = PrimitiveShape.Sphere,
                    World = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateTranslation(p.position),
                    Colour = new Vector4(p.color.r, p.color.g, p.color.b, p.color.a),
                    Unlit = 0.75f,
                    Seen = true,
                    Depth = Vector3.Dot(p.position - eye, forward),
                });
            }
        }
        DrawnObjects = drawn;
        if (SkipAndBatch) DropShadowsOutOfView(in view, lowestSeen);
    }

    /// <summary>
    /// A caster out of view matters only where its shadow falls on something in view. Its depth
    /// can darken only what lies behind it from the sun, within the few texels the soft shadow's
    /// taps reach around it, and nothing seen lies lower than the lowest seen look: a sphere swept
    /// from it along the sunlight down to that height holds every point it can darken.
    /// </summary>
    private void DropShadowsOutOfView(in ViewVolume view, float lowestSeen)
    {
        var sun = SceneLighting.SunDirection;
        // A sun near the horizon throws shadows too long to bound.
        if (sun.Y > -0.05f) return;
        var worldToClip = new Vector3(_lightViewProjection.M11, _lightViewProjection.M21, _lightViewProjection.M31).Length();
        var texel = 2f / (worldToClip * SceneLighting.ShadowMapSize);
        // The taps read texels up to about 2.7 texels from a point; a little more for rounding.
        var taps = 5f * texel;
        foreach (var list in _opaque)
        {
            foreach (ref var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list))
            {
                if (!item.CastsShadow || item.Seen) continue;
                var centre = item.World.Translation;
                var radius = ViewVolume.WorldRadius(in item.World, _meshes.Radius(item.Shape));
                var fall = MathF.Max(0f, (centre.Y + radius + taps - lowestSeen) / -sun.Y);
                if (!view.MayShowSwept(centre - sun * radius, centre + sun * fall, radius + taps)) item.CastsShadow = false;
            }
        }
    }

    private InstancedDraws? MakeInstancedDraws()
    {
        _instancingTried = true;
        var made = new InstancedDraws(_meshes);
        if (made.IsValid) return made;
        Log.Warning("Instanced drawing is not available on this graphics driver; repeated scenery is drawn one by one.");
        made.Dispose();
        return null;
    }

    /// <summary>
    /// Where the run of looks of one colour that starts at <paramref name="start"/> ends, and how
    /// many of them are in view; looks out of view inside it draw nothing either way.
    /// </summary>
    private static int LitRunEnd(ReadOnlySpan<DrawItem> items, int start, out int seen)
    {
        var colour = items[start].Colour;
        seen = 0;
        var end = start;
        while (end < items.Length && (!items[end].Seen || items[end].Colour == colour))
        {
            if (items[end].Seen) seen++;
            end++;
        }
        return end == start ? start + 1 : end;
    }

    private static int Casters(ReadOnlySpan<DrawItem> items)
    {
        var casters = 0;
        foreach (ref readonly var item in items)
            if (item.CastsShadow) casters++;
        return casters;
    }

    private bool NothingCollected()
    {
        if (_blended.Count > 0) return false;
        foreach (var list in _opaque)
            if (list.Count > 0) return false;
        return true;
    }

    private void ShadowPass(ShadowMap shadow)
    {
        shadow.Begin();
        Rlgl.EnableShader(_shader.Depth.Id);
        if (SkipAndBatch)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
        for (var s = 0; s < _opaque.Length; s++)
        {
            var list = _opaque[s];
            if (list.Count == 0) continue;
            ref readonly var mesh = ref _meshes[(PrimitiveShape)s];
            var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            if (_instanced != null && Casters(items) >= InstancedDraws.MinRun)
            {
                // Depth alone has no colour and keeps the nearest whatever the order: every caster of the shape is one run.
                _instanced.DrawDepth((PrimitiveShape)s, items, in _lightViewProjection);
                Rlgl.EnableShader(_shader.Depth.Id);
                continue;
            }
            Rlgl.EnableVertexArray(mesh.VaoId);
            foreach (var item in items)
            {
                if (!item.CastsShadow) continue;
                Rlgl.SetUniformMatrix(_shader.DepthMvp, Matrix4x4.Transpose(item.World * _lightViewProjection));
                Submit(in mesh);
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
        ShadowMap.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void SetFrameUniforms(ShadowMap shadowMap)
    {
        Rlgl.SetUniformMatrix(_shader.LightViewProjection, Matrix4x4.Transpose(_lightViewProjection));
        SetVector3(_shader.LightDirection, SceneLighting.SunDirection);
        SetVector3(_shader.LightColour, SceneLighting.SunColour);
        SetVector3(_shader.SkyAmbient, SceneLighting.SkyAmbient);
        SetVector3(_shader.GroundAmbient, SceneLighting.GroundAmbient);
        _unlit = 0f;
        var unlit = _unlit;
        Rlgl.SetUniform(_shader.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
        var texel = 1f / shadowMap.Size;
        Rlgl.SetUniform(_shader.ShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
        var slot = 1;
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowMap.DepthTexture);
        Rlgl.SetUniform(_shader.ShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawLit(in Mesh mesh, in DrawItem item, in Matrix4x4 viewProjection)
    {
        // Raylib's GL path expects its matrices transposed relative to System.Numerics' row vectors.
        Rlgl.SetUniformMatrix(_shader.Mvp, Matrix4x4.Transpose(item.World * viewProjection));
        Rlgl.SetUniformMatrix(_shader.Model, Matrix4x4.Transpose(item.World));
        Rlgl.SetUniformMatrix(_shader.Normal, Matrix4x4.Invert(item.World, out var inverse) ? inverse : Matrix4x4.Identity);
        var colour = item.Colour;
        Rlgl.SetUniform(_shader.Colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
        if (item.Unlit != _unlit)
        {
            _unlit = item.Unlit;
            var unlit = _unlit;
            Rlgl.SetUniform(_shader.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
        }
        Submit(in mesh);
    }

    private static void Submit(in Mesh mesh)
    {
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    private static void SetVector3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>An orthographic sun view covering the ground the camera sees, snapped to whole shadow texels so edges do not crawl as the camera moves.</summary>
    internal static Matrix4x4 LightViewProjection(Camera camera)
    {
        var (centre, radius) = GroundFocus(camera);
        var eye = centre - SceneLighting.SunDirection * (radius + 60f);
        var up = MathF.Abs(SceneLighting.SunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, centre, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(radius * 2f, radius * 2f, 1f, radius * 2f + 120f);
        var combined = view * projection;
        var origin = Vector4.Transform(Vector4.UnitW, combined) * (SceneLighting.ShadowMapSize / 2f);
        var snap = new Vector2(MathF.Round(origin.X) - origin.X, MathF.Round(origin.Y) - origin.Y) * (2f / SceneLighting.ShadowMapSize);
        projection.M41 += snap.X;
        projection.M42 += snap.Y;
        return view * projection;
    }

    /// <summary>Where the camera's view meets the ground, and a radius that covers what it sees.</summary>
    private static (Vector3 Centre, float Radius) GroundFocus(Camera camera)
    {
        var w = Screen.width;
        var h = Screen.height;
        var centre = GroundHit(camera.ScreenPointToRay(new Vector2(w / 2f, h / 2f)));
        var radius = 0f;
        radius = MathF.Max(radius, Vector3.Distance(centre, GroundHit(camera.ScreenPointToRay(new Vector2(0, 0)))));
        radius = MathF.Max(radius, Vector3.Distance(centre, GroundHit(camera.ScreenPointToRay(new Vector2(w, 0)))));
        radius = MathF.Max(radius, Vector3.Distance(centre, GroundHit(camera.ScreenPointToRay(new Vector2(0, h)))));
        radius = MathF.Max(radius, Vector3.Distance(centre, GroundHit(camera.ScreenPointToRay(new Vector2(w, h)))));
        // Whole units keep the texel size steady while the camera follows the player.
        return (centre, MathF.Ceiling(Math.Clamp(radius + 2f, 6f, MaxShadowReach)));
    }

    private static Vector3 GroundHit(Hearthwood.Engine.Ray ray)
    {
        var t = ray.direction.Y < -0.05f ? -ray.origin.Y / ray.direction.Y : MaxShadowReach;
        return ray.origin + ray.direction * Math.Clamp(t, 0f, MaxShadowReach);
    }

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _instanced?.Dispose();
    }
}
