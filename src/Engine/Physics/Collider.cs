using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Upright.Engine.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or a parent;
/// without one it is static. Enabling, disabling and activation add and remove its shape; the object's
/// lossy scale is applied to the shape.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float bounciness;

    internal int id;
    internal bool registered;
    internal int registryIndex = -1;
    internal Rigidbody? owner;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal ColliderShape? shape;
    internal int syncedVersion;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;

    /// <summary>A trigger reports enter and exit and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; GeometryChanged(); } }
    }

    /// <summary>Centre of the shape in the object's own (scaled) space.</summary>
    public Vector3 Center
    {
        get => center;
        set { PhysicsChecks.Finite(value, nameof(Center)); if (center != value) { center = value; GeometryChanged(); } }
    }

    /// <summary>Friction of the surface (0 = ice). A body takes the material of its first solid collider.</summary>
    public float Friction
    {
        get => friction;
        set { PhysicsChecks.NonNegative(value, nameof(Friction)); if (friction != value) { friction = value; MaterialChanged(); } }
    }

    /// <summary>Restitution between 0 (no bounce) and 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(Bounciness), value, "bounciness must lie between 0 and 1");
            if (bounciness != value) { bounciness = value; MaterialChanged(); }
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (registered) { Scene.Physics.EnsureStructure(); return owner; }
            return GetComponentInParent<Rigidbody>();
        }
    }

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    /// <summary>Size or placement changed: the shape is rebuilt before the next step.</summary>
    protected void GeometryChanged()
    {
        if (registered) Scene.Physics.MarkGeometryDirty(this);
    }

    private void MaterialChanged()
    {
        if (staticBody != null)
        {
            staticBody.Friction = friction;
            staticBody.Restitution = bounciness;
        }
        else if (owner != null) owner.massDirty = true;
    }

    /// <summary>The shape in the collider's own frame, scale applied, centred on the origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Turns the library's upright shape into this collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;
}
