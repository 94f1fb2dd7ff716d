using System.Numerics;

namespace Upright.Engine.Physics;

/// <summary>One point of a contact; the normal points from the other collider towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// What a contact callback receives: the other object (its body's object when it has one, as engines report it),
/// its collider and body, up to four touching points, and the other's velocity relative to the receiver's at impact.
/// One instance is reused for every callback: copy what you keep.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] points = new ContactPoint[4];

    public GameObject GameObject { get; internal set; } = null!;
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody { get; internal set; }
    public Transform Transform => GameObject.Transform;
    public int ContactCount { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<ContactPoint> Contacts => points.AsSpan(0, ContactCount);
}
