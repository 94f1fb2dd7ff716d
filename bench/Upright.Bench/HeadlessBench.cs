using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Upright.Bench;

/// <summary>
/// How many times faster than real time the headless host plays a level: counting only the frames (in-process, the
/// level already built), and as a whole process from launch to exit. Level 0 and a long random level, each with
/// its committed winning script.
/// </summary>
internal static class HeadlessMeasurements
{
    private static readonly int[] Levels = [0, 292];
    private const int Runs = 3;

    public static void Register() => Measurements.Register("headless", Speed);

    private static string Speed()
    {
        var root = BenchPublish.RepoRoot();
        var parts = new List<string>();
        foreach (var level in Levels)
        {
            var script = InputScript.Load(ScriptFile(root, level));
            // One replay to compile the code on the path, as a long session would have.
            LevelRunner.Replay(level, script);
            var frames = new double[Runs];
            var cpu = new double[Runs];
            double seconds = 0;
            for (var i = 0; i < Runs; i++) (frames[i], cpu[i], seconds) = FramesOnly(level, script);
            parts.Add($"level {level} ({seconds:0.0} s of play): frames {Figures(frames)} (per processor second {Figures(cpu)}); process {Process(root, level)}");
        }
        return string.Join("; ", parts) + " (goal: frames at least 300x, process at least 100x for a 60 s level)";
    }

    /// <summary>
    /// Game seconds per wall second over the frames after the first (which builds the level), and per second of
    /// processor time, which a busy machine disturbs less.
    /// </summary>
    private static (double Wall, double Cpu, double Seconds) FramesOnly(int level, InputScript script)
    {
        long started = 0;
        var cpuStarted = TimeSpan.Zero;
        var counted = 0;
        var outcome = LevelRunner.Replay(level, script, afterFrame: _ =>
        {
            if (started != 0) { counted++; return; }
            started = Stopwatch.GetTimestamp();
            cpuStarted = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        });
        var wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuStarted).TotalSeconds;
        if (!outcome.Won) throw new InvalidOperationException($"level {level}: the committed script does not win ({outcome})");
        var played = counted / (double)HeadlessHost.FramesPerSecond;
        return (played / wall, played / cpu, outcome.Seconds);
    }

    /// <summary>
    /// The whole process, from launch to exit, as `dotnet build` makes the game, as players get it (compiled ahead
    /// of time like the Linux package) and published with ReadyToRun code like the other packages (both published
    /// here on first use): game seconds per wall second and per processor second, and the wall time to the first frame.
    /// </summary>
    private static string Process(string root, int level)
    {
        var built = Path.Combine(root, "src/Upright/bin/Release/net10.0/upright");
        if (!File.Exists(built)) return "skipped: build first: `dotnet build -c Release src/Upright`";
        var script = ScriptFile(root, level);
        // Played to the win and a moment beyond, as the frame count plays it.
        var gameSeconds = Math.Ceiling(LevelRunner.Replay(level, InputScript.Load(script)).Seconds) + 1;
        var parts = new List<string> { $"built {ProcessRuns(built, level, script, gameSeconds)}" };
        foreach (var (name, game) in new[] { ("native", Published(root, native: true)), ("ReadyToRun", Published(root, native: false)) })
            parts.Add(game == null ? $"{name}: could not publish" : $"{name} {ProcessRuns(game, level, script, gameSeconds)}");
        return string.Join("; ", parts);
    }

    private static string ProcessRuns(string game, int level, string script, double gameSeconds)
    {
        var ratios = new double[Runs];
        var cpu = new double[Runs];
        var firstFrame = new double[Runs];
        for (var i = 0; i < Runs + 1; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), $"upright-bench-headless-{Environment.ProcessId}-{i}");
            try
            {
                WriteProfile(data, level);
                var childCpu = ChildrenCpuSeconds();
                var started = Stopwatch.GetTimestamp();
                var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
                info.Environment[FirstFrameMark.Variable] = "1";
                foreach (var a in new[] { "--headless", "--no-native-layer", "--seed", "1", "--script", script, "--data-dir", data,
                                          "--seconds", gameSeconds.ToString(CultureInfo.InvariantCulture) })
                    info.ArgumentList.Add(a);
                using var p = System.Diagnostics.Process.Start(info)!;
                _ = p.StandardError.ReadToEndAsync();
                long? mark = null;
                while (p.StandardOutput.ReadLine() is { } line)
                    if (mark == null && line.StartsWith(FirstFrameMark.Line + " ", StringComparison.Ordinal))
                        mark = long.Parse(line[(FirstFrameMark.Line.Length + 1)..], CultureInfo.InvariantCulture);
                p.WaitForExit();
                var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
                if (p.ExitCode != 0) return $"failed: the game exited with {p.ExitCode}";
                // The first launch warms the disk cache; it is not counted.
                if (i > 0)
                {
                    ratios[i - 1] = gameSeconds / elapsed;
                    cpu[i - 1] = gameSeconds / (ChildrenCpuSeconds() - childCpu);
                    firstFrame[i - 1] = mark is { } m ? Stopwatch.GetElapsedTime(started, m).TotalSeconds : double.NaN;
                }
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, true);
            }
        }
        var ff = firstFrame.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{Figures(ratios)} (per processor second {Figures(cpu)}; first frame after {ff[0]:0.00} / {ff[ff.Length / 2]:0.00} / {ff[^1]:0.00} s)");
    }

    /// <summary>
    /// The game published as tools/package.sh builds the packages, once per build of the game: native, as the Linux
    /// package (compiled ahead of time), or else as the other platforms' (self-contained, the framework trimmed,
    /// ReadyToRun code); null when that fails.
    /// </summary>
    private static string? Published(string root, bool native)
    {
        var name = native ? "published-game-native" : "published-game";
        var dir = Path.Combine(AppContext.BaseDirectory, name);
        var game = Path.Combine(dir, "upright");
        if (File.Exists(game) && File.GetLastWriteTimeUtc(game) >= File.GetLastWriteTimeUtc(Path.Combine(root, "src/Upright/bin/Release/net10.0/upright.dll")))
            return game;
        string[] flags = native
            ? ["-p:StripSymbols=true"]
            : ["-p:UprightAot=false", "-p:PublishTrimmed=true", "-p:TrimMode=partial", "-p:SuppressTrimAnalysisWarnings=true"];
        return BenchPublish.Run(new[] { "-c", "Release", "--nologo", "-v", "q", "-r", "linux-x64", "--self-contained", "true", "-p:DebugType=none" }
                     .Concat(flags)
                     .Concat(["--artifacts-path", Path.Combine(AppContext.BaseDirectory, name + "-build"), "-o", dir, Path.Combine(root, "src/Upright/Upright.csproj")]), game);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public unsafe fixed long Rest[14];
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetUsage(int who, out Usage usage);

    /// <summary>Processor time of the finished child processes so far (the runtime reaps them as they end).</summary>
    private static double ChildrenCpuSeconds()
    {
        const int children = -1;
        if (GetUsage(children, out var u) != 0) return double.NaN;
        return u.UserSeconds + u.SystemSeconds + (u.UserMicros + u.SystemMicros) / 1e6;
    }

    private static void WriteProfile(string dir, int level)
    {
        var store = new FileSettingsStore(dir);
        var previous = GameData.Store;
        GameData.UseStore(store);
        try
        {
            GameData.Reset();
            GameData.Instance.CurrentLevel = level;
            GameData.Instance.Save();
            store.Flush();
        }
        finally
        {
            GameData.UseStore(previous);
            GameData.Reset();
        }
    }

    private static string Figures(double[] ratios)
    {
        var sorted = ratios.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"min {sorted[0]:0}x / median {sorted[sorted.Length / 2]:0}x / max {sorted[^1]:0}x");
    }

    private static string ScriptFile(string root, int level) => Path.Combine(root, "tests", "levels", "wins", $"level-{level:000}.txt");
}
