/*
 * Keeps the library's bodies and shapes in step with the registered rigidbodies and colliders.
 * Registering a rigidbody creates its library body at once, but a collider is only listed and gets
 * its shape in EnsureStructure. That method settles ownership first, then rebuilds queued shapes,
 * then recomputes masses, because each stage can invalidate the next. The structureDirty flag and
 * geometryQueue carry the pending work, and shapesById must follow every attach and detach.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Upright.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> scratchColliders = [];

    internal void Register(Rigidbody rb)
    {
        // A body that already exists makes a repeated call do nothing.
        if (rb.body != null || QueuedForRemoval(rb.GameObject) || rb.Scene.IsDestroyQueued(rb)) return;
        var w = EnsureWorld();
        var b = w.CreateRigidBody();
        bodyCount++;
        b.Tag = rb;
        b.Position = rb.Transform.Position;
        b.Orientation = rb.Transform.Rotation;
        rb.ApplyStoredState(b);
        rb.body = b;
        rb.syncedVersion = rb.Transform.Version;
        bodies.Add(rb, ref rb.registryIndex);
        // The new body may take over colliders that were static or belonged to a body higher up,
        // so all owners must be looked up again.
        structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.body;
        if (b == null) return;
        // State is read back while the library body still exists; Register hands it to the next
        // one through ApplyStoredState.
        rb.StoreState(b);
        // Its colliders stay registered and find their new home (a parent body, or static) before the next step.
        foreach (var c in rb.colliders) ForgetShape(c);
        // ForgetShape leaves this list alone, which is why the loop can use it; DetachShape would
        // remove entries during the enumeration.
        rb.colliders.Clear();
        world!.Remove(b);
        bodyCount--;
        rb.body = null;
        bodies.Remove(rb, ref rb.registryIndex);
        structureDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.registered || QueuedForRemoval(c.GameObject) || c.Scene.IsDestroyQueued(c)) return;
        EnsureWorld();
        c.registered = true;
        // The id is given once and survives disabling and enabling again.
        if (c.id == 0) c.id = ++nextColliderId;
        colliders.Add(c, ref c.registryIndex);
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        // No other collider's owner depends on this one, so its own shape is detached here and
        // structureDirty stays as it was.
        DetachShape(c);
        c.registered = false;
        colliders.Remove(c, ref c.registryIndex);
    }

    internal void MarkGeometryDirty(Collider c)
    {
        if (!geometryQueue.Contains(c)) geometryQueue.Add(c);
    }

    /// <summary>Brings shapes up to date with added, removed and reshaped colliders and bodies.</summary>
    internal void EnsureStructure()
    {
        if (structureDirty)
        {
            structureDirty = false;
            foreach (var c in colliders)
            {
                var want = FindOwner(c);
                // A null shape means the collider is new or lost its body, so it is attached even
                // when the owner is unchanged, as with null for a static one.
                if (c.shape != null && want == c.owner) continue;
                DetachShape(c);
                AttachShape(c, want);
            }
        }
        if (geometryQueue.Count > 0)
        {
            // Attaching may queue nothing new, but copy anyway so the loop is safe.
            scratchColliders.Clear();
            scratchColliders.AddRange(geometryQueue);
            geometryQueue.Clear();
            foreach (var c in scratchColliders)
            {
                // A collider can be unregistered while it still waits in the queue.
                if (!c.registered) continue;
                var owner = FindOwner(c);
                DetachShape(c);
                AttachShape(c, owner);
            }
        }
        // Runs last so that the sums see the final set of shapes.
        foreach (var rb in bodies)
            if (rb.massDirty) RecomputeMass(rb);
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            // Only a rigidbody that holds a library body counts, so a collider under a disabled
            // one goes to the next enabled body above, or becomes static.
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { body: not null } rb) return rb;
        }
        return null;
    }

    private void AttachShape(Collider c, Rigidbody? rb)
    {
        ComputePlacement(c, rb, out var scale, out var offset, out var rotation);
        var primitive = c.CreatePrimitive(scale);
        var jrot = JMatrix.CreateFromQuaternion(rotation);
        JVector joffset = offset;
        var shape = new ColliderShape(c, primitive, joffset, jrot) { Layer = LayerOf(c) };
        c.builtScale = scale;
        c.builtOffset = offset;
        c.builtRotation = rotation;
        c.syncedVersion = c.Transform.Version;
        if (rb != null)
        {
            // Preserve stops the library from deriving mass itself; massDirty leaves that to
            // RecomputeMass, once for all the changes.
            rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Add(c);
            rb.massDirty = true;
            c.owner = rb;
        }
        else
        {
            // Each ownerless collider gets a static body of its own at its transform's pose, so
            // its shape carries only the centre offset and axis turn.
            var sb = world!.CreateRigidBody();
            bodyCount++;
            sb.Tag = c;
            sb.MotionType = MotionType.Static;
            sb.Position = c.Transform.Position;
            sb.Orientation = c.Transform.Rotation;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            sb.Friction = c.Friction;
            sb.Restitution = c.Bounciness;
            c.staticBody = sb;
        }
        c.shape = shape;
        shapesById[shape.ShapeId] = shape;
    }

    private void DetachShape(Collider c)
    {
        if (c.owner is { } rb)
        {
            if (c.shape != null) rb.body?.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            rb.massDirty = true;
        }
        if (c.staticBody != null)
        {
            world!.Remove(c.staticBody);
            bodyCount--;
            c.staticBody = null;
        }
        // Must come last, since it clears the shape and owner used above.
        ForgetShape(c);
    }

    /// <summary>Drops our record of the shape; the caller has taken it out of the library's world.</summary>
    private void ForgetShape(Collider c)
    {
        if (c.shape != null) shapesById.Remove(c.shape.ShapeId);
        c.shape = null;
        c.owner = null;
    }

    private static int LayerOf(Collider c)
    {
        var layer = c.GameObject.Layer;
        if ((uint)layer < Layers.Count) return layer;
        Log.Warning($"{c.GameObject.Name}: layer {layer} is outside 0–31; its collider acts as \"Default\"");
        return Layers.Default;
    }

    /// <summary>
    /// Where the collider's shape sits in its body's frame, from local transforms only, so the same
    /// hierarchy always gives bit-identical placements (and a parent's move does not rebuild shapes).
    /// </summary>
    private static void ComputePlacement(Collider c, Rigidbody? rb, out Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        scale = c.Transform.LossyScale;
        var relPos = Vector3.Zero;
        var relRot = Quaternion.Identity;
        if (rb != null && rb.Transform != c.Transform)
        {
            var m = Matrix4x4.Identity;
            for (var t = c.Transform; t != null && t != rb.Transform; t = t.Parent)
            {
                // Row-vector order: the collider's own matrix applies first, then each parent's,
                // stopping short of the body's transform. Quaternions compose the other way round,
                // so the parent goes on the left.
                m *= t.LocalMatrix;
                relRot = t.LocalRotation * relRot;
            }
            // The library body has position and rotation but no scale, so the body's scale is put
            // in here: a child at (1, 0, 0) under a body scaled by 2 sits at (2, 0, 0).
            relPos = m.Translation * rb.Transform.LossyScale;
            relRot = Quaternion.Normalize(relRot);
        }
        offset = relPos + Vector3.Transform(c.Center * scale, relRot);
        // The axis turn applies first, then the collider's rotation relative to the body.
        rotation = relRot * c.AxisRotation;
    }

    /// <summary>Rebuilds the shape when its transform changed its size or its place on the body.</summary>
    private void VerifyPlacement(Collider c)
    {
        ComputePlacement(c, c.owner, out var scale, out var offset, out var rotation);
        // Exact comparison works because unchanged local transforms repeat the same arithmetic.
        if (scale != c.builtScale || offset != c.builtOffset || rotation != c.builtRotation) MarkGeometryDirty(c);
    }

    /// <summary>Mass, inertia and material from the solid colliders; triggers weigh nothing.</summary>
    internal void RecomputeMass(Rigidbody rb)
    {
        rb.massDirty = false;
        var b = rb.body;
        if (b == null) return;
        var sum = JSymmetricMatrix.Zero;
        var total = 0f;
        Collider? first = null;
        foreach (var c in rb.colliders)
        {
            if (c.shape == null || c.IsTrigger) continue;
            first ??= c;
            c.shape.CalculateMassInertia(out var inertia, out _, out var m);
            sum += inertia;
            total += m;
        }
        // Scales the shapes' summed inertia to the body's set mass: shapes totalling 8 with Mass 2
        // give a factor of 0.25. With no solid collider, the identity times Mass keeps the inertia
        // non-zero.
        var inertiaScaled = total > 0 && float.IsFinite(total) ? sum * (rb.Mass / total) : JSymmetricMatrix.Identity * rb.Mass;
        if (rb.InertiaTensorRotation != Quaternion.Identity)
        {
            var r = JMatrix.CreateFromQuaternion(rb.InertiaTensorRotation);
            inertiaScaled = JSymmetricMatrix.Transform(inertiaScaled, r);
        }
        b.SetMassInertia(inertiaScaled, rb.Mass, false);
        // The first solid collider in attach order decides the material; without one, 0.6 and 0
        // match a collider's initial values.
        b.Friction = first?.Friction ?? 0.6f;
        b.Restitution = first?.Bounciness ?? 0f;
    }

    /// <summary>The transform of a body was set through the body: take it over now.</summary>
    internal void Teleport(Rigidbody rb)
    {
        var b = rb.body!;
        b.Position = rb.Transform.Position;
        b.Orientation = rb.Transform.Rotation;
        // Records that the body already has this pose.
        rb.syncedVersion = rb.Transform.Version;
        // A sleeping body would otherwise stay asleep at its new place.
        if (b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
    }

    /// <summary>
    /// Null while the collider has no shape attached.
    /// </summary>
    private static RigidBody? BodyOf(Collider c) => c.owner?.body ?? c.staticBody;
}
