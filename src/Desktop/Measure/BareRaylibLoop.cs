/*
 * Measures the cost of drawing a still scene with direct Raylib calls. Run advances the engine by
 * one frame, copies what each renderer shows into a list and works out the camera and light
 * matrices once. Its loop then draws that list twice per frame, first into the shadow map and then
 * lit on screen, and hands the timings to the caller's FrameStats. The window must be open and the
 * FrontEnd built beforehand, since its meshes and shader are used here.
 */
using System.Diagnostics;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// The renderer's yardstick: the start scene's meshes, frozen after one frame, drawn with the same
/// meshes, shader and shadow map by a plain Raylib loop (DrawMesh per object, no engine, no UI).
/// </summary>
internal static unsafe class BareRaylibLoop
{
    public static int Run(LaunchOptions options, FrameStats stats, FrontEnd frontEnd)
    {
        // The size goes in before the frame, so the one simulated frame and the camera matrices
        // read after it see the real window.
        Host.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Host.Frame(Host.DefaultFrameTime);
        var camera = Camera.main;
        if (camera == null)
        {
            Console.Error.WriteLine("hearthwood: --bench-bare needs a scene with a main camera.");
            return ExitCode.BadInput;
        }

        var items = new List<DrawItem>();
        foreach (var r in Host.Renderers)
        {
            var c = r.materialColor;
            // Colour and matrix are copied as values, so the loop touches no engine objects. A
            // plane stays out of the shadow pass even when its castShadows is set.
            items.Add(new DrawItem { Shape = r.shape, World = r.transform.localToWorldMatrix, Colour = new Vector4(c.r, c.g, c.b, c.a), CastsShadow = r.castShadows && r.shape != PrimitiveShape.Plane });
        }
        var viewProjection = camera.viewProjectionMatrix;
        var lightViewProjection = SceneRenderer.LightViewProjection(camera);
        var shader = frontEnd.Shader;
        using var shadow = new ShadowMap(SceneLighting.ShadowMapSize);

        var lit = Raylib.LoadMaterialDefault();
        lit.Shader = shader.Lit;
        var depth = Raylib.LoadMaterialDefault();
        depth.Shader = shader.Depth;
        // The engine's matrices are laid out the other way round from Raylib's, hence the
        // transpose here and at each draw. These uniforms are set once because nothing in the loop
        // changes them.
        Raylib.SetShaderValueMatrix(shader.Lit, shader.LightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(shader.Lit, shader.LightDirection, SceneLighting.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader.Lit, shader.LightColour, SceneLighting.SunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader.Lit, shader.SkyAmbient, SceneLighting.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader.Lit, shader.GroundAmbient, SceneLighting.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader.Lit, shader.Unlit, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader.Lit, shader.ShadowTexel, 1f / shadow.Size, ShaderUniformDataType.Float);
        // The sampler reads texture unit 1, which must match the slot the depth texture is bound
        // to in the lit pass; unit 0 is left for the material's own texture.
        Raylib.SetShaderValue(shader.Lit, shader.ShadowMap, 1, ShaderUniformDataType.Int);
        var background = WindowHost.ToRaylib(camera.backgroundColor);

        var frameLimit = options.Frames ?? 600;
        var last = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < frameLimit && !Raylib.WindowShouldClose(); frame++)
        {
            var start = Stopwatch.GetTimestamp();
            // A frame's length is known only when the next one starts, so 600 frames give 599
            // samples.
            if (frame > 0) stats.AddFrame(FrameStats.Milliseconds(last, start));
            last = start;
            // Nothing is simulated, but this call is also what counts the frame in the stats, so a
            // zero-length sample is added.
            stats.AddSimulation(start, start);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Rlgl.EnableDepthTest();

            shadow.Begin();
            Rlgl.DisableBackfaceCulling();
            // DrawMesh multiplies model, modelview and projection, so the whole light matrix can
            // sit in modelview with an identity projection. The lit pass does the same with the
            // camera's.
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightViewProjection));
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            foreach (var item in items)
                if (item.CastsShadow) Raylib.DrawMesh(frontEnd.Meshes[item.Shape], depth, Matrix4x4.Transpose(item.World));
            ShadowMap.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewProjection));
            Rlgl.SetMatrixProjection(Matrix4x4.Identity);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
            foreach (var item in items)
            {
                // One material serves all the objects, so its colour must be rewritten before each
                // draw.
                lit.Maps[(int)MaterialMapIndex.Diffuse].Color = WindowHost.ToRaylib(new Hearthwood.Engine.Color(item.Colour.X, item.Colour.Y, item.Colour.Z, item.Colour.W));
                Raylib.DrawMesh(frontEnd.Meshes[item.Shape], lit, Matrix4x4.Transpose(item.World));
            }
            // Puts back-face culling and the disabled depth test in place again before EndDrawing
            // sends Raylib's own batch.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            // Taken before EndDrawing, so the buffer swap and any wait for the display count in
            // the frame time but not in the drawing time.
            stats.AddDrawing(start, Stopwatch.GetTimestamp());
            Raylib.EndDrawing();
            stats.MarkFirstFrame();
        }
        return ExitCode.Ok;
    }
}
