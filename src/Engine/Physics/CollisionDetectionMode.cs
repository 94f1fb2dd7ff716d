namespace Upright.Engine.Physics;

/// <summary>
/// Whether a body is swept between steps so that it cannot pass through thin colliders. Every continuous
/// mode turns on the physics library's continuous detection for the body; they differ only in name.
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
