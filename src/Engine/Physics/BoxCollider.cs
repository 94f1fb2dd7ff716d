/*
 * Holds a box's size and reports real changes through GeometryChanged, so that CreatePrimitive can
 * later build the library's box from it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Upright.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // Comparisons with NaN are false, so the negation rejects NaN as well as negatives.
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(Size), value, "box sizes must be finite and not negative");
            if (size != value) { size = value; GeometryChanged(); }
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        // A mirrored (negative) scale counts by its magnitude.
        var s = size * PhysicsChecks.Abs(scale);
        return new BoxShape(PhysicsChecks.Extent(s.X), PhysicsChecks.Extent(s.Y), PhysicsChecks.Extent(s.Z));
    }
}
