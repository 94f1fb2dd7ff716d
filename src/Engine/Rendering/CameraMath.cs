using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>
/// View and projection as the renderer uses them, and the screen mappings that must agree with it.
/// A camera looks along its transform's forward (+z) with its right (+x) to the right of the screen and
/// its up (+y) at the top. Matrices are row-vector (point * matrix) with OpenGL clip space (z in −w..w).
/// Screen points are window pixels with the origin at the top left.
/// </summary>
public static class CameraMath
{
    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Looking straight up or down: any right that is square to the view will do.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>World to view space: x right, y up, z towards the viewer (the camera looks down −z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            right.X, up.X, back.X, 0,
            right.Y, up.Y, back.Y, 0,
            right.Z, up.Z, back.Z, 0,
            -Vector3.Dot(right, position), -Vector3.Dot(up, position), -Vector3.Dot(back, position), 1);
    }

    /// <summary>Perspective projection with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        if (!(aspect > 0)) aspect = 1;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Orthographic projection of a view-space box (x and y as given, depth from near to far along −z).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2 / (right - left), 0, 0, 0,
        0, 2 / (top - bottom), 0, 0,
        0, 0, -2 / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>
    /// Window pixel (x, y) of a world point and its distance in front of the camera (z; zero or less when
    /// the point is behind it, and then x and y mean nothing).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Matrix4x4 view, Matrix4x4 projection, Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(v, 1), projection);
        var depth = -v.Z;
        if (clip.W == 0) return new Vector3(screenSize * 0.5f, depth);
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1) * 0.5f * screenSize.X, (1 - ndcY) * 0.5f * screenSize.Y, depth);
    }

    /// <summary>The world ray under a window pixel, starting on the near plane.</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(
        Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, Vector2 screen, Vector2 screenSize)
    {
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1;
        var t = MathF.Tan(fieldOfViewDegrees * MathUtil.Deg2Rad * 0.5f);
        var ndcX = screenSize.X > 0 ? screen.X / screenSize.X * 2 - 1 : 0;
        var ndcY = screenSize.Y > 0 ? 1 - screen.Y / screenSize.Y * 2 : 0;
        var local = new Vector3(ndcX * t * aspect, ndcY * t, 1);
        var dir = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = position + Vector3.Transform(local, rotation) * near;
        return (origin, dir);
    }
}
