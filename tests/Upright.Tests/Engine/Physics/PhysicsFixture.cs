/*
 * Builds small physics scenes for the tests and records what happens in them. A test makes a
 * PhysicsFixture, adds floors, boxes and balls, puts a ContactLog on the objects it wants to
 * watch, and then calls Steps. The log writes each enter and exit as "kind name@frame", which
 * tests count by kind or compare as text. Logs should be attached before the steps they are meant
 * to observe.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Physics;

/// <summary>Writes down every contact and trigger callback its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Entries = [];
    /// <summary>
    /// This list and the two below grow together, one item per collision enter, so the same index
    /// in all three describes the same contact.
    /// </summary>
    public readonly List<Vector3> EnterNormals = [];
    public readonly List<Collider> EnterThisColliders = [];
    public readonly List<Vector3> EnterRelativeVelocities = [];
    public int Stays;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Entries.Add($"enter {collision.Collider.Name}@{Time.FrameCount}");
        // Only the first contact point is kept, so an enter callback must carry at least one.
        EnterNormals.Add(collision.GetContact(0).Normal);
        EnterThisColliders.Add(collision.GetContact(0).ThisCollider);
        EnterRelativeVelocities.Add(collision.RelativeVelocity);
    }

    protected internal override void OnCollisionStay(Collision collision) => Stays++;
    protected internal override void OnCollisionExit(Collision collision) => Entries.Add($"exit {collision.Collider.Name}@{Time.FrameCount}");
    protected internal override void OnTriggerEnter(Collider other) => Entries.Add($"trigger-enter {other.Name}@{Time.FrameCount}");
    protected internal override void OnTriggerExit(Collider other) => Entries.Add($"trigger-exit {other.Name}@{Time.FrameCount}");

    /// <summary>
    /// Matching from the start keeps "enter" from counting "trigger-enter Ball@7", and the added
    /// space demands the whole kind, so "trigger" alone counts nothing.
    /// </summary>
    public int Count(string prefix) => Entries.Count(e => e.StartsWith(prefix + " ", StringComparison.Ordinal));
}

/// <summary>A small scene where one frame is exactly one physics step.</summary>
internal sealed class PhysicsFixture
{
    /// <summary>
    /// Fifty steps make one second, which the expected distances in the tests are worked out from.
    /// </summary>
    public const float Dt = 0.02f;
    public readonly Scene Scene = new() { RethrowHookExceptions = true };

    public PhysicsWorld World => Scene.Physics;

    public void Steps(int count) => Scene.Step(count, Dt);

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public GameObject Floor(string name = "Floor", float width = 20f, int layer = 0)
    {
        var go = Scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 1, width);
        return go;
    }

    public GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        // What makes the box static is that it gets a collider but no Rigidbody.
        var go = Scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public (GameObject go, Rigidbody body) DynamicBox(string name, Vector3 position, float size = 1f, int layer = 0, bool kinematic = false)
    {
        var go = Scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        // Mass is left at its default of 1, which the tests' worked inertia values rely on unless
        // they set another.
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return (go, body);
    }

    public (GameObject go, Rigidbody body) Ball(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = Scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return (go, go.AddComponent<Rigidbody>());
    }
}
