using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>
/// The six planes of what a camera sees, from its view and projection (row-vector matrices, clip depth −1 to 1),
/// each facing inwards. The box test is conservative: a box near a corner may pass though it is just outside.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 view, Matrix4x4 projection)
    {
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c4 + c3;
        far = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box) =>
        Inside(left, box) && Inside(right, box) && Inside(bottom, box) && Inside(top, box) && Inside(near, box) && Inside(far, box);

    private static bool Inside(Vector4 plane, Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        // The box's corner furthest along the plane's normal.
        return Vector3.Dot(n, box.Center) + Vector3.Dot(Vector3.Abs(n), box.Extents) + plane.W >= 0;
    }
}
