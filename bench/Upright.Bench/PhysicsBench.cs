/*
 * Compares a physics step taken through Scene, BoxCollider and Rigidbody with the same step on a
 * plain Jitter2 World. Wrapped and Bare take positions, sizes, kicks and the shelf's path from the
 * same static functions of index and step, so both get equal input and every run repeats it. Each
 * keeps its own step counter, which decides when bodies are thrown and where the shelf goes.
 * PhysicsBench times blocks of 100 steps, while the physics-step measurement alternates longer
 * rounds and also reports allocations and awake bodies.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Upright.Bench;

/// <summary>
/// A room's worth of physics: 200 static boxes (floor tiles and shelves), 10 dynamic boxes that are
/// thrown up every 50 steps so they stay awake and keep making and breaking contacts, and one kinematic
/// shelf sliding back and forth. Built twice: through our components, and on a bare Jitter2 world.
/// </summary>
internal static class PhysicsScenes
{
    /// <summary>
    /// The shelf's path and the bare world's damping are derived from this too, so both worlds must
    /// step by this same value.
    /// </summary>
    public const float Dt = 0.02f;
    public const int StaticCount = 200;
    public const int DynamicCount = 10;

    /// <summary>
    /// Indices 0 to 149 are floor tiles, 15 along X and 10 along Z; a tile is 0.2 high and centred
    /// at -0.1, so the floor's top is at 0. The other 50 form five rows of ten, each 0.7 above the
    /// last, through integer division: i = 163 gives (-2, 2.2, 6).
    /// </summary>
    private static Vector3 StaticPosition(int i) =>
        i < 150 ? new Vector3(i % 15 - 7f, -0.1f, i / 15 - 5f) : new Vector3((i - 150) % 10 - 5f, 1.5f + (i - 150) / 10 * 0.7f, 6f);

    /// <summary>
    /// The split at 150 must match the one in StaticPosition, or tiles and shelves get each other's
    /// size.
    /// </summary>
    private static Vector3 StaticSize(int i) => i < 150 ? new Vector3(1f, 0.2f, 1f) : new Vector3(0.9f, 0.1f, 0.4f);
    /// <summary>
    /// Integer division puts bodies 0 to 4 at height 1 and 5 to 9 at height 2, while i % 3 spreads
    /// them over Z at -0.7, 0 and 0.7.
    /// </summary>
    private static Vector3 DynamicStart(int i) => new(i % 5 - 2f, 1f + i / 5, (i % 3) * 0.7f - 0.7f);
    /// <summary>
    /// The sideways direction shifts with each throw. At step 100, body 4 gets ((2 + 4) % 3 - 1) *
    /// 0.7 = -0.7 along X and 4 + 1 = 5 upwards.
    /// </summary>
    private static Vector3 Kick(int step, int i) => new(((step / 50 + i) % 3 - 1) * 0.7f, 4f + i % 3, 0.3f);
    /// <summary>
    /// X swings between -2 and 2, and a full swing takes 2π / 0.02, about 314 steps.
    /// </summary>
    private static Vector3 ShelfAt(int step) => new(MathF.Sin(step * Dt) * 2f, 0.6f, -3f);

    public sealed class Wrapped
    {
        public readonly Scene Scene = new();
        private readonly List<Rigidbody> bodies = [];
        private readonly Rigidbody shelf;
        private int step;

        public Wrapped()
        {
            for (var i = 0; i < StaticCount; i++)
            {
                var go = Scene.CreateObject("Static" + i);
                go.Transform.Position = StaticPosition(i);
                go.AddComponent<BoxCollider>().Size = StaticSize(i);
            }
            for (var i = 0; i < DynamicCount; i++)
            {
                var go = Scene.CreateObject("Body" + i);
                go.Transform.Position = DynamicStart(i);
                go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
                go.AddComponent<ContactCounter>();
                bodies.Add(go.AddComponent<Rigidbody>());
            }
            var s = Scene.CreateObject("Shelf");
            s.Transform.Position = ShelfAt(0);
            s.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 1f);
            shelf = s.AddComponent<Rigidbody>();
            shelf.IsKinematic = true;
        }

        public void Step()
        {
            // Step 0 throws as well, so the bodies are moving from the first step. VelocityChange
            // matches the plain addition to Velocity in Bare.Step.
            if (step % 50 == 0)
                for (var i = 0; i < bodies.Count; i++) bodies[i].AddForce(Kick(step, i), ForceMode.VelocityChange);
            // The target is where the shelf should be when this step ends, hence step + 1; the
            // constructor placed it at ShelfAt(0).
            shelf.MovePosition(ShelfAt(step + 1));
            Scene.Physics.Step(Dt);
            // Dispatching belongs to the timed work here, so the wrapped figure includes the
            // contact callbacks, which the bare world does not have.
            Scene.Physics.DispatchCallbacks();
            step++;
        }

        public int Awake()
        {
            var n = 0;
            // Sleeping bodies make a step cheaper, so this count shows whether the two worlds were
            // equally busy when their times are compared.
            foreach (var b in bodies) if (!b.IsSleeping) n++;
            return n;
        }
    }

    public sealed class Bare
    {
        public readonly World World = new() { SolveMode = SolveMode.Deterministic };
        private readonly List<RigidBody> bodies = [];
        private readonly RigidBody shelf;
        private int step;

        public Bare()
        {
            for (var i = 0; i < StaticCount; i++)
            {
                var b = World.CreateRigidBody();
                var size = StaticSize(i);
                b.AddShape(new BoxShape(size.X, size.Y, size.Z));
                b.Position = StaticPosition(i);
                b.MotionType = MotionType.Static;
                b.Friction = 0.6f;
            }
            for (var i = 0; i < DynamicCount; i++)
            {
                var b = World.CreateRigidBody();
                b.AddShape(new BoxShape(0.4f));
                b.Position = DynamicStart(i);
                // This has to follow AddShape, because adding a shape works out the mass from the
                // shape again and would replace the 1 set here.
                b.SetMassInertia(1f);
                // The material and damping our components give by default, so both do the same work.
                b.Friction = 0.6f;
                // Linear damping is zero. The angular part is 0.001 / 1.001, about 0.000999, the
                // fraction lost when spin is divided by 1 + 0.05 * Dt once a step.
                b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
                bodies.Add(b);
            }
            shelf = World.CreateRigidBody();
            shelf.AddShape(new BoxShape(2f, 0.2f, 1f));
            shelf.Position = ShelfAt(0);
            shelf.MotionType = MotionType.Kinematic;
            shelf.Friction = 0.6f;
        }

        public void Step()
        {
            if (step % 50 == 0)
                for (var i = 0; i < bodies.Count; i++) bodies[i].Velocity += (JVector)Kick(step, i);
            // This velocity covers the way to the next point in exactly one step, so contacts feel
            // the shelf moving instead of jumping.
            shelf.Velocity = (ShelfAt(step + 1) - (Vector3)shelf.Position) / Dt;
            // Passing false keeps the step on the calling thread.
            World.Step(Dt, false);
            // Setting the exact point removes the rounding of the integration, so errors do not
            // add up over thousands of steps. The velocity is worked out afresh on the next call.
            shelf.Position = ShelfAt(step + 1);
            shelf.Velocity = JVector.Zero;
            step++;
        }

        public int Awake()
        {
            var n = 0;
            foreach (var b in bodies) if (b.IsActive) n++;
            return n;
        }
    }

    /// <summary>Listens to contacts so the bench pays for dispatching them.</summary>
    private sealed class ContactCounter : Component
    {
        public int Count;
        protected internal override void OnCollisionEnter(Collision collision) => Count++;
        protected internal override void OnCollisionExit(Collision collision) => Count++;
    }
}

[MemoryDiagnoser]
public class PhysicsBench
{
    private PhysicsScenes.Wrapped wrapped = null!;
    private PhysicsScenes.Bare bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        wrapped = new PhysicsScenes.Wrapped();
        bare = new PhysicsScenes.Bare();
        // Both worlds go through the throws at steps 0, 50, 100 and 150 before anything is timed.
        for (var i = 0; i < 200; i++) { wrapped.Step(); bare.Step(); }
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2, 100 steps")]
    public void BareSteps()
    {
        // The world carries on from the previous call. As 100 is a multiple of 50, each call
        // contains exactly two throws and the calls stay comparable.
        for (var i = 0; i < 100; i++) bare.Step();
    }

    [Benchmark(Description = "our world, 100 steps")]
    public void WrappedSteps()
    {
        for (var i = 0; i < 100; i++) wrapped.Step();
    }
}

internal static class PhysicsMeasurements
{
    public static void Register()
    {
        Measurements.Register("physics-step", () =>
        {
            // The warm-up and the rounds are multiples of 50, so each round holds 40 throws and
            // ends just before the next, which is when Awake is read. An odd number of rounds
            // gives a true middle value.
            const int warm = 1000, rounds = 15, perRound = 2000;
            var wrapped = new PhysicsScenes.Wrapped();
            var bare = new PhysicsScenes.Bare();
            for (var i = 0; i < warm; i++) { wrapped.Step(); bare.Step(); }

            // Alternating rounds, median of each, so drift in the machine hits both alike.
            var bareTimes = new double[rounds];
            var wrappedTimes = new double[rounds];
            long bareAwake = 0, wrappedAwake = 0, bytes = 0;
            var sw = new Stopwatch();
            for (var r = 0; r < rounds; r++)
            {
                sw.Restart();
                for (var i = 0; i < perRound; i++) bare.Step();
                bareTimes[r] = sw.Elapsed.TotalMicroseconds / perRound;
                bareAwake += bare.Awake();

                // Allocations are counted for the wrapped world only, and the counter is read
                // before the stopwatch restarts.
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (var i = 0; i < perRound; i++) wrapped.Step();
                wrappedTimes[r] = sw.Elapsed.TotalMicroseconds / perRound;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                wrappedAwake += wrapped.Awake();
            }
            Array.Sort(bareTimes);
            Array.Sort(wrappedTimes);
            // With 15 sorted rounds this is index 7, so a few disturbed rounds do not move the
            // result.
            var bareUs = bareTimes[rounds / 2];
            var wrappedUs = wrappedTimes[rounds / 2];
            var perStep = bytes / (double)(rounds * perRound);
            return $"{wrappedUs:F1} µs a step through our world vs {bareUs:F1} µs bare Jitter2 (ratio {wrappedUs / bareUs:F2}, medians of {rounds} rounds); " +
                   $"{perStep:F1} bytes allocated per step; bodies awake at round ends {wrappedAwake / (double)rounds:F1} vs {bareAwake / (double)rounds:F1} " +
                   $"({PhysicsScenes.StaticCount} static boxes, {PhysicsScenes.DynamicCount} thrown bodies, 1 sliding shelf)";
        });
    }
}
