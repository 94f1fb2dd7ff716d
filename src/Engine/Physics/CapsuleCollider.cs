/*
 * Holds a capsule's measures and axis, and turns them into the library's y-aligned capsule when a
 * shape is built. CreatePrimitive decides only the scaled sizes; AxisRotation supplies the turn
 * onto the chosen axis, so both must read direction the same way.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Upright.Engine.Physics;

/// <summary>
/// A capsule along <see cref="Direction"/> (0 = x, 1 = y, 2 = z). <see cref="Height"/> is the whole length,
/// caps included; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { PhysicsChecks.NonNegative(value, nameof(Radius)); if (radius != value) { radius = value; GeometryChanged(); } }
    }

    public float Height
    {
        get => height;
        set { PhysicsChecks.NonNegative(value, nameof(Height)); if (height != value) { height = value; GeometryChanged(); } }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The cast turns a negative number into a huge one, so one comparison covers both
            // ends.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, "direction is 0 (x), 1 (y) or 2 (z)");
            if (direction != value) { direction = value; GeometryChanged(); }
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var a = PhysicsChecks.Abs(scale);
        var (along, across) = direction switch
        {
            0 => (a.X, MathF.Max(a.Y, a.Z)),
            2 => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var r = PhysicsChecks.Extent(radius * across);
        // The library wants the length between the caps. Radius 0.5 and height 2 along y at scale
        // (1, 3, 2) give r = 1 and length 6 - 2 = 4.
        var length = MathF.Max(0f, height * along - 2f * r);
        return new CapsuleShape(r, length);
    }

    /// <summary>
    /// Minus 90 degrees about z carries +y to +x; plus 90 about x carries +y to +z.
    /// </summary>
    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}
