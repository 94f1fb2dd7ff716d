using System.Numerics;

namespace Upright.Tests.Engine.Physics;

public class ContactTests
{
    [Fact]
    public void A_box_landing_on_the_floor_gets_an_upward_normal_and_the_floor_a_downward_one()
    {
        var f = new PhysicsFixture();
        var floorLog = f.Floor().AddComponent<ContactLog>();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 1f, 0));
        var boxLog = box.AddComponent<ContactLog>();

        f.Steps(60);

        Assert.Equal(1, boxLog.Count("enter"));
        Assert.Equal(1, floorLog.Count("enter"));
        Assert.Equal(0, boxLog.Count("exit"));
        Assert.True(Vector3.Dot(boxLog.EnterNormals[0], Vector3.UnitY) > 0.99f, $"box normal {boxLog.EnterNormals[0]}");
        Assert.True(Vector3.Dot(floorLog.EnterNormals[0], -Vector3.UnitY) > 0.99f, $"floor normal {floorLog.EnterNormals[0]}");
        // The box fell onto a still floor: seen from the box, the floor comes up at it.
        Assert.True(boxLog.EnterRelativeVelocities[0].Y > 1f, $"relative velocity {boxLog.EnterRelativeVelocities[0]}");
        Assert.Equal(-boxLog.EnterRelativeVelocities[0], floorLog.EnterRelativeVelocities[0]);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void Contact_points_lie_on_the_touching_faces()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        var points = new List<ContactPoint>();
        box.AddComponent<ContactProbe>().OnEnter = c => points.AddRange(c.Contacts.ToArray());

        f.Steps(20);

        Assert.InRange(points.Count, 1, 4);
        foreach (var p in points)
        {
            Assert.InRange(p.Point.Y, -0.03f, 0.03f);
            Assert.InRange(MathF.Abs(p.Point.X), 0f, 0.51f);
            Assert.InRange(p.Separation, -0.03f, PhysicsWorld.TouchMargin);
            Assert.Equal("Box", p.ThisCollider.Name);
            Assert.Equal("Floor", p.OtherCollider.Name);
        }
    }

    [Fact]
    public void A_box_that_leaves_the_floor_gets_exit_once_and_stay_while_touching()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (box, body) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        var log = box.AddComponent<ContactLog>();
        f.Steps(20);
        var staysWhileResting = log.Stays;

        body.Velocity = new Vector3(0, 6, 0);
        f.Steps(10);

        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, log.Count("exit"));
        Assert.True(staysWhileResting > 10, $"stays {staysWhileResting}");
    }

    // A box resting for a while, or just touched down, is lifted off the floor by a gap and falls back.
    [Theory]
    [InlineData(80, 0.012f, 1, 0)]   // settled: back within two steps, within reach: no new touchdown
    [InlineData(80, 0.2f, 2, 1)]     // out of reach: the contact ended and a new one began
    [InlineData(20, 0.012f, 2, 1)]   // still settling: the bounces of a touchdown are contacts of their own
    public void A_settled_contact_that_drops_for_a_step_or_two_within_reach_has_not_ended(int rest, float gap, int enters, int exits)
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (box, body) = f.DynamicBox("Box", new Vector3(0, 0.5f, 0));
        var log = box.AddComponent<ContactLog>();
        f.Steps(rest);
        Assert.Equal(1, log.Count("enter"));

        body.Position += new Vector3(0, gap, 0);
        body.Velocity = Vector3.Zero;
        f.Steps(30);

        Assert.Equal(enters, log.Count("enter"));
        Assert.Equal(exits, log.Count("exit"));
        // Leaving for good still ends it, at once.
        body.Velocity = new Vector3(0, 6, 0);
        f.Steps(3);
        Assert.Equal(exits + 1, log.Count("exit"));
    }

    [Fact]
    public void Colliders_of_a_child_join_the_parent_body_and_both_objects_hear_the_contact()
    {
        var f = new PhysicsFixture();
        f.Floor();
        // A lamp: a thin pole on the body's object, a wide foot on a child, off centre.
        var lamp = f.Scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(0, 1.5f, 0);
        lamp.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.8f, 0.2f);
        var body = lamp.AddComponent<Rigidbody>();
        var lampLog = lamp.AddComponent<ContactLog>();
        var foot = f.Scene.CreateObject("Foot", lamp.Transform);
        foot.Transform.LocalPosition = new Vector3(0.2f, -0.5f, 0);
        var footCollider = foot.AddComponent<BoxCollider>();
        footCollider.Size = new Vector3(1, 0.2f, 1);
        var footLog = foot.AddComponent<ContactLog>();

        f.Steps(80);

        Assert.Same(body, footCollider.AttachedRigidbody);
        Assert.Equal(2, f.World.BodyCount); // the floor and the lamp
        Assert.Equal(1, footLog.Count("enter"));
        Assert.Equal(0, footLog.Count("exit"));
        // The body's own object hears its child's contact, with the child as the touching collider.
        Assert.Equal([footCollider], lampLog.EnterThisColliders);
        // The foot (0.6 below the lamp's origin at its bottom) rests on the floor; the lamp stays upright.
        Assert.InRange(lamp.Transform.Position.Y, 0.57f, 0.61f);
        Assert.Equal(0f, lamp.Transform.Position.X, 2);
        Assert.True(Vector3.Transform(Vector3.UnitY, lamp.Transform.Rotation).Y > 0.999f);
        Assert.Equal(new Vector3(0.2f, -0.5f, 0), foot.Transform.LocalPosition);
    }

    [Fact]
    public void A_collider_added_before_its_body_still_moves_with_it()
    {
        var f = new PhysicsFixture();
        var go = f.Scene.CreateObject("Late");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<SphereCollider>();
        f.Steps(1);
        Assert.Null(go.GetComponent<SphereCollider>()!.AttachedRigidbody);

        var body = go.AddComponent<Rigidbody>();
        f.Steps(10);

        Assert.Same(body, go.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(1, f.World.BodyCount);
        Assert.True(go.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Destroying_an_object_removes_its_body_and_sends_nothing_more()
    {
        var f = new PhysicsFixture();
        var floorLog = f.Floor().AddComponent<ContactLog>();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        var boxLog = box.AddComponent<ContactLog>();
        f.Steps(20);
        Assert.Equal(2, f.World.BodyCount);
        Assert.Equal(1, floorLog.Count("enter"));
        var staysBefore = floorLog.Stays;

        f.Scene.Destroy(box);
        f.Steps(1);
        var staysAtDestroy = floorLog.Stays;
        f.Steps(20);

        Assert.Equal(1, f.World.BodyCount);
        Assert.Equal(0, floorLog.Count("exit"));
        Assert.Equal(0, boxLog.Count("exit"));
        Assert.True(staysAtDestroy >= staysBefore);
        Assert.Equal(staysAtDestroy, floorLog.Stays);
    }

    /// <summary>Runs an action in the input step of the next frame, before its physics steps (as a button's click does).</summary>
    private sealed class InInputStep(Action action) : IInputHandler
    {
        public void HandleInput(Input input) => action();
    }

    // A shelf under a resting box goes away in the input step of a frame, as a rebuild started by a button makes it.
    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("parent destroyed")]
    [InlineData("collider destroyed")]
    public void A_removed_object_leaves_the_simulation_before_the_frames_steps(string how)
    {
        var f = new PhysicsFixture();
        var holder = f.Scene.CreateObject("Holder");
        var shelf = f.StaticBox("Shelf", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        shelf.Transform.SetParent(holder.Transform, true);
        var (box, body) = f.DynamicBox("Box", new Vector3(0, 0.5f, 0));
        f.Steps(30);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        var once = false;
        f.Scene.InputHandlers.Insert(0, new InInputStep(() =>
        {
            if (once) return;
            once = true;
            switch (how)
            {
                case "destroyed": f.Scene.Destroy(shelf); break;
                case "deactivated": shelf.SetActive(false); break;
                case "parent destroyed": f.Scene.Destroy(holder); break;
                case "collider destroyed": f.Scene.Destroy(shelf.GetComponent<BoxCollider>()); break;
            }
            // Switched on again before the end of the frame, a destroyed shelf stays out.
            if (how != "deactivated") { shelf.SetActive(false); shelf.SetActive(true); }
        }));
        // One frame of five steps: the box falls from the first of them.
        f.Scene.Step(1, 5 * PhysicsFixture.Dt);

        Assert.True(body.Velocity.Y < -0.5f, $"the box still stands, vy {body.Velocity.Y}");
        Assert.Equal(1, f.World.BodyCount);
    }

    [Fact]
    public void Disabling_a_collider_takes_its_shape_out_until_enabled_again()
    {
        var f = new PhysicsFixture();
        var floor = f.Floor();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        f.Steps(20);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        f.Steps(30);
        var fallen = box.Transform.Position.Y;
        floor.GetComponent<BoxCollider>()!.Enabled = true;
        floor.SetActive(false);
        Assert.Equal(1, f.World.BodyCount);
        floor.SetActive(true);

        Assert.True(fallen < 0f, $"box at {fallen}");
        Assert.Equal(2, f.World.BodyCount);
    }

    [Fact]
    public void Callbacks_arrive_in_the_order_the_colliders_were_made()
    {
        var f = new PhysicsFixture();
        var order = new List<string>();
        f.Floor();
        // Made right to left, so any order by position would differ from creation order.
        for (var i = 0; i < 4; i++)
        {
            var (box, _) = f.DynamicBox("B" + i, new Vector3(6 - 3 * i, 0.6f, 0));
            box.AddComponent<ContactProbe>().OnEnter = _ => order.Add(box.Name);
        }

        f.Steps(10);

        Assert.Equal(["B0", "B1", "B2", "B3"], order);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_other_side_still_hears()
    {
        var f = new PhysicsFixture();
        f.Scene.RethrowHookExceptions = false;
        var floorLog = f.Floor().AddComponent<ContactLog>();
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        box.AddComponent<ContactProbe>().OnEnter = _ => throw new InvalidOperationException("boom");
        using var cap = Log.Capture();

        f.Steps(20);

        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        Assert.Equal(1, f.Scene.HookExceptions);
        Assert.Equal(1, floorLog.Count("enter"));
    }
}

internal sealed class ContactProbe : Component
{
    public Action<Collision>? OnEnter;
    protected internal override void OnCollisionEnter(Collision collision) => OnEnter?.Invoke(collision);
}
