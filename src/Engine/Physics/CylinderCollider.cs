/*
 * Holds a cylinder's height and radius, checks and flags each change, and builds the library's
 * cylinder from them at the object's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Upright.Engine.Physics;

/// <summary>An upright cylinder (along the object's y axis) of <see cref="Height"/> and <see cref="Radius"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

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

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var a = PhysicsChecks.Abs(scale);
        // The cross-section stays round, so the larger sideways scale wins: radius 0.5 at scale
        // (2, 1, -3) becomes 1.5.
        return new CylinderShape(PhysicsChecks.Extent(height * a.Y), PhysicsChecks.Extent(radius * MathF.Max(a.X, a.Z)));
    }
}
