using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>Triangle mesh data ready for upload: counter-clockwise triangles seen from outside.</summary>
public sealed class MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public Vector2[] Uvs { get; } = uvs;
    public ushort[] Indices { get; } = indices;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A capsule along y, radius 0.5 and total height 2, centred; built here because the drawing
    /// library has no capsule of its own.
    /// </summary>
    /// <summary>
    /// A 1×1 quad in XY facing −z, with the image upright and unmirrored for a camera looking along +z
    /// (u grows with x, v with −y, as images are stored top row first).
    /// </summary>
    public static MeshData Quad() => new(
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        [0, 2, 1, 0, 3, 2]);

    public static MeshData Capsule(int capRings = 8, int slices = 24)
    {
        const float radius = 0.5f, halfBody = 0.5f;
        var rows = 2 * capRings + 2;
        var positions = new Vector3[rows * (slices + 1)];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var r = 0; r < rows; r++)
        {
            // The top cap runs from the pole to the equator, the bottom one from its equator to its pole.
            var top = r <= capRings;
            var phi = top ? r / (float)capRings * MathF.PI / 2 : MathF.PI / 2 + (r - capRings - 1) / (float)capRings * MathF.PI / 2;
            var centreY = top ? halfBody : -halfBody;
            var ring = MathF.Sin(phi);
            var ny = MathF.Cos(phi);
            for (var s = 0; s <= slices; s++)
            {
                var theta = s / (float)slices * MathF.Tau;
                var n = new Vector3(ring * MathF.Cos(theta), ny, ring * MathF.Sin(theta));
                var i = r * (slices + 1) + s;
                normals[i] = n;
                positions[i] = n * radius + new Vector3(0, centreY, 0);
                uvs[i] = new Vector2(s / (float)slices, r / (float)(rows - 1));
            }
        }
        var indices = new List<ushort>();
        for (var r = 0; r < rows - 1; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = (ushort)(r * (slices + 1) + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + slices + 1);
                var d = (ushort)(c + 1);
                // Skip the triangles that collapse onto a pole.
                if (r > 0) indices.AddRange([a, b, c]);
                if (r < rows - 2) indices.AddRange([b, d, c]);
            }
        }
        return new MeshData(positions, normals, uvs, indices.ToArray());
    }
}
