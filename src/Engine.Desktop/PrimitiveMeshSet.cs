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
                PrimitiveMesh.Cylinder => Raylib.GenMeshCylinder(0.5f, 1, 32),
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
