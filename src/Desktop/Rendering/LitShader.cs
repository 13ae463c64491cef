/*
 * Compiles two GLSL programs and looks up their uniform locations once, so that SceneRenderer can
 * set uniforms each frame without searching by name. Depth runs first, drawing shadow casters from
 * the sun's view; Lit then draws the scene and compares each fragment with that depth. Both passes
 * must use the same light matrix, or shadows shift away from their casters. The object owns both
 * programs until Dispose, and making or freeing them needs a live GL context.
 */
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// The scene's lighting: one directional sun with a shadow map, plus a sky/ground ambient. The
/// uniform names are Raylib's own (mvp, matModel, matNormal, colDiffuse) so Raylib's DrawMesh
/// can drive the same program.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The normal goes in with w = 0 so that translation cannot move it. The position is also
    /// projected by lightVP, which gives the fragment stage the point to look up in the shadow map.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec4 fragLightSpace;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLightSpace = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Points outside the shadow map count as lit, and faces turned from the sun skip the lookup.
    /// The depth bias grows with slope, from 0.0008 facing the sun to 0.0033 edge-on, to stop
    /// surfaces shadowing themselves. In LitAt, a point 10.75 texels across gives f.x = 0.25, so
    /// texel 10 weighs 75% and texel 11 25%. SceneRenderer's DropShadowsOutOfView allows 5 texels
    /// for these taps; spreading them wider means raising that margin too.
    /// </summary>
    internal const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragLightSpace;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        out vec4 finalColor;

        // Lit share at one point: the depth test of the four texels around it, blended by where
        // the point lies between them, so a shadow's edge fades across a texel instead of stepping.
        float LitAt(vec2 uv, float depth)
        {
            vec2 t = uv / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) * shadowTexel;
            float a = depth > texture(shadowMap, c).r ? 0.0 : 1.0;
            float b = depth > texture(shadowMap, c + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
            float d = depth > texture(shadowMap, c + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
            float e = depth > texture(shadowMap, c + vec2(shadowTexel, shadowTexel)).r ? 0.0 : 1.0;
            return mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
        }

        float Lit(vec3 n)
        {
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - max(dot(n, -lightDir), 0.0);
            float depth = p.z - (0.0008 + 0.0025 * slope);
            // Four blended taps spread over about three texels: a soft penumbra.
            float r = 0.9 * shadowTexel;
            return 0.25 * (LitAt(p.xy + vec2(-r, -r), depth) + LitAt(p.xy + vec2(r, -r), depth)
                + LitAt(p.xy + vec2(-r, r), depth) + LitAt(p.xy + vec2(r, r), depth));
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float lit = diffuse > 0.0 ? Lit(n) : 0.0;
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 color = colDiffuse.rgb * (ambient + lightColor * diffuse * lit);
            finalColor = vec4(mix(color, colDiffuse.rgb, unlit), colDiffuse.a);
        }
        """;

    private const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because the lit pass reads only the depth that rasterising leaves
    /// behind.
    /// </summary>
    internal const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// A name the linked program lacks gives location -1, which GL ignores when set, so a misspelt
    /// uniform fails silently.
    /// </summary>
    public LitShader()
    {
        Lit = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
        Mvp = Raylib.GetShaderLocation(Lit, "mvp");
        Model = Raylib.GetShaderLocation(Lit, "matModel");
        Normal = Raylib.GetShaderLocation(Lit, "matNormal");
        Colour = Raylib.GetShaderLocation(Lit, "colDiffuse");
        LightViewProjection = Raylib.GetShaderLocation(Lit, "lightVP");
        LightDirection = Raylib.GetShaderLocation(Lit, "lightDir");
        LightColour = Raylib.GetShaderLocation(Lit, "lightColor");
        SkyAmbient = Raylib.GetShaderLocation(Lit, "skyAmbient");
        GroundAmbient = Raylib.GetShaderLocation(Lit, "groundAmbient");
        Unlit = Raylib.GetShaderLocation(Lit, "unlit");
        ShadowMap = Raylib.GetShaderLocation(Lit, "shadowMap");
        ShadowTexel = Raylib.GetShaderLocation(Lit, "shadowTexel");
        DepthMvp = Raylib.GetShaderLocation(Depth, "mvp");
    }

    public Shader Lit { get; }
    public Shader Depth { get; }
    public int Mvp { get; }
    public int Model { get; }
    /// <summary>
    /// Takes the world matrix's inverse without the Transpose the other matrices get; that makes it
    /// the inverse transpose, which keeps normals perpendicular under uneven scaling.
    /// </summary>
    public int Normal { get; }
    public int Colour { get; }
    public int LightViewProjection { get; }
    /// <summary>
    /// Expects the unit direction in which light travels; the shader negates it to point at the
    /// sun.
    /// </summary>
    public int LightDirection { get; }
    public int LightColour { get; }
    public int SkyAmbient { get; }
    public int GroundAmbient { get; }
    /// <summary>1 draws the colour as it is (particles glow), 0 lights it.</summary>
    public int Unlit { get; }
    /// <summary>
    /// Takes a texture unit number, not a texture id: the renderer binds the depth texture to unit
    /// 1 and sends 1.
    /// </summary>
    public int ShadowMap { get; }
    /// <summary>
    /// One over the shadow map's size in texels, 1/2048 at the current size.
    /// </summary>
    public int ShadowTexel { get; }
    public int DepthMvp { get; }

    public bool IsValid => Raylib.IsShaderValid(Lit) && Raylib.IsShaderValid(Depth);

    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Depth);
    }
}
