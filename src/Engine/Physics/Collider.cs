namespace Upright.Engine;

/// <summary>Base of every collider shape. (Shapes and their bodies live in the physics world.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
