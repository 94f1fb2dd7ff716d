using System.Numerics;

namespace Upright.Game.Props;

/// <summary>Puts a loose piece of furniture back where it was authored when its room is switched off.</summary>
public sealed class RoomObjectResetter : Component
{
    public bool resetPosition = true;
    public bool resetRotation = true;
    public bool resetRigidbody = true;
    public Rigidbody? thisRigidbody;

    public Vector3 initialPosition;
    public Quaternion initialRotation = Quaternion.Identity;

    protected override void Awake()
    {
        initialPosition = Transform.LocalPosition;
        initialRotation = Transform.LocalRotation;
    }

    protected override void OnDisable()
    {
        if (resetPosition) Transform.LocalPosition = initialPosition;
        if (resetRotation) Transform.LocalRotation = initialRotation;
        if (resetRigidbody && thisRigidbody is { IsDestroyed: false } rb) rb.Velocity = Vector3.Zero;
    }
}
