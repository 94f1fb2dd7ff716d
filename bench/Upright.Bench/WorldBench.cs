using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace Upright.Bench;

/// <summary>The builder's own work: cloning and placing the rooms (the old chain is removed between invocations).</summary>
[MemoryDiagnoser, InvocationCount(1)]
public class WorldBuildBench
{
    private WorldScene world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new WorldScene();
        world.LimitChain();
    }

    // The end of the frame removes the chain the last build replaced; not part of the build.
    [IterationCleanup]
    public void RemoveOld() => world.Scene.Step(1);

    [Benchmark(Description = "limit-mode chain of 100 rooms (build)")]
    public void LimitChain() => world.World.CreatLimitMap();

    [Benchmark(Description = "regular level 19 (build)")]
    public void RegularLevel()
    {
        GameData.Instance.CurrentLevel = 19;
        world.World.SetupScene();
    }
}

/// <summary>A rebuild as the player meets it: the build, then the frame whose end removes the old chain.</summary>
[MemoryDiagnoser]
public class WorldRebuildBench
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

    [Benchmark(Description = "random level 299 (10 rooms), built and the old one removed")]
    public void RandomLevel() => world.Regular(299);
}

internal static class WorldMeasurements
{
    public static void Register()
    {
        Measurements.Register("world-build", BuildTimes);
        Measurements.Register("world-memory", Memory);
        Measurements.Register("world-restart", RestartFrames);
        Measurements.Register("world-first-restart", FirstRestart);
        Measurements.Register(FirstRestartOnce, FirstRestartInThisProcess);
    }

    /// <summary>
    /// The first limit-mode restart of a fresh process as a player meets it: limit mode has started (one chain
    /// built and drawn a frame), then the bottle crashes and the chain is rebuilt. Each run is a process of its own,
    /// so nothing before it has compiled the code on its path: the bench as `dotnet build` makes it (compiled as it
    /// runs), published with ReadyToRun code (as the packages other than Linux ship the game), and the same code
    /// compiled ahead of time to native code as the Linux package is (bench/NativeBench). Both are published here
    /// on first use.
    /// </summary>
    private static string FirstRestart()
    {
        const int runs = 5;
        var parts = new List<string>();
        var readyToRun = PublishedBench();
        var native = NativeBench.Program();
        (string Name, string? Program, string[] Arguments)[] cases =
        [
            ("built", "dotnet", [Path.Combine(AppContext.BaseDirectory, "Upright.Bench.dll"), "measure", FirstRestartOnce]),
            ("ReadyToRun", readyToRun == null ? null : "dotnet", [readyToRun ?? "", "measure", FirstRestartOnce]),
            ("native", native, ["first-restart"]),
        ];
        foreach (var (name, program, arguments) in cases)
        {
            if (program == null) { parts.Add($"{name}: could not publish"); continue; }
            var first = new double[runs];
            var later = new double[runs];
            for (var i = 0; i < runs; i++)
            {
                var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in arguments) info.ArgumentList.Add(a);
                using var p = Process.Start(info)!;
                _ = p.StandardError.ReadToEndAsync();
                var line = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var figures = line[(line.IndexOf(':') + 1)..].Trim().Split(' ');
                if (p.ExitCode != 0 || figures.Length != 2) return $"{name}: the run failed: {line}";
                first[i] = double.Parse(figures[0], CultureInfo.InvariantCulture);
                later[i] = double.Parse(figures[1], CultureInfo.InvariantCulture);
            }
            parts.Add($"{name}: first {Figures(first)} ms, the next two {Figures(later)} ms");
        }
        return $"100 rooms, {runs} fresh processes each: {string.Join("; ", parts)} (goal: first at most 33 ms as shipped)";
    }

    private const string FirstRestartOnce = "world-first-restart-once";

    private static string FirstRestartInThisProcess() => WorldScene.FirstRestartTimes();

    /// <summary>This bench published with ReadyToRun code, as the packages ship the game; null when that fails.</summary>
    private static string? PublishedBench()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "published-bench");
        var dll = Path.Combine(dir, "Upright.Bench.dll");
        var built = Path.Combine(AppContext.BaseDirectory, "Upright.Bench.dll");
        if (File.Exists(dll) && File.GetLastWriteTimeUtc(dll) >= File.GetLastWriteTimeUtc(built)) return dll;
        var project = Path.Combine(BenchPublish.RepoRoot(), "bench/Upright.Bench/Upright.Bench.csproj");
        return BenchPublish.Run(new[] { "-c", "Release", "--nologo", "-v", "q", "-r", "linux-x64", "--self-contained", "false",
                                  "-p:PublishReadyToRun=true", "-p:UprightAot=false", "-o", dir, project }, dll);
    }

    private static string Figures(double[] values)
    {
        var sorted = values.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"min {sorted[0]:0.0} / median {sorted[sorted.Length / 2]:0.0} / max {sorted[^1]:0.0}");
    }

    /// <summary>
    /// The limit-mode restart frame as the player meets it (the new chain built, then the frame whose end removes
    /// the old one) at 100 and 300 rooms: the first one, and min/median/max over three runs of 30 warm frames.
    /// </summary>
    private static string RestartFrames()
    {
        var parts = new List<string>();
        var medians = new Dictionary<int, double>();
        foreach (var rooms in new[] { 100, 300 })
        {
            var w = new WorldScene();
            var level = AddChainLevel(w, rooms);
            var first = RestartOnce(w, level);
            for (var i = 0; i < 5; i++) RestartOnce(w, level);
            var runMedians = new double[3];
            var all = new List<double>();
            var builds = new List<double>();
            for (var run = 0; run < runMedians.Length; run++)
            {
                var times = new double[30];
                for (var i = 0; i < times.Length; i++)
                {
                    times[i] = RestartOnce(w, level);
                    builds.Add(lastBuildMs);
                }
                Array.Sort(times);
                runMedians[run] = times[times.Length / 2];
                all.AddRange(times);
            }
            var pause = GC.GetTotalPauseDuration();
            var gens = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
            long buildBytes = 0, frameBytes = 0;
            for (var i = 0; i < 10; i++)
            {
                RestartOnce(w, level);
                buildBytes += lastBuildBytes;
                frameBytes += lastFrameBytes;
            }
            var pauseMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds / 10;
            var collections = string.Join(" / ", Enumerable.Range(0, 3).Select(g => ((GC.CollectionCount(g) - gens[g]) / 10.0).ToString("0.0", CultureInfo.InvariantCulture)));
            all.Sort();
            builds.Sort();
            Array.Sort(runMedians);
            medians[rooms] = all[all.Count / 2];
            parts.Add($"{rooms} rooms: first {first:0.0} ms, warm min {all[0]:0.0} / median {all[all.Count / 2]:0.0} / max {all[^1]:0.0} ms " +
                      $"(run medians {runMedians[0]:0.0}, {runMedians[1]:0.0}, {runMedians[2]:0.0}; of it the build: median {builds[builds.Count / 2]:0.0} ms; GC pauses {pauseMs:0.0} ms a restart; " +
                      $"collections of generation 0 / 1 / 2 a restart {collections}; allocated {buildBytes / 10 / 1024.0 / 1024.0:0.00} MiB building, {frameBytes / 10 / 1024.0:0} KiB in the frame)");
        }
        parts.Add($"300 / 100 = {medians[300] / medians[100]:0.00}x (goal: 100 rooms at most 16.7 ms, 300 within 3x)");
        return string.Join("; ", parts);
    }

    /// <summary>A random-level entry of <paramref name="rooms"/> pool rooms drawn as limit mode draws them.</summary>
    private static int AddChainLevel(WorldScene w, int rooms)
    {
        var nums = new int[rooms];
        for (var i = 0; i < nums.Length; i++) nums[i] = w.Scene.Random.Range(WorldControl.LimitFirstIndex, WorldControl.LimitLastIndex + 1);
        w.World.randomLevels.Add(new RandomLevel(nums));
        return w.World.randomLevels.Count - 1;
    }

    private static double lastBuildMs;

    private static long lastBuildBytes, lastFrameBytes;

    private static double RestartOnce(WorldScene w, int level)
    {
        GameData.Instance.CurrentLevel = level;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        w.World.SetupScene();
        lastBuildMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        var built = GC.GetAllocatedBytesForCurrentThread();
        w.Scene.Step(1);
        var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        lastBuildBytes = built - bytes;
        lastFrameBytes = GC.GetAllocatedBytesForCurrentThread() - built;
        return ms;
    }

    /// <summary>Medians of 200 limit-mode builds after 20 to warm up: the build, and the frame that then removes the old chain.</summary>
    private static string BuildTimes()
    {
        var created = Stopwatch.GetTimestamp();
        var w = new WorldScene();
        var createMs = Stopwatch.GetElapsedTime(created).TotalMilliseconds;
        for (var i = 0; i < 20; i++) w.LimitChain();
        var build = new double[200];
        var frame = new double[200];
        for (var i = 0; i < build.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            w.World.CreatLimitMap();
            build[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = Stopwatch.GetTimestamp();
            w.Scene.Step(1);
            frame[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Array.Sort(build);
        Array.Sort(frame);
        var regular = new double[100];
        for (var i = 0; i < regular.Length; i++)
        {
            GameData.Instance.CurrentLevel = i % 20;
            var t = Stopwatch.GetTimestamp();
            w.World.SetupScene();
            regular[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            w.Scene.Step(1);
        }
        Array.Sort(regular);
        return $"limit chain of 100 rooms: build median {build[100]:0.00} ms, 95th {build[190]:0.00} ms (goal: median at most 20 ms); " +
               $"the frame that removes the old chain: median {frame[100]:0.0} ms; regular level build: median {regular[50]:0.00} ms; " +
               $"world created (every room read and checked) in {createMs:0} ms";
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
        // Both figures with a limit chain standing, so that they count the same live rooms.
        w.LimitChain();
        var after1010 = Live();
        var growth = (after1010 - after10) / (double)after10;
        return $"live heap after 10 rebuilds {after10 / 1024.0 / 1024.0:0.00} MiB, after 1,011 {after1010 / 1024.0 / 1024.0:0.00} MiB " +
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
