using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Upright.Bench;

/// <summary>
/// The bottle hopping along the tuning room's 20 tables, headless as tests and the level checker run it:
/// 60 frames a second on a virtual clock, a kick once the bottle has stood for a fifth of a second.
/// </summary>
internal sealed class BottleHops
{
    public const float FrameTime = 1f / 60f;
    public const int Tables = 20;
    private const int StandFrames = 12;

    public readonly Scene Scene;
    public readonly BottleControl Bottle;
    private int standing;

    public BottleHops()
    {
        GameData.UseStore(new MemorySettingsStore());
        GameData.Reset();
        var services = new SceneServices
        {
            Clock = new VirtualClock(),
            Random = new GameRandom(3),
            Resources = FolderResources.BesideProgram(),
            Audio = new SilentAudio(),
        };
        Scene = new Scene(services);
        var loader = new TemplateLoader(services.Resources, new ComponentRegistry(typeof(Component).Assembly, typeof(BottleControl).Assembly));
        var room = TuningRoom.Create(Scene, loader);
        Bottle = room.Transform.Find("Bottle")!.GameObject.GetComponent<BottleControl>()!;
        Scene.Step(1, FrameTime);
    }

    public int Landings { get; private set; }

    /// <summary>One frame of the run: kicks when the bottle has stood long enough, back to the first table after the last.</summary>
    public void Frame()
    {
        if (Bottle.IsInAir) standing = 0;
        else if (++standing >= StandFrames)
        {
            standing = 0;
            if (Bottle.CurrentState == BottleControl.State.Died || Bottle.Transform.Position.X > Tables * 2.24f - 1f)
                Bottle.SpawnAtPosition(new System.Numerics.Vector3(0, 1, 0));
            else Bottle.Kick();
        }
        var wasInAir = Bottle.IsInAir;
        Scene.Step(1, FrameTime);
        if (wasInAir && !Bottle.IsInAir) Landings++;
    }

    /// <summary>Runs until the bottle has stood on every table once more.</summary>
    public int HopAlong()
    {
        var frames = 0;
        var target = Landings + Tables;
        while (Landings < target)
        {
            Frame();
            if (++frames > Tables * 600) throw new InvalidOperationException($"the bottle stopped hopping at x = {Bottle.Transform.Position.X}");
        }
        return frames;
    }
}

[MemoryDiagnoser]
public class BottleBench
{
    private BottleHops hops = null!;

    [GlobalSetup]
    public void Setup() => hops = new BottleHops();

    [Benchmark(Description = "bottle hops along 20 tables (headless)")]
    public int HopAlong() => hops.HopAlong();
}

internal static class BottleMeasurements
{
    public static void Register()
    {
        Measurements.Register("bottle-hops", () =>
        {
            // Each kick and landing logs a few lines; a console would measure the terminal, not the game.
            using var quiet = Log.Redirect(new MemoryLogSink());
            var hops = new BottleHops();
            hops.HopAlong();
            const int rounds = 10;
            var watch = Stopwatch.StartNew();
            var frames = 0;
            for (var i = 0; i < rounds; i++) frames += hops.HopAlong();
            watch.Stop();
            var gameSeconds = frames * BottleHops.FrameTime;
            var speed = gameSeconds / watch.Elapsed.TotalSeconds;
            var died = hops.Bottle.CurrentState == BottleControl.State.Died ? ", ended dead" : "";
            return $"{speed:F0}× real time ({gameSeconds:F1} game seconds of {rounds * BottleHops.Tables} hops in {watch.Elapsed.TotalMilliseconds:F0} ms{died})";
        });

        Measurements.Register("bottle-flight-alloc", () =>
        {
            using var quiet = Log.Redirect(new MemoryLogSink());
            var hops = new BottleHops();
            hops.HopAlong();
            long bytes = 0;
            var steps = 0;
            for (var hop = 0; hop < 40; hop++)
            {
                while (!hops.Bottle.IsInAir) hops.Frame();
                // The kick's frame logs and the landing's frame logs: measure the flight between them.
                for (var i = 0; i < 3; i++) hops.Frame();
                var time = hops.Scene.Time;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var fixedBefore = time.FixedTime;
                for (var i = 0; i < 36 && hops.Bottle.IsInAir; i++) hops.Frame();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                steps += (int)MathF.Round((time.FixedTime - fixedBefore) / time.FixedDeltaTime);
                while (hops.Bottle.IsInAir) hops.Frame();
            }
            return $"{bytes / (double)steps:F1} bytes allocated per physics step in flight ({steps} steps, whole frames counted)";
        });
    }
}
