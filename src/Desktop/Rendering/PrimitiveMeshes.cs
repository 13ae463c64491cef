using Hearthwood.Engine;
using Raylib_cs;

namespace Hearthwood.Desktop;

/// <summary>
/// One GPU mesh per primitive shape, made and uploaded once at start, each sized and centred as
/// the shape promises (unit size about the object's origin).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private const int Slices = 24;
    private readonly Mesh[] _meshes;
    private readonly float[] _radii;

    public PrimitiveMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        _meshes = new Mesh[shapes.Length];
        _radii = new float[shapes.Length];
        foreach (var shape in shapes)
        {
            _meshes[(int)shape] = Make(shape);
            _radii[(int)shape] = FarthestVertex(_meshes[(int)shape]);
        }
    }

    public int Count => _meshes.Length;

    public ref readonly Mesh this[PrimitiveShape shape] => ref _meshes[(int)shape];

    /// <summary>The radius about the origin that holds every vertex of the shape's mesh.</summary>
    public float Radius(PrimitiveShape shape) => _radii[(int)shape];

    private static float FarthestVertex(Mesh mesh)
    {
        var farthest = 0f;
        foreach (var v in mesh.VerticesAs<Vector3>()) farthest = MathF.Max(farthest, v.LengthSquared());
        return MathF.Sqrt(farthest);
    }

    private static Mesh Make(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Raylib.GenMeshCube(1f, 1f, 1f),
        PrimitiveShape.Sphere => Indexed(Raylib.GenMeshSphere(0.5f, 16, Slices)),
        // Raylib stands these on their base; move them down so they sit about the origin.
        PrimitiveShape.Cylinder => Indexed(Centred(Raylib.GenMeshCylinder(0.5f, 1f, Slices))),
        PrimitiveShape.Cone => Indexed(Centred(Raylib.GenMeshCone(0.5f, 1f, Slices))),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        _ => Raylib.GenMeshCube(1f, 1f, 1f),
    };

    private static Mesh Centred(Mesh mesh)
    {
        var vertices = mesh.VerticesAs<Vector3>();
        for (var i = 0; i < vertices.Length; i++) vertices[i].Y -= 0.5f;
        return mesh;
    }

    /// <summary>
    /// The same triangles, in the same order, over each distinct vertex once. Raylib makes these
    /// shapes with three vertices of their own per triangle; a software renderer shades every one of
    /// them, so a sphere cost some five times the vertex work it needs (most of it in the shadow pass).
    /// </summary>
    private static Mesh Indexed(Mesh loose)
    {
        var vertices = loose.VerticesAs<Vector3>();
        var normals = loose.NormalsAs<Vector3>();
        var uvs = loose.TexCoordsAs<Vector2>();
        var firstOf = new Dictionary<(Vector3, Vector3, Vector2), ushort>(vertices.Length);
        var order = new ushort[vertices.Length];
        var kept = new List<int>(vertices.Length);
        for (var i = 0; i < vertices.Length; i++)
        {
            // Only equal vertices are one: each shades exactly as each of its copies did.
            var key = (vertices[i], normals[i], uvs[i]);
            if (!firstOf.TryGetValue(key, out var index))
            {
                index = checked((ushort)kept.Count);
                firstOf[key] = index;
                kept.Add(i);
            }
            order[i] = index;
        }

        var mesh = Allocated(kept.Count, loose.TriangleCount);
        var keptVertices = mesh.VerticesAs<Vector3>();
        var keptNormals = mesh.NormalsAs<Vector3>();
        var keptUvs = mesh.TexCoordsAs<Vector2>();
        for (var k = 0; k < kept.Count; k++)
        {
            keptVertices[k] = vertices[kept[k]];
            keptNormals[k] = normals[kept[k]];
            keptUvs[k] = uvs[kept[k]];
        }
        order.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UnloadMesh(loose);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>An indexed mesh with room for its positions, normals, texture coordinates and indices.</summary>
    private static Mesh Allocated(int vertexCount, int triangleCount)
    {
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        return mesh;
    }

    /// <summary>A capsule of diameter 1 and height 2: two hemispheres joined by a band.</summary>
    private static Mesh Capsule()
    {
        const int capRings = 8;
        const float radius = 0.5f;
        const int rings = 2 * (capRings + 1);
        const int columns = Slices + 1;
        var mesh = Allocated(rings * columns, (rings - 1) * Slices * 2);
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();

        var v = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            // Top cap from the pole down to the equator, then the bottom cap from its equator down.
            var top = ring <= capRings;
            var step = top ? ring : ring - 1;
            var latitude = MathF.PI / 2f - step * (MathF.PI / 2f) / capRings;
            var centreY = top ? 0.5f : -0.5f;
            for (var column = 0; column < columns; column++)
            {
                var angle = column * 2f * MathF.PI / Slices;
                var n = new Vector3(MathF.Cos(latitude) * MathF.Cos(angle), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(angle));
                normals[v] = n;
                vertices[v] = n * radius + new Vector3(0f, centreY, 0f);
                uvs[v] = new Vector2(column / (float)Slices, ring / (float)(rings - 1));
                v++;
            }
        }

        var k = 0;
        for (var ring = 0; ring < rings - 1; ring++)
        {
            for (var column = 0; column < Slices; column++)
            {
                var a = (ushort)(ring * columns + column);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + columns);
                var d = (ushort)(c + 1);
                indices[k++] = a; indices[k++] = b; indices[k++] = d;
                indices[k++] = a; indices[k++] = d; indices[k++] = c;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
