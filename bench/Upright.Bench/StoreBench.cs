/*
 * Registers two measurements whose delegates each return one line of text. The first times flushes
 * of a settings store in a temporary folder; the second times whole child processes, a game and a
 * bare window program, and reports their ratio. The second returns a skip message when the display
 * variable or either executable is absent.
 */
using System.Diagnostics;

namespace Upright.Bench;

internal static class StoreMeasurements
{
    public static void Register()
    {
        Measurements.Register("store-flush", () =>
        {
            var dir = Path.Combine(Path.GetTempPath(), "upright-bench-store-" + Environment.ProcessId);
            Directory.CreateDirectory(dir);
            try
            {
                var store = new FileSettingsStore(dir);
                // Only the last character changes, cycling a to z, so the value stays 4096
                // characters long and differs from the one before it, even when z wraps to a.
                var profile = new string('x', 4096);
                const int runs = 300;
                var times = new double[runs];
                for (var i = 0; i < runs; i++)
                {
                    // A changed value each time, so every flush really writes.
                    store.SetString("GameData_save_v001", profile[..^1] + (char)('a' + i % 26));
                    // Started after SetString, so the figure covers the flush alone.
                    var sw = Stopwatch.StartNew();
                    store.Flush();
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                // The percentiles are read by index: of 300 sorted times, 150 is the median and
                // 297 the p99, the third largest.
                Array.Sort(times);
                return $"4 KB profile flush: median {times[runs / 2]:F3} ms, p99 {times[(int)(runs * 0.99)]:F3} ms ({runs} flushes, fsync included)";
            }
            finally { Directory.Delete(dir, true); }
        });

        Measurements.Register("startup", () =>
        {
            // Whole programs, so the figure includes the runtime's own start; needs a display.
            if (Environment.GetEnvironmentVariable("DISPLAY") is null) return "skipped: no DISPLAY";
            var root = FindRepoRoot();
            var game = Path.Combine(root, "src/Upright/bin/Release/net10.0/upright");
            var bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/BareWindow");
            if (!File.Exists(game) || !File.Exists(bare))
                return "skipped: build first: `dotnet build -c Release src/Upright` and `dotnet build -c Release bench/BareWindow`";
            var dataDir = Path.Combine(Path.GetTempPath(), "upright-bench-start-" + Environment.ProcessId);
            var g = Median(() => TimeToExit(game, $"--frames 1 --windowed --data-dir {dataDir}"));
            var b = Median(() => TimeToExit(bare, ""));
            return $"to first drawn frame and exit: game {g:F0} ms, bare Raylib-cs {b:F0} ms, ratio {g / b:F2}";
        });
    }

    private static double Median(Func<double> run)
    {
        // The sort pulls each run once, one after another, so the five processes never overlap;
        // index 2 is the median.
        var t = Enumerable.Range(0, 5).Select(_ => run()).OrderBy(x => x).ToArray();
        return t[t.Length / 2];
    }

    private static double TimeToExit(string exe, string args)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Reading to the end before waiting keeps the child from blocking on a full output pipe.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the program's folder until a parent holds the solution file; past the root,
        // the current directory serves instead.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
