/*
 * Tests how a Rigidbody moves and answers to forces, limits, constraints, direct changes of its
 * transform and sleep, and how ray casts choose a collider. Each test builds its own
 * PhysicsFixture, steps it a fixed number of times and compares the result with a value worked out
 * from the 0.02 s step. The two tunnelling tests share ShootAtThinWall, one as the control for the
 * other. SlidingBody is the helper component that drives a kinematic shelf, here and in the
 * determinism run.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_body_without_gravity_floats_and_one_with_it_falls()
    {
        var f = new PhysicsFixture();
        var (floater, floatBody) = f.Ball("Floater", new Vector3(0, 5, 0), 0.2f);
        floatBody.UseGravity = false;
        var (faller, _) = f.Ball("Faller", new Vector3(2, 5, 0), 0.2f);

        f.Steps(50);

        Assert.Equal(5f, floater.Transform.Position.Y, 4);
        Assert.Equal(Vector3.Zero, floatBody.Velocity);
        // One second of free fall at 9.81 (less the library's one-step start) is close to 4.9 units.
        Assert.InRange(5f - faller.Transform.Position.Y, 4.3f, 5.0f);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        var f = new PhysicsFixture();
        // The new vector replaces the downward pull completely. In 0.4 s it moves the ball about
        // 0.5 · 3 · 0.16 = 0.24 along x, and y must stay at 0.
        f.World.Gravity = new Vector3(3, 0, 0);
        var (ball, _) = f.Ball("Ball", Vector3.Zero, 0.2f);
        f.Steps(20);
        Assert.True(ball.Transform.Position.X > 0.1f);
        Assert.Equal(0f, ball.Transform.Position.Y, 4);
    }

    /// <summary>
    /// A negative limit counts by its size, so -12.566 caps at 12.566, and 0 stops all turning.
    /// With 1000 nothing is capped: 100 is kept, and the later 500 brings it to 600.
    /// </summary>
    [Theory]
    [InlineData(7f, 7f, 7f)]
    [InlineData(-12.566f, 12.566f, 12.566f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1000f, 100f, 600f)]
    public void Angular_speed_is_held_to_the_limit_whatever_its_sign(float limit, float afterSet, float afterSpin)
    {
        var f = new PhysicsFixture();
        var (_, body) = f.DynamicBox("Spinner", new Vector3(0, 10, 0));
        body.UseGravity = false;
        // Drag would slow the spin during the three steps, and the uncapped row would miss 600.
        body.AngularDrag = 0;
        body.MaxAngularVelocity = limit;
        body.AngularVelocity = new Vector3(0, 0, 100);
        // No step has run yet, so the setter itself must apply the limit. The check after the
        // torque covers the limit inside a step.
        Assert.Equal(afterSet, body.AngularVelocity.Length(), 2);

        body.AddTorque(new Vector3(0, 0, 500), ForceMode.VelocityChange);
        f.Steps(3);

        Assert.Equal(afterSpin, body.AngularVelocity.Length(), 1);
    }

    /// <summary>
    /// Only Force and Impulse divide by the mass, and only Force and Acceleration are spread over
    /// the step's time. The rows come to 0.04, 0.08, 2 and 4.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // mass 2, vector 4 along x, one step of 0.02 s: the velocity change
        { ForceMode.Force, 4f * 0.02f / 2f },
        { ForceMode.Acceleration, 4f * 0.02f },
        { ForceMode.Impulse, 4f / 2f },
        { ForceMode.VelocityChange, 4f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_in_the_next_step(ForceMode mode, float dv)
    {
        var f = new PhysicsFixture();
        var (_, body) = f.DynamicBox("Box", new Vector3(0, 10, 0));
        body.UseGravity = false;
        body.Mass = 2;
        f.Steps(1);

        body.AddForce(new Vector3(4, 0, 0), mode);
        // AddForce only queues the change: the velocity stays 0 until the next step runs.
        Assert.Equal(0f, body.Velocity.X);
        f.Steps(1);

        Assert.Equal(dv, body.Velocity.X, 4);
    }

    [Fact]
    public void Bad_values_are_refused_where_they_are_set()
    {
        var f = new PhysicsFixture();
        var (go, body) = f.DynamicBox("Box", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.PositiveInfinity, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddForce(new Vector3(float.NaN, 0, 0)));
        // A default quaternion is all zeros, which has no length and so describes no rotation.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.MoveRotation(default));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.GetComponent<BoxCollider>()!.Size = new Vector3(1, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<CapsuleCollider>().Direction = 3);
        // A ray with a zero direction points nowhere and is refused, not reported as a miss.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.Raycast(Vector3.Zero, Vector3.Zero, out _));
        // The refused assignments must leave the old value in place.
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void A_kinematic_shelf_moved_sideways_carries_the_box_on_it()
    {
        var f = new PhysicsFixture();
        var (shelf, shelfBody) = f.DynamicBox("Shelf", new Vector3(0, 1, 0), kinematic: true);
        shelf.GetComponent<BoxCollider>()!.Size = new Vector3(3, 0.2f, 1);
        // The shelf's top is at 1 + 0.1 = 1.1 and the box is 0.25 from centre to face, so it rests
        // near 1.35 and starts 0.01 above that.
        var (box, _) = f.DynamicBox("Box", new Vector3(0, 1.36f, 0), size: 0.5f);
        f.Steps(100); // the box settles and falls asleep on the still shelf

        // The mover is added only after the box has settled, so the shelf's motion has to wake the
        // box as well as carry it.
        var mover = shelf.AddComponent<SlidingBody>();
        mover.Body = shelfBody;
        mover.Speed = 0.5f;
        f.Steps(100);

        // 100 steps of 0.02 s at 0.5 units per second make exactly one unit.
        Assert.Equal(1f, shelf.Transform.Position.X, 3);
        Assert.Equal(1f, shelf.Transform.Position.Y, 4);
        // Friction takes the box along, losing only a little at the start.
        Assert.InRange(box.Transform.Position.X, 0.85f, 1.01f);
        Assert.InRange(box.Transform.Position.Y, 1.3f, 1.4f);
    }

    [Fact]
    public void A_kinematic_body_turned_with_MoveRotation_lands_on_its_target()
    {
        var f = new PhysicsFixture();
        var (go, body) = f.DynamicBox("Flap", Vector3.Zero, kinematic: true);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        body.MoveRotation(target);
        f.Steps(1);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(target, go.Transform.Rotation)) > 0.99999f);
        // The turn leaves no spin behind once the target is reached.
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void MoveRotation_on_a_dynamic_body_sets_the_rotation_and_keeps_the_velocity()
    {
        var f = new PhysicsFixture();
        var (go, body) = f.DynamicBox("Bottle", new Vector3(0, 5, 0));
        // Gravity would change y during the step and break the exact velocity comparison below.
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 2, 0);
        var target = MathUtil.FromEuler(0, 0, -90);
        body.MoveRotation(target);
        f.Steps(1);
        Assert.True(MathF.Abs(Quaternion.Dot(target, go.Transform.Rotation)) > 0.9999f);
        Assert.Equal(new Vector3(1, 2, 0), body.Velocity);
    }

    [Fact]
    public void Moving_the_transform_by_code_teleports_the_body()
    {
        var f = new PhysicsFixture();
        var (go, body) = f.Ball("Ball", new Vector3(0, 0, 0), 0.2f);
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        f.Steps(5);

        go.Transform.Position = new Vector3(10, 3, 0);
        f.Steps(1);

        // The jump is taken over first and the step then adds 1 · 0.02, giving 10.02. The velocity
        // stays 1: the jump of about ten units must not be read as speed.
        Assert.Equal(10.02f, go.Transform.Position.X, 3);
        Assert.Equal(3f, body.Position.Y, 4);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void A_child_body_follows_a_parent_moved_by_code()
    {
        var f = new PhysicsFixture();
        var board = f.Scene.CreateObject("Board");
        var (rider, body) = f.Ball("Rider", new Vector3(0, 2, 0), 0.2f);
        body.UseGravity = false;
        // The board is still at the origin, so the rider's local and world positions are both (0,
        // 2, 0).
        rider.Transform.SetParent(board.Transform);

        for (var i = 1; i <= 10; i++)
        {
            // The rider has no velocity of its own; only the parent's ten moves of 0.1 bring it to
            // x = 1.
            board.Transform.Position = new Vector3(0.1f * i, 0, 0);
            f.Steps(1);
        }

        Assert.Equal(1f, body.Position.X, 3);
        Assert.Equal(2f, body.Position.Y, 3);
    }

    [Fact]
    public void Frozen_axes_do_not_move_or_turn()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (go, body) = f.DynamicBox("Bottle", new Vector3(0, 2, 0));
        // Free are movement along x and y and turning about z. The velocities below also push on
        // the frozen axes, so a lock that failed would show.
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        body.Velocity = new Vector3(1, 0, 3);
        body.AngularVelocity = new Vector3(2, 2, 2);
        f.Steps(100);

        Assert.Equal(0f, go.Transform.Position.Z, 5);
        Assert.True(go.Transform.Position.X > 0.1f);
        // Despite its name, this is the body's own z axis. Turning about z alone leaves it where
        // it was, while any turn about x or y tilts it.
        var up = Vector3.Transform(Vector3.UnitZ, go.Transform.Rotation);
        Assert.True(Vector3.Dot(up, Vector3.UnitZ) > 0.9999f, $"z axis turned to {up}");
    }

    // Where the body starts decides where each step leaves it relative to the wall; sweep a 60 cm span.
    private static readonly float[] offsets = Enumerable.Range(0, 40).Select(i => i * 0.015f).ToArray();

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_fast_small_body_with_continuous_detection_never_passes_a_thin_wall(string shape)
    {
        foreach (var offset in offsets)
        {
            var (passed, enters) = ShootAtThinWall(shape, offset, CollisionDetectionMode.Continuous);
            Assert.False(passed, $"{shape} passed through from offset {offset}");
            // Being stopped is not enough: the wall must also have received an enter callback.
            Assert.True(enters >= 1, $"{shape} from offset {offset} hit the wall unreported");
        }
    }

    /// <summary>
    /// One offset that gets through is enough. At 0.3 the centre would go from -0.3 to 0.3 in a
    /// single step, clear of the wall on both sides.
    /// </summary>
    [Fact]
    public void Without_continuous_detection_the_same_shot_tunnels()
    {
        // Shows the wall test above is not trivially true.
        Assert.Contains(offsets, o => ShootAtThinWall("box", o, CollisionDetectionMode.Discrete).passed);
    }

    /// <summary>
    /// Fires one body along +x at a wall 0.02 thick centred on x = 0. Returns whether its centre
    /// was ever past the middle of the wall after a step, and how many enters the wall logged.
    /// </summary>
    private static (bool passed, int enters) ShootAtThinWall(string shape, float offset, CollisionDetectionMode mode)
    {
        var f = new PhysicsFixture();
        var wallLog = f.StaticBox("Wall", Vector3.Zero, new Vector3(0.02f, 2, 2)).AddComponent<ContactLog>();
        var bullet = f.Scene.CreateObject("Bullet");
        bullet.Transform.Position = new Vector3(-3 + offset, 0.3f, 0);
        switch (shape)
        {
            case "box": bullet.AddComponent<BoxCollider>().Size = new Vector3(0.1f); break;
            case "sphere": bullet.AddComponent<SphereCollider>().Radius = 0.05f; break;
            default:
                var capsule = bullet.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.03f;
                capsule.Height = 0.16f;
                capsule.Direction = 0;
                break;
        }
        var body = bullet.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.CollisionDetectionMode = mode;
        // At 30 units per second a step covers 0.6, far more than the wall and the bullet
        // together. The 40 offsets run from 0 to 0.585 and so sample one whole step length.
        body.Velocity = new Vector3(30, 0, 0);
        var passed = false;
        for (var i = 0; i < 30; i++)
        {
            f.Steps(1);
            // The flag stays set once raised, so a body that went through and came back still
            // counts as passed.
            passed |= bullet.Transform.Position.X > 0;
        }
        return (passed, wallLog.Count("enter"));
    }

    [Fact]
    public void Mass_and_inertia_come_back_when_reset()
    {
        var f = new PhysicsFixture();
        var (_, body) = f.DynamicBox("Box", new Vector3(0, 10, 0));
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.InertiaTensorRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        // The rotation set just before must be discarded. The mass is changed after the reset, so
        // the inertia must follow it for the spin below to come out right.
        body.ResetInertiaTensor();
        Assert.Equal(Quaternion.Identity, body.InertiaTensorRotation);
        body.Mass = 3;
        body.AddTorque(new Vector3(0, 0, 1), ForceMode.Impulse);
        f.Steps(1);
        // Unit cube of mass 3: I = 3 · 2 / 12 = 0.5.
        Assert.Equal(2f, body.AngularVelocity.Z, 3);
    }

    [Fact]
    public void Sleeping_bodies_wake_when_asked()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var (_, body) = f.DynamicBox("Box", new Vector3(0, 0.6f, 0));
        f.Steps(200);
        Assert.True(body.IsSleeping);
        body.WakeUp();
        // The step checks that the body is not put straight back to sleep.
        f.Steps(1);
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void A_ray_finds_the_nearest_collider_on_the_asked_layers()
    {
        // GetMask throws for names it does not know, and this class has no constructor that
        // registers them.
        TestLayers.Register();
        var f = new PhysicsFixture();
        f.Floor(layer: TestLayers.Floor);
        f.StaticBox("Shelf", new Vector3(0, 2, 0), new Vector3(1, 0.2f, 1), layer: TestLayers.Shelf);
        f.StaticBox("Zone", new Vector3(0, 3, 0), new Vector3(1, 0.2f, 1), trigger: true);
        f.Steps(1);

        // The zone lies higher, but triggers are skipped unless asked for. The shelf's top is at
        // 2.1, which is 2.9 below the start.
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Shelf", hit.Collider.Name);
        Assert.Equal(2.9f, hit.Distance, 3);
        Assert.Equal(2.1f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);

        // The mask lets the ray pass the shelf and reach the floor beneath it.
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, Layers.GetMask("Test Floor"), out hit));
        Assert.Equal("Floor", hit.Collider.Name);
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, Layers.AllMask, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.Name);
        // A length of 2 ends at y = 3, inside the skipped trigger and short of the shelf.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 2f, Layers.AllMask, out _));
    }
}

/// <summary>Slides its kinematic body along +x the way a tweened shelf does.</summary>
internal sealed class SlidingBody : Component
{
    /// <summary>
    /// Must be set before the first step; the null! only quiets the compiler, and FixedUpdate would
    /// fail on it.
    /// </summary>
    public Rigidbody Body = null!;
    public float Speed;
    /// <summary>
    /// Distance slid so far, counted from 0 and not from the body's position. The target is (x, 1,
    /// 0) wherever the body began, so a shelf that should slide without a jump has to start at (0,
    /// 1, 0).
    /// </summary>
    private float x;

    protected internal override void FixedUpdate()
    {
        x += Speed * Time.DeltaTime;
        Body.MovePosition(new Vector3(x, 1, 0));
    }
}
