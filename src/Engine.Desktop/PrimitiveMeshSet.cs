using System.Numerics;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Image = Upright.Engine.UI.Image;
using Transform = Upright.Engine.Core.Transform;
using Font = Upright.Engine.UI.Font;

namespace Upright.Engine.Desktop;

/// <summary>The built-in shapes, uploaded once, each with the offset that centres it on the origin.</summary>
internal sealed unsafe class PrimitiveMeshSet : IDisposable
{
    private readonly Mesh[] meshes;
    private readonly Matrix4x4[] offsets;

    public PrimitiveMeshSet()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[kinds.Length];
        offsets = new Matrix4x4[kinds.Length];
        foreach (var kind in kinds)
        {
            var mesh = kind switch
            {
                PrimitiveMesh.Box => Raylib.GenMeshCube(1, 1, 1),
                PrimitiveMesh.Cylinder => OneStack(Raylib.GenMeshCylinder(0.5f, 1, 32)),
                PrimitiveMesh.Sphere => Raylib.GenMeshSphere(0.5f, 20, 32),
                PrimitiveMesh.Plane => Raylib.GenMeshPlane(1, 1, 1, 1),
                PrimitiveMesh.Quad => Upload(MeshData.Quad()),
                PrimitiveMesh.Capsule => Upload(MeshData.Capsule()),
                PrimitiveMesh.Cone => Raylib.GenMeshCone(0.5f, 1, 32),
                _ => throw new InvalidOperationException($"no mesh for {kind}"),
            };
            // Some generated shapes stand on the origin rather than around it.
            var box = Raylib.GetMeshBoundingBox(mesh);
            var offset = Matrix4x4.CreateTranslation(-(box.Min + box.Max) * 0.5f);
            meshes[(int)kind] = mesh;
            offsets[(int)kind] = offset;
        }
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>Shape space to the object's own space.</summary>
    public Matrix4x4 Offset(PrimitiveMesh kind) => offsets[(int)kind];

    /// <summary>
    /// The library's cylinder with its side in one band instead of eight: the same surface, normals and texture
    /// coordinates (none of them change along the height), for a quarter of the triangles in every pass.
    /// A mesh not laid out as expected is kept as it is.
    /// </summary>
    private static Mesh OneStack(Mesh mesh)
    {
        if (mesh.Indices != null || mesh.Vertices == null || mesh.Normals == null || mesh.TexCoords == null) return mesh;
        Vector3 P(int i) => new(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
        Vector3 N(int i) => new(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
        Vector2 T(int i) => new(mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]);
        float bottom = float.MaxValue, top = float.MinValue;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            bottom = MathF.Min(bottom, P(i).Y);
            top = MathF.Max(top, P(i).Y);
        }
        const float eps = 1e-4f;
        // The texture coordinate that runs round the side (the other runs along the height).
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (MathF.Abs(P(i).Y - bottom) > eps || MathF.Abs(N(i).Y) > 0.99f) continue;
            minX = MathF.Min(minX, T(i).X);
            maxX = MathF.Max(maxX, T(i).X);
            minY = MathF.Min(minY, T(i).Y);
            maxY = MathF.Max(maxY, T(i).Y);
        }
        var roundIsX = maxX - minX >= maxY - minY;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Side corners on the bottom and top rim, by their place round the side.
        var rims = new SortedDictionary<float, (int? Bottom, int? Top)>();
        var outward = 0f;
        for (var t = 0; t < mesh.VertexCount / 3; t++)
        {
            int a = t * 3, b = a + 1, c = a + 2;
            var cap = MathF.Abs(N(a).Y) > 0.99f && MathF.Abs(N(b).Y) > 0.99f && MathF.Abs(N(c).Y) > 0.99f;
            if (cap)
            {
                foreach (var i in (ReadOnlySpan<int>)[a, b, c])
                {
                    positions.Add(P(i));
                    normals.Add(N(i));
                    uvs.Add(T(i));
                }
                continue;
            }
            // Which way the library winds its side: the face's normal against the vertices' outward ones.
            if (outward == 0) outward = MathF.Sign(Vector3.Dot(Vector3.Cross(P(b) - P(a), P(c) - P(a)), N(a) + N(b) + N(c)));
            foreach (var i in (ReadOnlySpan<int>)[a, b, c])
            {
                var y = P(i).Y;
                if (MathF.Abs(y - bottom) > eps && MathF.Abs(y - top) > eps) continue;
                var u = MathF.Round(roundIsX ? T(i).X : T(i).Y, 4);
                rims.TryGetValue(u, out var rim);
                rims[u] = MathF.Abs(y - bottom) <= eps ? rim with { Bottom = i } : rim with { Top = i };
            }
        }
        var ring = rims.Values.ToArray();
        if (outward == 0 || ring.Length < 3 || ring.Any(r => r.Bottom == null || r.Top == null)) return mesh;
        for (var k = 0; k + 1 < ring.Length; k++)
        {
            int b0 = ring[k].Bottom!.Value, b1 = ring[k + 1].Bottom!.Value, t0 = ring[k].Top!.Value, t1 = ring[k + 1].Top!.Value;
            var face = Vector3.Dot(Vector3.Cross(P(b1) - P(b0), P(t1) - P(b0)), N(b0) + N(b1));
            var corners = MathF.Sign(face) == outward ? (ReadOnlySpan<int>)[b0, b1, t1, b0, t1, t0] : (ReadOnlySpan<int>)[b0, t1, b1, b0, t0, t1];
            foreach (var i in corners)
            {
                positions.Add(P(i));
                normals.Add(N(i));
                uvs.Add(T(i));
            }
        }
        var indices = new ushort[positions.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)i;
        Raylib.UnloadMesh(mesh);
        return Upload(new MeshData([.. positions], [.. normals], [.. uvs], indices));
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.Positions.Length,
            TriangleCount = data.TriangleCount,
            Vertices = Copy<Vector3, float>(data.Positions),
            Normals = Copy<Vector3, float>(data.Normals),
            TexCoords = Copy<Vector2, float>(data.Uvs),
            Indices = Copy<ushort, ushort>(data.Indices),
        };
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    // The library frees mesh arrays itself, so they must come from its allocator.
    private static TOut* Copy<TIn, TOut>(TIn[] source) where TIn : unmanaged where TOut : unmanaged
    {
        var bytes = source.Length * sizeof(TIn);
        var target = Raylib.MemAlloc((uint)bytes);
        fixed (TIn* s = source) Buffer.MemoryCopy(s, target, bytes, bytes);
        return (TOut*)target;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
