/*
 * Checks that collider shapes take their size from their own settings and the scale of their
 * objects, and that later changes reach the running simulation. Each test sets up a PhysicsFixture
 * with a floor whose top is at height 0, runs a number of steps and reads where an object came to
 * rest. That resting height reveals the size the simulation really used.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// The scaled rows show the rules: a sphere takes the largest axis scale (0.5 × 3 = 1.5), and a
    /// capsule along x takes the larger scale across its length (0.25 × 2 = 0.5). The raised box
    /// has its bottom at the origin, so it rests at 0.
    /// </summary>
    public static TheoryData<string, Vector3, float> Resting => new()
    {
        // shape, the object's scale, where its origin comes to rest above the floor
        { "box 1", Vector3.One, 0.5f },
        { "box 1", new Vector3(1, 2, 1), 1f },
        { "box 1 centred 0.5 up", Vector3.One, 0f },
        { "sphere 0.5", new Vector3(1, 3, 1), 1.5f },
        { "capsule r0.25 h2 along x", Vector3.One, 0.25f },
        { "capsule r0.25 h2 along x", new Vector3(1, 1, 2), 0.5f },
        { "cylinder r0.5 h1", Vector3.One, 0.5f },
        { "cylinder r0.5 h1", new Vector3(1, 0.5f, 1), 0.25f },
    };

    [Theory]
    [MemberData(nameof(Resting))]
    public void Each_shape_rests_at_its_scaled_size(string shape, Vector3 scale, float restY)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var go = f.Scene.CreateObject("Thing");
        go.Transform.LocalScale = scale;
        // Starting 0.3 above the expected height makes the object fall and settle, so it cannot
        // pass by just staying where it was put.
        go.Transform.Position = new Vector3(0, restY + 0.3f, 0);
        switch (shape)
        {
            case "box 1": go.AddComponent<BoxCollider>(); break;
            case "box 1 centred 0.5 up": go.AddComponent<BoxCollider>().Center = new Vector3(0, 0.5f, 0); break;
            case "sphere 0.5": go.AddComponent<SphereCollider>(); break;
            case "capsule r0.25 h2 along x":
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                // Direction 0 lays the capsule along x, so it rests on its radius and its height
                // does not affect the result.
                capsule.Direction = 0;
                break;
            case "cylinder r0.5 h1": go.AddComponent<CylinderCollider>().Height = 1; break;
        }
        go.AddComponent<Rigidbody>();

        f.Steps(60);

        // The band allows more below than above, as resting bodies may sink slightly into the
        // floor.
        Assert.InRange(go.Transform.Position.Y, restY - 0.02f, restY + 0.005f);
    }

    [Fact]
    public void A_parent_scale_reaches_a_child_collider()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var root = f.Scene.CreateObject("Root");
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        root.Transform.Position = new Vector3(0, 2, 0);
        var child = f.Scene.CreateObject("Child", root.Transform);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.5f); // 1 unit across in the world
        root.AddComponent<Rigidbody>();

        f.Steps(60);

        // Half of the 1 unit world size is 0.5; without the parent's scale the root would settle
        // near 0.25.
        Assert.InRange(root.Transform.Position.Y, 0.48f, 0.505f);
    }

    [Fact]
    public void Resizing_a_collider_takes_effect_at_the_next_step()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        f.Steps(30);
        box.GetComponent<BoxCollider>()!.Size = new Vector3(1, 3, 1);
        f.Steps(60);
        // The new height of 3 puts the centre 1.5 above the floor, so the box has to be pushed up
        // from about 0.5.
        Assert.InRange(box.Transform.Position.Y, 1.48f, 1.505f);
    }

    [Fact]
    public void Moving_a_static_collider_by_code_moves_it_and_wakes_what_sleeps_on_it()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var (box, body) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        f.Steps(200);
        // The box must be asleep first, or the fall below would not show that moving the floor
        // wakes it.
        Assert.True(body.IsSleeping);

        floor.Transform.Position = new Vector3(0, -2.5f, 0);
        f.Steps(60);

        // The floor's top is now at -2, and half the box adds 0.5, giving -1.5.
        Assert.InRange(box.Transform.Position.Y, -1.52f, -1.495f);
        // The ray starts at x = 5, clear of the box, so it measures the moved floor itself: from 0
        // down to -2.
        Assert.True(f.World.Raycast(new Vector3(5, 0, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(2f, hit.Distance, 3);
    }
}
