using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Upright.Engine.Physics;

/// <summary>A sphere; a non-uniform scale takes its largest axis, so the sphere stays round.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { PhysicsChecks.NonNegative(value, nameof(Radius)); if (radius != value) { radius = value; GeometryChanged(); } }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var a = PhysicsChecks.Abs(scale);
        return new SphereShape(PhysicsChecks.Extent(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}
