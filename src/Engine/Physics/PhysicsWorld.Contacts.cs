using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Upright.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Touching pairs of this step and of the last one, keyed by the colliders' creation ids.
    private List<Pair> curPairs = [];
    private List<Pair> prevPairs = [];
    private Dictionary<long, int> curIndex = [];
    private Dictionary<long, int> prevIndex = [];
    private readonly List<ContactEvent> events = [];
    private readonly List<Component> receivers = [];
    private readonly Collision collision = new();
    private static readonly Dictionary<Type, bool> stayListeners = [];

    private enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerExit }

    private struct Pair
    {
        public long Key;
        public Collider A, B;
        public ulong ShapeA, ShapeB;
        public bool Trigger;
        public bool Speculative;
        public bool Carried;
        /// <summary>Steps in a row this touching pair went unreported while its colliders stayed close.</summary>
        public byte Missed;
        /// <summary>Steps in a row the pair has touched, up to a cap.</summary>
        public byte Age;
        public Vector3 PointA, PointB, Normal;
        public float Penetration;
    }

    private struct Sample
    {
        public Vector3 Point;
        public Vector3 Normal;
        public float Separation;
    }

    [InlineArray(4)]
    private struct Samples
    {
        private Sample first;
    }

    /// <summary>One callback pair of a step. A and B are the library's first and second body; Normal points from A to B.</summary>
    private struct ContactEvent
    {
        public EventKind Kind;
        public long Key;
        public int Order;
        public Collider A, B;
        public Vector3 RelativeVelocity;
        public int Count;
        public Samples Samples;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void BeginContacts()
    {
        curPairs.Clear();
        curIndex.Clear();
    }

    /// <summary>Called by the library's narrow phase for each pair it finds (during our single-threaded step).</summary>
    private void Record(ColliderShape sa, ColliderShape sb, in JVector pA, in JVector pB, in JVector n, float penetration)
    {
        var trigger = sa.IsTrigger || sb.IsTrigger;
        var touching = penetration >= -TouchMargin;
        // A predicted contact of a swept body: it counts only if the solver used it to stop the body.
        if (!touching && trigger) return;
        var key = PairKey(sa.Owner.id, sb.Owner.id);
        if (curIndex.TryGetValue(key, out var i))
        {
            ref var p = ref CollectionsMarshal.AsSpan(curPairs)[i];
            if (touching && (p.Speculative || penetration > p.Penetration))
            {
                var same = p.A == sa.Owner;
                p.Speculative = false;
                p.PointA = same ? pA : pB;
                p.PointB = same ? pB : pA;
                p.Normal = same ? n : -(Vector3)n;
                p.Penetration = penetration;
            }
            return;
        }
        curIndex[key] = curPairs.Count;
        curPairs.Add(new Pair
        {
            Key = key, A = sa.Owner, B = sb.Owner, ShapeA = sa.ShapeId, ShapeB = sb.ShapeId,
            Trigger = trigger, Speculative = !touching,
            PointA = pA, PointB = pB, Normal = n, Penetration = penetration,
        });
    }

    /// <summary>Compares this step's pairs with the last step's and queues enter, stay and exit callbacks.</summary>
    private void EndContacts()
    {
        // Drop predicted contacts that did not stop anything, then reindex.
        var span = CollectionsMarshal.AsSpan(curPairs);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].Speculative && !StoppedBy(span[i])) continue;
            span[kept++] = span[i];
        }
        if (kept < span.Length)
        {
            curPairs.RemoveRange(kept, span.Length - kept);
            curIndex.Clear();
            for (var i = 0; i < curPairs.Count; i++) curIndex[curPairs[i].Key] = i;
        }
        var order = 0;
        var newCount = curPairs.Count;
        foreach (var p in prevPairs)
        {
            if (curIndex.ContainsKey(p.Key)) continue;
            // A collider that went away (disabled, destroyed) leaves silently.
            if (!p.A.registered || !p.B.registered || p.A.shape == null || p.B.shape == null) continue;
            if (CanCarry(p))
            {
                var carried = p;
                carried.Carried = true;
                carried.Age = (byte)Math.Min(p.Age + 1, byte.MaxValue);
                curIndex[p.Key] = curPairs.Count;
                curPairs.Add(carried);
                continue;
            }
            // A resting contact flickers: one that drops for a step or two while the colliders stay close goes on.
            if (!p.Trigger && p.Age >= ContactSettleSteps && p.Missed < ContactGraceSteps && StillClose(p))
            {
                var held = p;
                held.Missed++;
                curIndex[p.Key] = curPairs.Count;
                curPairs.Add(held);
                continue;
            }
            QueueEvent(p.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, p, order++, withContacts: false);
        }
        for (var i = 0; i < newCount; i++)
        {
            var p = curPairs[i];
            if (prevIndex.TryGetValue(p.Key, out var j))
            {
                var before = prevPairs[j];
                curPairs[i] = p with { Age = (byte)Math.Min(before.Age + 1, byte.MaxValue) };
                if (before.Trigger == p.Trigger)
                {
                    if (!p.Trigger && WantsStay(p)) QueueEvent(EventKind.CollisionStay, p, order++, withContacts: true);
                    continue;
                }
                // A collider switched between trigger and solid while touching.
                QueueEvent(before.Trigger ? EventKind.TriggerExit : EventKind.CollisionExit, before, order++, withContacts: false);
            }
            QueueEvent(p.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, p, order++, withContacts: !p.Trigger);
        }
        (prevPairs, curPairs) = (curPairs, prevPairs);
        (prevIndex, curIndex) = (curIndex, prevIndex);
        CollectionsMarshal.AsSpan(events).Sort(static (x, y) => x.Key != y.Key ? x.Key.CompareTo(y.Key) : x.Order.CompareTo(y.Order));
    }

    /// <summary>
    /// A pair the library did not test this step, because nothing in it was awake, is still touching.
    /// A moving kinematic side wakes the sleeper so the next step tests it for real.
    /// </summary>
    private bool CanCarry(in Pair p)
    {
        var ba = BodyOf(p.A);
        var bb = BodyOf(p.B);
        if (ba == null || bb == null) return false;
        if (p.Trigger != (p.A.IsTrigger || p.B.IsTrigger)) return false;
        if (!LayersTouch(p.A.shape!.Layer, p.B.shape!.Layer)) return false;
        var awakeA = ba.MotionType == MotionType.Dynamic && ba.IsActive && p.A.owner!.awakeBeforeStep;
        var awakeB = bb.MotionType == MotionType.Dynamic && bb.IsActive && p.B.owner!.awakeBeforeStep;
        if (awakeA || awakeB) return false;
        if (ba.MotionType == MotionType.Kinematic && ba.IsActive || bb.MotionType == MotionType.Kinematic && bb.IsActive)
        {
            if (ba.MotionType == MotionType.Dynamic) ba.SetActivationState(true);
            if (bb.MotionType == MotionType.Dynamic) bb.SetActivationState(true);
        }
        return true;
    }

    /// <summary>The colliders' bounds, grown by <see cref="ContactHysteresis"/>, still overlap.</summary>
    private static bool StillClose(in Pair p)
    {
        var a = p.A.shape!.WorldBoundingBox;
        var b = p.B.shape!.WorldBoundingBox;
        var m = ContactHysteresis;
        return a.Min.X - m <= b.Max.X && b.Min.X - m <= a.Max.X
            && a.Min.Y - m <= b.Max.Y && b.Min.Y - m <= a.Max.Y
            && a.Min.Z - m <= b.Max.Z && b.Min.Z - m <= a.Max.Z;
    }

    private bool StoppedBy(in Pair p)
    {
        if (!TryGetArbiter(p, out var arb, out _)) return false;
        ref var data = ref arb.Handle.Data;
        var used = data.UsageMask >> 4;
        return (used & 1) != 0 && data.Contact0.Impulse > 0
            || (used & 2) != 0 && data.Contact1.Impulse > 0
            || (used & 4) != 0 && data.Contact2.Impulse > 0
            || (used & 8) != 0 && data.Contact3.Impulse > 0;
    }

    /// <summary>The library's contact between the pair's shapes; <paramref name="flipped"/> when its first body is our B.</summary>
    private bool TryGetArbiter(in Pair p, out Arbiter arb, out bool flipped)
    {
        flipped = p.ShapeA > p.ShapeB;
        var lo = flipped ? p.ShapeB : p.ShapeA;
        var hi = flipped ? p.ShapeA : p.ShapeB;
        return world!.GetArbiter(lo, hi, out arb!) && arb != null;
    }

    private void QueueEvent(EventKind kind, in Pair p, int order, bool withContacts)
    {
        var e = new ContactEvent
        {
            Kind = kind, Key = p.Key, Order = order, A = p.A, B = p.B,
            RelativeVelocity = VelocityBeforeStep(p.B) - VelocityBeforeStep(p.A),
        };
        if (withContacts) FillContacts(ref e, p);
        events.Add(e);
    }

    private static Vector3 VelocityBeforeStep(Collider c) => c.owner?.velocityBeforeStep ?? Vector3.Zero;

    private void FillContacts(ref ContactEvent e, in Pair p)
    {
        e.Count = 0;
        if (TryGetArbiter(p, out var arb, out var flipped))
        {
            ref var data = ref arb.Handle.Data;
            var p1 = arb.Body1.Position;
            var p2 = arb.Body2.Position;
            var valid = data.UsageMask;
            if ((valid & 1) != 0) AddSample(ref e, data.Contact0, p1, p2, flipped);
            if ((valid & 2) != 0) AddSample(ref e, data.Contact1, p1, p2, flipped);
            if ((valid & 4) != 0) AddSample(ref e, data.Contact2, p1, p2, flipped);
            if ((valid & 8) != 0) AddSample(ref e, data.Contact3, p1, p2, flipped);
        }
        if (e.Count > 0) return;
        // No contact kept by the library (it parted in the same step): use what the narrow phase saw.
        e.Samples[0] = new Sample
        {
            Point = (p.PointA + p.PointB) * 0.5f,
            Normal = p.Normal,
            Separation = -p.Penetration,
        };
        e.Count = 1;
    }

    private static void AddSample(ref ContactEvent e, in ContactData.Contact c, in JVector body1, in JVector body2, bool flipped)
    {
        Vector3 onFirst = body1 + c.RelativePosition1;
        Vector3 onSecond = body2 + c.RelativePosition2;
        Vector3 n = c.Normal;
        var separation = Vector3.Dot(onSecond - onFirst, n);
        e.Samples[e.Count++] = new Sample
        {
            Point = (onFirst + onSecond) * 0.5f,
            // Our A is the library's first body unless flipped.
            Normal = flipped ? -n : n,
            Separation = separation,
        };
    }

    /// <summary>Stay callbacks cost a contact read per pair and step, so they are made only for listeners.</summary>
    private static bool WantsStay(in Pair p) => ListensForStay(p.A) || ListensForStay(p.B);

    private static bool ListensForStay(Collider c)
    {
        if (ObjectListensForStay(c.GameObject)) return true;
        var rb = c.owner;
        return rb != null && rb.GameObject != c.GameObject && ObjectListensForStay(rb.GameObject);
    }

    private static bool ObjectListensForStay(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & Component.HookMask.Contacts) != 0 && OverridesStay(c.GetType())) return true;
        }
        return false;
    }

    private static bool OverridesStay([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        lock (stayListeners)
        {
            if (stayListeners.TryGetValue(type, out var yes)) return yes;
            var m = type.GetMethod("OnCollisionStay", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collision)]);
            yes = m != null && m.DeclaringType != typeof(Component);
            stayListeners[type] = yes;
            return yes;
        }
    }

    /// <summary>
    /// Delivers the callbacks of the last step in a fixed order (by the colliders' creation ids), to every
    /// component of both colliders' objects and, for a collider on a child, of its body's object too.
    /// The <see cref="Collision"/> passed is reused for the next callback: copy what you keep.
    /// Like the engines we mirror, disabled components hear them too; inactive or destroyed objects do not.
    /// </summary>
    internal void DispatchCallbacks()
    {
        if (events.Count == 0) return;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.A.GameObject.IsDestroyed || e.B.GameObject.IsDestroyed) continue;
            DeliverSide(e, receiverIsA: true);
            DeliverSide(e, receiverIsA: false);
        }
        events.Clear();
    }

    private void DeliverSide(in ContactEvent e, bool receiverIsA)
    {
        var self = receiverIsA ? e.A : e.B;
        var other = receiverIsA ? e.B : e.A;
        var isTrigger = e.Kind is EventKind.TriggerEnter or EventKind.TriggerExit;
        if (!isTrigger) FillCollision(e, self, other, receiverIsA);
        Deliver(self.GameObject, e.Kind, other);
        var rb = self.owner;
        if (rb != null && rb.GameObject != self.GameObject) Deliver(rb.GameObject, e.Kind, other);
    }

    private void FillCollision(in ContactEvent e, Collider self, Collider other, bool receiverIsA)
    {
        var otherBody = other.owner;
        collision.GameObject = otherBody?.GameObject ?? other.GameObject;
        collision.Collider = other;
        collision.Rigidbody = otherBody;
        collision.RelativeVelocity = receiverIsA ? e.RelativeVelocity : -e.RelativeVelocity;
        collision.ContactCount = e.Count;
        for (var i = 0; i < e.Count; i++)
        {
            var s = e.Samples[i];
            // The normal points from the other collider towards the receiver.
            var normal = receiverIsA ? -s.Normal : s.Normal;
            collision.points[i] = new ContactPoint(s.Point, normal, s.Separation, self, other);
        }
    }

    private void Deliver(GameObject go, EventKind kind, Collider other)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var mask = kind is EventKind.TriggerEnter or EventKind.TriggerExit ? Component.HookMask.Triggers : Component.HookMask.Contacts;
        receivers.Clear();
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & mask) != 0 && c.awakeDone && !c.destroyed) receivers.Add(c);
        }
        foreach (var c in receivers)
        {
            if (c.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: c.OnCollisionEnter(collision); break;
                    case EventKind.CollisionStay: c.OnCollisionStay(collision); break;
                    case EventKind.CollisionExit: c.OnCollisionExit(collision); break;
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!Scene.RethrowHookExceptions)
            {
                Scene.ReportHookException(c, ex);
            }
        }
        receivers.Clear();
    }

    private sealed class Filters(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b || owner.LayersTouch(a.Layer, b.Layer);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
            owner.Record(a, b, pointA, pointB, normal, penetration);
            // Triggers only report; they never push.
            return !(a.IsTrigger || b.IsTrigger);
        }
    }
}
