/*
 * Tests that trigger colliders report who enters and leaves without pushing anything. ContactLog
 * components gather the callbacks, and each test steps a small scene and checks the count, order
 * or names of the entries. The cases cover a ball falling through, a crate sleeping inside the
 * zone, and a trigger on a child object whose reports must reach the parent's body.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Physics;

public class TriggerTests
{
    [Fact]
    public void A_ball_falling_through_a_trigger_enters_and_exits_once_on_both_sides()
    {
        var f = new PhysicsFixture();
        var zone = f.StaticBox("Zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (ball, _) = f.Ball("Ball", new Vector3(0, 5, 0), 0.2f);
        var ballLog = ball.AddComponent<ContactLog>();

        // The zone spans y from 2.5 to 3.5, and 1.2 s of falling takes the ball about 7 units,
        // well past its lower edge.
        f.Steps(60);

        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.Equal(1, ballLog.Count("trigger-enter"));
        Assert.Equal(1, ballLog.Count("trigger-exit"));
        Assert.StartsWith("trigger-enter Ball@", zoneLog.Entries[0]);
        Assert.StartsWith("trigger-enter Zone@", ballLog.Entries[0]);
        // Nothing pushed the ball: it fell straight through, and no collision callbacks came.
        Assert.True(ball.Transform.Position.Y < 1f);
        Assert.Equal(0, ballLog.Count("enter"));
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var zone = f.StaticBox("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        // The crate overlaps the zone from the start and settles near y = 0.25, still inside it.
        var (_, body) = f.DynamicBox("Crate", new Vector3(0, 0.6f, 0), size: 0.5f);

        f.Steps(300);

        Assert.True(body.IsSleeping);
        // The frame number is taken from the log itself, so the check fixes the name and the
        // count: one enter, with no exit and no second enter while the crate sleeps.
        Assert.Equal(["trigger-enter Crate@" + zoneLog.Entries[0].Split('@')[1]], zoneLog.Entries);

        // The new velocity has to wake the crate; at this speed it soon clears the zone, which
        // ends 1.5 units from the centre.
        body.Velocity = new Vector3(20, 0, 0);
        f.Steps(30);
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
    }

    [Fact]
    public void A_trigger_on_a_moving_body_reports_to_the_body_and_adds_no_inertia()
    {
        var f = new PhysicsFixture();
        // The wall's near face is at 2.05 and the sensor reaches to 2.0, so they start apart and
        // meet after about three steps of 0.02.
        f.StaticBox("Wall", new Vector3(2.3f, 0, 0), new Vector3(0.5f, 2, 2));
        var car = f.Scene.CreateObject("Car");
        car.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        // The sensor has no Rigidbody of its own, so its contacts belong to the car's body and
        // must arrive in the car's log.
        var sensor = f.Scene.CreateObject("Sensor", car.Transform);
        var sensorBox = sensor.AddComponent<BoxCollider>();
        sensorBox.Size = new Vector3(4, 0.5f, 0.5f);
        sensorBox.IsTrigger = true;
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDrag = 0;
        var carLog = car.AddComponent<ContactLog>();

        body.AddTorque(new Vector3(0, 0.01f, 0), ForceMode.Impulse);
        body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        // Torque and force only take effect in a step, so the velocities are read after one.
        f.Steps(1);
        // A half-unit cube of unit mass: I = (0.25 + 0.25) / 12. The long trigger would make it far larger.
        Assert.Equal(0.01f / (0.5f / 12f), body.AngularVelocity.Y, 3);
        Assert.Equal(1f, body.Velocity.X, 3);

        f.Steps(20);
        Assert.Equal(1, carLog.Count("trigger-enter"));
        Assert.StartsWith("trigger-enter Wall@", carLog.Entries[0]);
        // The car's solid box gets only to about x = 0.67 and never reaches the wall.
        Assert.Equal(0, carLog.Count("enter"));
    }
}
