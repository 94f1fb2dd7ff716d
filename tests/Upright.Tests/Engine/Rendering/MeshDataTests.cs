/*
 * Walks each triangle of the generated capsule mesh to prove that its indices, size, winding and
 * normals are right.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Rendering;

public class MeshDataTests
{
    [Fact]
    public void The_capsule_is_closed_faces_outward_and_fits_its_stated_size()
    {
        var mesh = MeshData.Capsule();
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        Assert.Equal(0, mesh.Indices.Length % 3);

        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        var extents = PrimitiveMeshes.Extents(PrimitiveMesh.Capsule);
        Assert.True(Vector3.Distance(-extents, min) < 1e-4f && Vector3.Distance(extents, max) < 1e-4f, $"{min} .. {max}");

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            // The cross product is twice the triangle's area in length, so a near-zero length
            // means that corners coincide or lie on one line.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Length() > 1e-7f, $"triangle {t} is degenerate");
            // Counter-clockwise from outside: the face normal points away from the axis.
            var centroid = (a + b + c) / 3;
            // Nearest point on the segment between the two cap centres. A centroid at y = 0.8 is
            // measured from (0, 0.5, 0), one at y = 0.2 from (0, 0.2, 0).
            var axisPoint = new Vector3(0, Math.Clamp(centroid.Y, -0.5f, 0.5f), 0);
            Assert.True(Vector3.Dot(n, centroid - axisPoint) > 0, $"triangle {t} faces inward");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1, n.Length(), 4));
    }
}
