using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Upright.Engine.Physics;

/// <summary>The library's shape for one collider: the primitive placed in its body's frame, with what the filters need.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
    : TransformedShape(primitive, translation, rotation)
{
    public readonly Collider Owner = owner;
    public readonly bool IsTrigger = owner.IsTrigger;
    public int Layer = owner.GameObject.Layer;
}
