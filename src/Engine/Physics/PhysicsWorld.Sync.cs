using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Upright.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Pushes code's changes (teleports, moves, forces, layers, reshaped colliders) into the library.</summary>
    private void BeforeStep(float dt)
    {
        EnsureStructure();
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            var t = rb.Transform;
            if (t.Version != rb.syncedVersion)
            {
                rb.syncedVersion = t.Version;
                b.Position = t.Position;
                b.Orientation = t.Rotation;
                if (b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
            }
            if (rb.dampingStep != dt)
            {
                b.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
                rb.dampingStep = dt;
            }
            ApplyMoves(rb, b, dt);
            ApplyForces(rb, b);
            rb.velocityBeforeStep = b.Velocity;
            rb.positionBeforeStep = b.Position;
            // A body woken now is only tested from the next step: its pairs must not look like partings.
            rb.awakeBeforeStep = b.IsActive;
        }
        foreach (var c in colliders)
        {
            var shape = c.shape;
            if (shape == null) continue;
            var t = c.Transform;
            if (t.Version != c.syncedVersion)
            {
                c.syncedVersion = t.Version;
                if (c.staticBody is { } sb)
                {
                    JVector p = t.Position;
                    JQuaternion q = t.Rotation;
                    if (!sb.Position.Equals(p) || !sb.Orientation.Equals(q))
                    {
                        sb.Position = p;
                        sb.Orientation = q;
                        WakePartners(c);
                    }
                }
                VerifyPlacement(c);
            }
            var layer = c.GameObject.Layer;
            if (layer != shape.Layer && (uint)layer < Layers.Count)
            {
                shape.Layer = layer;
                RemoveArbiters(shape, onlyRejected: true);
                WakePartners(c);
                if (c.owner?.body is { MotionType: MotionType.Dynamic } ob) ob.SetActivationState(true);
            }
        }
        // Reshaped colliders from the checks above.
        if (geometryQueue.Count > 0) EnsureStructure();
    }

    private static float DampingPerStep(float perSecond, float dt)
    {
        // The same decay as v' = v / (1 + c·dt), expressed as the fraction the library removes each step.
        var k = perSecond * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    private static void ApplyMoves(Rigidbody rb, RigidBody b, float dt)
    {
        if (!rb.hasMovePosition && !rb.hasMoveRotation) return;
        if (b.MotionType == MotionType.Kinematic)
        {
            // A kinematic body reaches its target by velocity, so the solver carries what rests on it.
            if (rb.hasMovePosition) b.Velocity = (rb.movePosition - (Vector3)b.Position) / dt;
            if (rb.hasMoveRotation) b.AngularVelocity = AngularVelocityTowards(b.Orientation, rb.moveRotation, dt);
            rb.kinematicMoveActive = true;
            return;
        }
        if (rb.hasMovePosition) b.Position = rb.movePosition;
        if (rb.hasMoveRotation) b.Orientation = rb.moveRotation;
        rb.hasMovePosition = rb.hasMoveRotation = false;
        b.SetActivationState(true);
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        var s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        if (s < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / (s * dt));
    }

    private static void ApplyForces(Rigidbody rb, RigidBody b)
    {
        if (!rb.hasPendingForces) return;
        if (b.MotionType == MotionType.Dynamic)
        {
            JVector torque = rb.pendingTorque;
            Vector3 dw = JVector.Transform(torque, b.Data.InverseInertiaWorld);
            b.Velocity = (Vector3)b.Velocity + rb.pendingVelocityChange;
            b.AngularVelocity = rb.ClampAngular((Vector3)b.AngularVelocity + rb.pendingAngularChange + dw);
            b.SetActivationState(true);
        }
        // Kinematic bodies ignore forces, as nothing pushes them.
        rb.pendingVelocityChange = rb.pendingAngularChange = rb.pendingTorque = Vector3.Zero;
        rb.hasPendingForces = false;
    }

    /// <summary>Copies poses to transforms, finishes kinematic moves and holds the angular speed limit.</summary>
    private void AfterStep()
    {
        foreach (var rb in bodies)
        {
            var b = rb.body!;
            if (rb.kinematicMoveActive)
            {
                // Land exactly on the target and stop: the next move sets a new velocity.
                if (rb.hasMovePosition) { b.Position = rb.movePosition; b.Velocity = JVector.Zero; }
                if (rb.hasMoveRotation) { b.Orientation = rb.moveRotation; b.AngularVelocity = JVector.Zero; }
                rb.hasMovePosition = rb.hasMoveRotation = rb.kinematicMoveActive = false;
            }
            else if (!b.IsActive) continue;
            else if (b.MotionType == MotionType.Dynamic)
            {
                Vector3 w = b.AngularVelocity;
                var clamped = rb.ClampAngular(w);
                if (clamped != w) b.AngularVelocity = clamped;
                if (b.EnableCcd) GuardTunnelling(rb, b);
            }
            var t = rb.Transform;
            t.SetPositionAndRotation(b.Position, b.Orientation);
            rb.syncedVersion = t.Version;
            foreach (var c in rb.colliders) c.syncedVersion = c.Transform.Version;
        }
    }

    /// <summary>A static collider jumped: bodies asleep against it would not notice, so wake them.</summary>
    private void WakePartners(Collider c)
    {
        foreach (var p in prevPairs)
        {
            if (p.A != c && p.B != c) continue;
            var other = p.A == c ? p.B : p.A;
            if (BodyOf(other) is { MotionType: MotionType.Dynamic } ob) ob.SetActivationState(true);
        }
    }

    /// <summary>Removes the library's contacts of a shape (all, or those the layer matrix now refuses).</summary>
    private void RemoveArbiters(ColliderShape shape, bool onlyRejected)
    {
        var b = shape.RigidBody;
        if (b == null || world == null) return;
        scratchArbiters.Clear();
        foreach (var arb in b.Contacts)
        {
            ref var data = ref arb.Handle.Data;
            ulong otherId;
            if (data.Key.Key1 == shape.ShapeId) otherId = data.Key.Key2;
            else if (data.Key.Key2 == shape.ShapeId) otherId = data.Key.Key1;
            else continue;
            if (onlyRejected && shapesById.TryGetValue(otherId, out var other) && LayersTouch(shape.Layer, other.Layer)) continue;
            scratchArbiters.Add(arb);
        }
        // A fixed removal order keeps runs identical.
        scratchArbiters.Sort(static (x, y) => x.Handle.Data.Key.Key1 != y.Handle.Data.Key.Key1
            ? x.Handle.Data.Key.Key1.CompareTo(y.Handle.Data.Key.Key1)
            : x.Handle.Data.Key.Key2.CompareTo(y.Handle.Data.Key.Key2));
        foreach (var arb in scratchArbiters) world.Remove(arb);
        scratchArbiters.Clear();
    }

    private readonly List<Arbiter> scratchArbiters = [];

    /// <summary>
    /// The library's sweep can still let a box slip through a thin wall. A swept body whose centre crossed a
    /// solid surface during the step is put back against that surface, its speed into it removed, and the hit
    /// counts as a contact.
    /// </summary>
    private void GuardTunnelling(Rigidbody rb, RigidBody b)
    {
        Vector3 from = rb.positionBeforeStep;
        Vector3 to = b.Position;
        var travel = to - from;
        var distance = travel.Length();
        if (distance < 1e-5f) return;
        var dir = travel / distance;
        guardBody = b;
        guardMask = 0;
        foreach (var c in rb.colliders)
            if (c.shape != null && !c.IsTrigger) guardMask |= layerMatrix[c.shape.Layer];
        if (guardMask == 0) return;
        JVector o = from;
        JVector d = dir;
        var hit = world!.DynamicTree.RayCast(o, d, distance, guardPre, null, out var proxy, out var normal, out var lambda);
        guardBody = null;
        // A ray that starts inside a shape was already overlapping it: that is the solver's to resolve.
        if (!hit || lambda <= 0 || proxy is not ColliderShape wall || normal.LengthSquared() < 0.5f) return;

        // Stop where the body's leading surface meets the wall.
        var q = (Quaternion)b.Orientation;
        var localDir = Vector3.Transform(dir, Quaternion.Conjugate(q));
        ColliderShape? lead = null;
        var reach = 0f;
        foreach (var c in rb.colliders)
        {
            if (c.shape == null || c.IsTrigger) continue;
            JVector ld = localDir;
            c.shape.SupportMap(ld, out var support);
            var extent = Vector3.Dot(support, localDir);
            if (lead == null || extent > reach) { lead = c.shape; reach = extent; }
        }
        if (lead == null) return;
        var advance = MathF.Max(0f, lambda - reach - TouchMargin * 0.5f);
        b.Position = from + dir * advance;
        Vector3 n = normal;
        var v = (Vector3)b.Velocity;
        var into = Vector3.Dot(v, n);
        if (into < 0) b.Velocity = v - n * into;
        var contact = from + dir * lambda;
        JVector jc = contact;
        Record(wall, lead, jc, jc, normal, 0f);
    }

    private readonly Jitter2.Collision.DynamicTree.RayCastFilterPre guardPre;
    private RigidBody? guardBody;
    private uint guardMask;

    private bool GuardAccepts(Jitter2.Collision.IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.IsTrigger && s.RigidBody != guardBody && (guardMask & (1u << s.Layer)) != 0;
}
