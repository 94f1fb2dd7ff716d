namespace Upright.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons; torque in newton-metres), spread over the next step and divided by mass.</summary>
    Force,
    /// <summary>An acceleration over the next step; mass is ignored.</summary>
    Acceleration,
    /// <summary>An instant change of momentum, divided by mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass is ignored.</summary>
    VelocityChange,
}
