/*
 * Checks that the physics simulation repeats itself bit for bit. Run builds a fresh scene of
 * falling boxes, a ramp, a ball and a sliding kinematic shelf, steps it, and folds the final poses
 * into one hash through the Mix overloads. One test compares two equal runs, and the other nudges
 * the kick to show that the hash reacts to its input.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Physics;

public class DeterminismTests
{
    [Fact]
    public void Two_identical_runs_end_in_bit_identical_poses()
    {
        var first = Run(300);
        var second = Run(300);
        Assert.Equal(first.hash, second.hash);
        // A scene at rest would give equal hashes without proving anything.
        Assert.True(first.moving, "the scene should have had something moving to compare");
    }

    [Fact]
    public void A_changed_input_changes_the_hash()
    {
        Assert.NotEqual(Run(300).hash, Run(300, kick: 2.0001f).hash);
    }

    private static (ulong hash, bool moving) Run(int steps, float kick = 2f)
    {
        var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox("Ramp", new Vector3(2, 0.2f, 0), new Vector3(2, 0.2f, 2));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            var (_, b) = f.DynamicBox("Box" + i, new Vector3(0.3f * i, 1 + 1.1f * i, 0.1f * i), size: 0.5f);
            bodies.Add(b);
        }
        var (_, ball) = f.Ball("Ball", new Vector3(-2, 3, 0), 0.3f);
        ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        bodies.Add(ball);
        var (shelf, shelfBody) = f.DynamicBox("Shelf", new Vector3(-3, 0.5f, 0), kinematic: true);
        var slider = shelf.AddComponent<SlidingBody>();
        slider.Body = shelfBody;
        slider.Speed = 0.3f;
        bodies.Add(shelfBody);

        var moving = false;
        for (var i = 0; i < steps; i++)
        {
            // The kick comes just before the 51st step, so a run of 50 steps or fewer would ignore
            // it.
            if (i == 50) ball.AddForce(new Vector3(kick, 1, 0), ForceMode.Impulse);
            f.Steps(1);
            moving |= ball.Velocity.Length() > 0.5f;
        }
        var hash = 14695981039346656037UL;
        foreach (var b in bodies)
        {
            // The order of the list is part of the hash, so bodies must be added in the same order
            // in each run.
            Mix(ref hash, b.Transform.Position);
            Mix(ref hash, b.Transform.Rotation);
        }
        return (hash, moving);
    }

    private static void Mix(ref ulong hash, Vector3 v)
    {
        Mix(ref hash, v.X); Mix(ref hash, v.Y); Mix(ref hash, v.Z);
    }

    private static void Mix(ref ulong hash, Quaternion q)
    {
        Mix(ref hash, q.X); Mix(ref hash, q.Y); Mix(ref hash, q.Z); Mix(ref hash, q.W);
    }

    private static void Mix(ref ulong hash, float f)
    {
        // Raw bits are hashed, so even 0f and -0f, which compare as equal, count as different.
        hash ^= BitConverter.SingleToUInt32Bits(f);
        hash *= 1099511628211UL;
    }
}
