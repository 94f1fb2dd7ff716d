using System.Diagnostics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Upright.Engine;
using Upright.Game;

namespace Upright.Bench;

/// <summary>The shipped world builder in a scene of its own, with the shipped rooms and random level list.</summary>
internal sealed class WorldScene
{
    public readonly Scene Scene;
    public readonly WorldControl World;

    public WorldScene()
    {
        GameData.UseStore(new MemorySettingsStore());
        GameData.Reset();
        var services = new SceneServices
        {
            Clock = new VirtualClock(),
            Random = new GameRandom(5),
            Resources = FolderResources.BesideProgram(),
            Audio = new SilentAudio(),
        };
        Scene = new Scene(services);
        var loader = new TemplateLoader(services.Resources, new ComponentRegistry(typeof(Component).Assembly, typeof(WorldControl).Assembly));
        World = Scene.Instantiate(loader.LoadTemplate("world/world.json")).GetComponent<WorldControl>()!;
        Scene.Step(1);
    }

    /// <summary>A limit-mode chain, then the frame that removes the chain it replaced.</summary>
    public void LimitChain()
    {
        World.CreatLimitMap();
        Scene.Step(1);
    }

    public void Regular(int level)
    {
        GameData.Instance.CurrentLevel = level;
        World.SetupScene();
        Scene.Step(1);
    }
}

[MemoryDiagnoser]
public class WorldBench
{
    private WorldScene world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new WorldScene();
        world.LimitChain();
    }

    [Benchmark(Description = "limit-mode chain of 100 rooms, built and the old one removed")]
    public void LimitChain() => world.LimitChain();

    [Benchmark(Description = "regular level 19, built and the old one removed")]
    public void RegularLevel() => world.Regular(19);

    [Benchmark(Description = "random level 299 (10 rooms), built and the old one removed")]
    public void RandomLevel() => world.Regular(299);
}

internal static class WorldMeasurements
{
    // The bench's list of measurements belongs to its entry point; the world's registers itself when the assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Measurements.Register("world-build", BuildTimes);
        Measurements.Register("world-memory", Memory);
    }

    /// <summary>Median and worst of 200 limit-mode builds, after 20 to warm up.</summary>
    private static string BuildTimes()
    {
        var created = Stopwatch.GetTimestamp();
        var w = new WorldScene();
        var createMs = Stopwatch.GetElapsedTime(created).TotalMilliseconds;
        for (var i = 0; i < 20; i++) w.LimitChain();
        var times = new double[200];
        for (var i = 0; i < times.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            w.LimitChain();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(times);
        var regular = new double[100];
        for (var i = 0; i < regular.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            w.Regular(i % 20);
            regular[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(regular);
        return $"limit chain of 100 rooms: median {times[100]:0.00} ms, 95th {times[190]:0.00} ms (goal: median at most 20 ms); " +
               $"regular level: median {regular[50]:0.00} ms; world created (all rooms read and checked) in {createMs:0} ms";
    }

    /// <summary>Live memory after 10 rebuilds and after 1,000 more: the world must let go of every old chain.</summary>
    private static string Memory()
    {
        var w = new WorldScene();
        for (var i = 0; i < 10; i++) w.LimitChain();
        var after10 = Live();
        for (var i = 0; i < 1000; i++)
        {
            if (i % 3 == 0) w.Regular(i % 300);
            else w.LimitChain();
        }
        var after1010 = Live();
        var growth = (after1010 - after10) / (double)after10;
        return $"live heap after 10 rebuilds {after10 / 1024.0 / 1024.0:0.0} MiB, after 1,010 {after1010 / 1024.0 / 1024.0:0.0} MiB " +
               $"({growth * 100:+0.0;-0.0} %; goal: flat)";
    }

    private static long Live()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
