using System.Runtime.InteropServices;
using Hearthwood.Engine;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// Draws a run of looks of one shape and colour that follow each other in the draw order (the
/// scattered scenery: grass, flowers, trunks, fence posts) with one instanced call instead of one
/// call each. Every instance carries the very matrices the one-by-one draw sets as uniforms, and the
/// vertex shader does the same sums with them, so the picture is the same, pixel for pixel; the run
/// keeps its order, so where two looks meet at one depth the same one wins.
/// </summary>
internal sealed unsafe class InstancedDraws : IDisposable
{
    /// <summary>Shorter runs are drawn one by one: switching programs would cost what the call saves.</summary>
    public const int MinRun = 4;

    private const int Capacity = 1024;
    private const int PositionAttribute = 0, NormalAttribute = 2, MvpAttribute = 4, ModelAttribute = 8, NormalMatrixAttribute = 12;

    private const string LitVertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceMvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat4 instanceNormal;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec4 fragLightSpace;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize((instanceNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLightSpace = lightVP * world;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthVertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 4) in mat4 instanceMvp;
        void main() { gl_Position = instanceMvp * vec4(vertexPosition, 1.0); }
        """;

    private readonly Shader _lit, _depth;
    private readonly int _colour, _lightViewProjection, _lightDirection, _lightColour, _skyAmbient, _groundAmbient, _unlit, _shadowMap, _shadowTexel;
    private readonly uint[] _arrays;
    private readonly uint[] _buffers;
    private readonly uint _instances;
    private readonly int[] _indexCounts, _vertexCounts;
    // Per instance: the mvp, model and normal matrices, as the vertex shader reads them.
    private readonly Matrix4x4[] _data = new Matrix4x4[Capacity * 3];

    public InstancedDraws(PrimitiveMeshes meshes)
    {
        _lit = Raylib.LoadShaderFromMemory(LitVertexSource, LitShader.FragmentSource);
        _depth = Raylib.LoadShaderFromMemory(DepthVertexSource, LitShader.DepthFragmentSource);
        _colour = Raylib.GetShaderLocation(_lit, "colDiffuse");
        _lightViewProjection = Raylib.GetShaderLocation(_lit, "lightVP");
        _lightDirection = Raylib.GetShaderLocation(_lit, "lightDir");
        _lightColour = Raylib.GetShaderLocation(_lit, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(_lit, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(_lit, "groundAmbient");
        _unlit = Raylib.GetShaderLocation(_lit, "unlit");
        _shadowMap = Raylib.GetShaderLocation(_lit, "shadowMap");
        _shadowTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");

        _instances = Rlgl.LoadVertexBuffer(null, Capacity * 3 * sizeof(Matrix4x4), true);
        _arrays = new uint[meshes.Count];
        _buffers = new uint[meshes.Count * 3];
        _indexCounts = new int[meshes.Count];
        _vertexCounts = new int[meshes.Count];
        for (var s = 0; s < meshes.Count; s++) Build(s, in meshes[(PrimitiveShape)s]);
        Rlgl.DisableVertexArray();
    }

    public bool IsValid => Raylib.IsShaderValid(_lit) && Raylib.IsShaderValid(_depth) && _instances != 0;

    /// <summary>A vertex array of the mesh's own positions, normals and indices, with the instance matrices beside them.</summary>
    private void Build(int shape, in Mesh mesh)
    {
        var vao = Rlgl.LoadVertexArray();
        _arrays[shape] = vao;
        Rlgl.EnableVertexArray(vao);
        _buffers[shape * 3] = Rlgl.LoadVertexBuffer(mesh.Vertices, mesh.VertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        _buffers[shape * 3 + 1] = Rlgl.LoadVertexBuffer(mesh.Normals, mesh.VertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(NormalAttribute, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(NormalAttribute);
        if (mesh.Indices != null)
        {
            _buffers[shape * 3 + 2] = Rlgl.LoadVertexBufferElement(mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), false);
            _indexCounts[shape] = mesh.TriangleCount * 3;
        }
        _vertexCounts[shape] = mesh.VertexCount;
        Rlgl.EnableVertexBuffer(_instances);
        var stride = 3 * sizeof(Matrix4x4);
        for (var matrix = 0; matrix < 3; matrix++)
            for (var column = 0; column < 4; column++)
            {
                var location = (uint)(MvpAttribute + matrix * 4 + column);
                Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, stride, matrix * sizeof(Matrix4x4) + column * sizeof(Vector4));
                Rlgl.EnableVertexAttribute(location);
                Rlgl.SetVertexAttributeDivisor(location, 1);
            }
    }

    /// <summary>The frame's light and shadow, as the one-by-one program gets them.</summary>
    public void SetFrameUniforms(in Matrix4x4 lightViewProjection, ShadowMap shadow)
    {
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(_lightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        SetVector3(_lightDirection, SceneLighting.SunDirection);
        SetVector3(_lightColour, SceneLighting.SunColour);
        SetVector3(_skyAmbient, SceneLighting.SkyAmbient);
        SetVector3(_groundAmbient, SceneLighting.GroundAmbient);
        var unlit = 0f;
        Rlgl.SetUniform(_unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
        var texel = 1f / shadow.Size;
        Rlgl.SetUniform(_shadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
        var slot = 1;
        Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Draws the seen items of the run lit; the caller's program and vertex array are left
    /// unbound. Items kept only for their shadow are skipped, as the one-by-one pass skips them.
    /// </summary>
    public void DrawLit(PrimitiveShape shape, ReadOnlySpan<DrawItem> run, in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(_lit.Id);
        var colour = run[0].Colour;
        Rlgl.SetUniform(_colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
        var count = 0;
        foreach (ref readonly var item in run)
        {
            if (!item.Seen) continue;
            _data[count * 3] = item.World * viewProjection;
            _data[count * 3 + 1] = item.World;
            _data[count * 3 + 2] = Matrix4x4.Transpose(Matrix4x4.Invert(item.World, out var inverse) ? inverse : Matrix4x4.Identity);
            if (++count == Capacity) count = Submit(shape, count, 3);
        }
        Submit(shape, count, 3);
    }

    /// <summary>Draws the shadow casters of the run into the bound shadow map.</summary>
    public void DrawDepth(PrimitiveShape shape, ReadOnlySpan<DrawItem> run, in Matrix4x4 lightViewProjection)
    {
        Rlgl.EnableShader(_depth.Id);
        var count = 0;
        foreach (ref readonly var item in run)
        {
            if (!item.CastsShadow) continue;
            _data[count * 3] = item.World * lightViewProjection;
            if (++count == Capacity) count = Submit(shape, count, 3);
        }
        Submit(shape, count, 3);
    }

    private int Submit(PrimitiveShape shape, int count, int matrices)
    {
        if (count == 0) return 0;
        var s = (int)shape;
        fixed (Matrix4x4* data = _data) Rlgl.UpdateVertexBuffer(_instances, data, count * matrices * sizeof(Matrix4x4), 0);
        Rlgl.EnableVertexArray(_arrays[s]);
        if (_indexCounts[s] > 0) Rlgl.DrawVertexArrayElementsInstanced(0, _indexCounts[s], null, count);
        else Rlgl.DrawVertexArrayInstanced(0, _vertexCounts[s], count);
        Rlgl.DisableVertexArray();
        return 0;
    }

    private static void SetVector3(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
        foreach (var vao in _arrays) Rlgl.UnloadVertexArray(vao);
        foreach (var vbo in _buffers)
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(_instances);
    }
}
