/*
 * Answers ray queries against the library's dynamic tree. Raycast checks its arguments, brings the
 * structure up to date, stores the query's mask and trigger choice in fields, then casts;
 * RayAccepts reads those fields for each proxy the tree offers. Because the fields are shared, one
 * ray must finish before the next starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Upright.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Bound once to RayAccepts in the constructor, so a ray needs no closure of its own.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private int rayMask;
    private bool rayTriggers;

    /// <summary>Layers a ray sees unless told otherwise: all but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.
    /// Sees the poses of the last physics step. Triggers are skipped unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        PhysicsChecks.Finite(origin, nameof(origin));
        PhysicsChecks.Finite(direction, nameof(direction));
        if (direction.LengthSquared() < 1e-12f) throw new ArgumentOutOfRangeException(nameof(direction), direction, "a ray needs a direction");
        // Negated so that NaN is refused too; positive infinity passes and takes the unbounded
        // cast below.
        if (!(maxDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "the distance must not be negative");
        hit = default;
        // The world is made only when needed; without one there is nothing to hit.
        if (world == null) return false;
        EnsureStructure();
        var dir = Vector3.Normalize(direction);
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        JVector o = origin;
        JVector d = dir;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(o, d, rayPre, null, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(o, d, maxDistance, rayPre, null, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        // As dir has unit length, lambda is the distance: from the origin along (0, 0, 5), lambda
        // 3 gives the point (0, 0, 3).
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, shape.Owner);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    /// <summary>
    /// Layer 3 tests bit 8 of the mask, so a mask of 8 accepts only that layer.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (rayMask & (1 << s.Layer)) != 0 && (rayTriggers || !s.IsTrigger);
}
