using System.Numerics;
using Jitter2.Dynamics;

namespace Upright.Engine.Physics;

/// <summary>
/// A simulated body. Its pose is copied to the transform after every physics step; a transform moved by code
/// is pushed back into the body before the next one. The body turns about its transform's origin, and its
/// colliders (on this object and on children without a nearer body) give it shape and inertia.
/// Disabling the component or its object takes the body out of the world; its colliders then join a body
/// further up, or stand still as static ones, until it comes back.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float maxAngularVelocity = 7f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private CollisionDetectionMode detection;
    private RigidbodyConstraints constraints;
    private Quaternion inertiaTensorRotation = Quaternion.Identity;
    private Vector3 storedVelocity;
    private Vector3 storedAngularVelocity;

    internal RigidBody? body;
    internal int registryIndex = -1;
    internal readonly List<Collider> colliders = [];
    internal int syncedVersion;
    internal bool massDirty;

    // Forces are applied by us just before the step: the library would hold them back a whole step.
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularChange;
    internal Vector3 pendingTorque;
    internal bool hasPendingForces;

    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal bool kinematicMoveActive;

    internal Vector3 velocityBeforeStep;
    internal Vector3 positionBeforeStep;
    internal bool awakeBeforeStep;
    internal float dampingStep = -1f;

    public float Mass
    {
        get => mass;
        set
        {
            PhysicsChecks.Positive(value, nameof(Mass));
            if (mass == value) return;
            mass = value;
            massDirty = true;
        }
    }

    /// <summary>World-space velocity, units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity : storedVelocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(Velocity));
            storedVelocity = value;
            if (body != null && body.MotionType != MotionType.Static) body.Velocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second, held to <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity : storedAngularVelocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(AngularVelocity));
            value = ClampAngular(value);
            storedAngularVelocity = value;
            if (body != null && body.MotionType != MotionType.Static) body.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Limit of the angular speed in radians per second (default 7). A negative value counts as its
    /// magnitude, so −12.6 limits the speed to 12.6.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(MaxAngularVelocity));
            maxAngularVelocity = value;
            if (body != null)
            {
                var w = (Vector3)body.AngularVelocity;
                var clamped = ClampAngular(w);
                if (clamped != w) body.AngularVelocity = clamped;
            }
        }
    }

    /// <summary>A kinematic body is moved by code (<see cref="MovePosition"/>) and pushes dynamic bodies; nothing pushes it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A kinematic body keeps whatever velocity it has forever; start it, and a released one, at rest.
            body.Velocity = default;
            body.AngularVelocity = default;
            kinematicMoveActive = false;
            if (!value) body.SetActivationState(true);
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>Linear damping per second (0 = none), turned into the library's per-step loss for the step length.</summary>
    public float Drag
    {
        get => drag;
        set { PhysicsChecks.NonNegative(value, nameof(Drag)); drag = value; dampingStep = -1f; }
    }

    /// <summary>Angular damping per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { PhysicsChecks.NonNegative(value, nameof(AngularDrag)); angularDrag = value; dampingStep = -1f; }
    }

    /// <summary>Continuous modes sweep the body so it cannot pass through thin colliders between steps.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => detection;
        set { detection = value; if (body != null) body.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if ((value & ~RigidbodyConstraints.FreezeAll) != 0)
                throw new ArgumentOutOfRangeException(nameof(Constraints), value, "unknown constraint flags");
            constraints = value;
            if (body != null) body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World position of the body. Setting it teleports the body (and its transform) and carries nothing along.</summary>
    public Vector3 Position
    {
        get => body != null ? body.Position : Transform.Position;
        set
        {
            PhysicsChecks.Finite(value, nameof(Position));
            Transform.Position = value;
            if (body != null) Scene.Physics.Teleport(this);
        }
    }

    /// <summary>World rotation of the body. Setting it teleports, like <see cref="Position"/>.</summary>
    public Quaternion Rotation
    {
        get => body != null ? body.Orientation : Transform.Rotation;
        set
        {
            PhysicsChecks.Finite(value, nameof(Rotation));
            Transform.Rotation = Quaternion.Normalize(value);
            if (body != null) Scene.Physics.Teleport(this);
        }
    }

    /// <summary>Turns the inertia computed from the colliders; identity leaves it as computed.</summary>
    public Quaternion InertiaTensorRotation
    {
        get => inertiaTensorRotation;
        set
        {
            PhysicsChecks.Finite(value, nameof(InertiaTensorRotation));
            inertiaTensorRotation = Quaternion.Normalize(value);
            massDirty = true;
            if (body != null) Scene.Physics.RecomputeMass(this);
        }
    }

    /// <summary>True while the library has put the body to sleep (it stopped moving).</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Adds a force at the centre of the body; it takes effect in the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(force, nameof(force));
        var dt = Scene.Time.FixedDeltaTime;
        var dv = mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode"),
        };
        pendingVelocityChange += dv;
        hasPendingForces = true;
    }

    /// <summary>Adds a torque in world space; force and impulse modes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(torque, nameof(torque));
        var dt = Scene.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque * dt; break;
            case ForceMode.Impulse: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularChange += torque * dt; break;
            case ForceMode.VelocityChange: pendingAngularChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
        hasPendingForces = true;
    }

    /// <summary>A force applied at a world point: the force itself plus the torque about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(position, nameof(position));
        AddForce(force, mode);
        var torque = Vector3.Cross(position - Position, force);
        // The mass-free modes still turn the body through its inertia, as the equivalent force would.
        switch (mode)
        {
            case ForceMode.Acceleration: AddTorque(torque * mass, ForceMode.Force); break;
            case ForceMode.VelocityChange: AddTorque(torque * mass, ForceMode.Impulse); break;
            default: AddTorque(torque, mode); break;
        }
    }

    /// <summary>
    /// Moves the body to a position during the next step. A kinematic body is given the velocity that gets it
    /// there, so what stands on it rides along; a dynamic body is placed there inside the physics, keeping its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        PhysicsChecks.Finite(position, nameof(position));
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to a rotation during the next step, the same way as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PhysicsChecks.Finite(rotation, nameof(rotation));
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>Recomputes the inertia from the colliders and sets <see cref="InertiaTensorRotation"/> back to identity.</summary>
    public void ResetInertiaTensor()
    {
        inertiaTensorRotation = Quaternion.Identity;
        massDirty = true;
        if (body != null) Scene.Physics.RecomputeMass(this);
    }

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    internal Vector3 ClampAngular(Vector3 w)
    {
        var max = MathF.Abs(maxAngularVelocity);
        var len2 = w.LengthSquared();
        if (len2 <= max * max) return w;
        return max == 0 ? Vector3.Zero : w * (max / MathF.Sqrt(len2));
    }

    /// <summary>Values set before the body existed are handed to it when it is created.</summary>
    internal void ApplyStoredState(RigidBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.EnableCcd = detection != CollisionDetectionMode.Discrete;
        b.AllowedMotion = ToMotionAxes(constraints);
        if (storedVelocity != Vector3.Zero) b.Velocity = storedVelocity;
        if (storedAngularVelocity != Vector3.Zero) b.AngularVelocity = storedAngularVelocity;
        dampingStep = -1f;
        massDirty = true;
    }

    /// <summary>Keeps what the body knew when it goes away, so a re-enabled body resumes.</summary>
    internal void StoreState(RigidBody b)
    {
        storedVelocity = b.Velocity;
        storedAngularVelocity = b.AngularVelocity;
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
