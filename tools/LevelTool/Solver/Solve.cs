using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Upright.Tools.LevelTool;

/// <summary>
/// Solves (or replays) a list of levels, one worker process per level because the game keeps its state in
/// statics, and prints the table: level, rooms, taps, game seconds to win.
/// </summary>
internal static class Solve
{
    public const int LastLevel = 299;

    /// <summary>
    /// How long the search that keeps every move below the HUD may take before the level is solved without that
    /// rule. Long chains need the room: most of their dead ends are only passed by trying a place's moves again
    /// from launch, and those tries are allowed one in thirty replays.
    /// </summary>
    public const int InViewReplays = 2000;

    public static int Run(bool replay, string? levelList, int jobs, string wins, string resources, bool worker, int seed = 1, bool inViewOnly = false, int search = InViewReplays)
    {
        List<int> levels;
        try { levels = ParseLevels(levelList ?? $"0-{LastLevel}"); }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"LevelTool: --levels: {e.Message}");
            return 2;
        }
        if (search < 1)
        {
            Console.Error.WriteLine("LevelTool: --search wants a number of replays of 1 or more");
            return 2;
        }
        if (worker) return RunWorker(replay, levels, wins, seed, inViewOnly, search);

        var results = new Dictionary<int, string[]>();
        var gate = new object();
        var watch = Stopwatch.StartNew();
        // One level at a time to each worker, the later (longer) levels first: the default chunks leave the last
        // long levels queued behind one another.
        Parallel.ForEach(Partitioner.Create(levels.OrderDescending(), EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = jobs }, level =>
        {
            // First with every move kept below the HUD; only a level that cannot be won so is solved again with
            // moves that take the bottle's top behind it (the table's top column names those). Each in a process
            // of its own: a search leaves the game's statics as it found them only at the process's end.
            var line = RunChild(replay, level, wins, seed, search, inViewOnly: !replay);
            if (!replay && line[0] != "RESULT") line = RunChild(replay, level, wins, seed, search, inViewOnly: false);
            lock (gate)
            {
                results[level] = line;
                Console.Error.WriteLine($"  {(line[0] == "RESULT" ? "won " : "FAIL")} level {level,3} ({results.Count}/{levels.Count}, {watch.Elapsed.TotalSeconds:0} s)");
            }
        });

        Console.WriteLine($"seed {seed}");
        Console.WriteLine(replay ? "level  rooms  taps  seconds  top  (replayed)" : "level  rooms  taps  seconds  replays  trials  top");
        var failed = 0;
        foreach (var level in levels)
        {
            var r = results[level];
            if (r[0] != "RESULT")
            {
                failed++;
                Console.WriteLine($"{level,5}  FAILED {string.Join(' ', r.Skip(2))}");
                continue;
            }
            Console.WriteLine(replay
                ? $"{level,5}  {r[2],5}  {r[3],4}  {r[4],7}  {r[5],4}"
                : $"{level,5}  {r[2],5}  {r[3],4}  {r[4],7}  {r[5],7}  {r[6],6}  {r[7],4}");
        }
        Console.WriteLine($"{levels.Count - failed} of {levels.Count} levels won; {watch.Elapsed.TotalSeconds:0} s");
        // The camera follows x only: a winning run whose bottle climbs behind the HUD's level bar is the rooms' fault.
        var behind = levels.Where(l => results[l][0] == "RESULT"
            && float.Parse(results[l][replay ? 5 : 7], CultureInfo.InvariantCulture) < LevelRunner.HudBand).ToList();
        Console.WriteLine(behind.Count == 0 ? "every won level keeps the bottle below the HUD"
            : $"{behind.Count} won level(s) take the bottle's top behind the HUD: {string.Join(",", behind)}");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Every pair of the rooms limit mode draws, one after the other: each must lead into the next, since limit
    /// mode puts any of them after any other. Prints the pairs it cannot win.
    /// </summary>
    public static int Pairs(int jobs)
    {
        var pairs = new List<(int, int)>();
        for (var a = WorldControl.LimitFirstIndex; a <= WorldControl.LimitLastIndex; a++)
            for (var b = WorldControl.LimitFirstIndex; b <= WorldControl.LimitLastIndex; b++)
                pairs.Add((a, b));
        var failed = new List<string>();
        var gate = new object();
        var done = 0;
        Parallel.ForEach(Partitioner.Create(pairs, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = jobs }, pair =>
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(Solve).Assembly.Location, "rooms", $"{pair.Item1},{pair.Item2}", "--quiet" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            var last = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            p.WaitForExit();
            lock (gate)
            {
                done++;
                if (!last.StartsWith("won", StringComparison.Ordinal)) failed.Add($"{pair.Item1},{pair.Item2}: {last}");
                if (done % 50 == 0) Console.Error.WriteLine($"  {done}/{pairs.Count} pairs, {failed.Count} not won");
            }
        });
        foreach (var f in failed.Order()) Console.WriteLine(f);
        Console.WriteLine($"{pairs.Count - failed.Count} of {pairs.Count} pairs won");
        return failed.Count == 0 ? 0 : 1;
    }

    private static string[] RunChild(bool replay, int level, string wins, int seed, int search, bool inViewOnly)
    {
        var self = typeof(Solve).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { self, replay ? "replay" : "solve", "--worker", "--levels", level.ToString(CultureInfo.InvariantCulture), "--wins", wins, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--search", search.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (inViewOnly) psi.ArgumentList.Add("--in-view-only");
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("RESULT", StringComparison.Ordinal) || l.StartsWith("FAIL", StringComparison.Ordinal));
        return line?.Split('\t') ?? ["FAIL", level.ToString(CultureInfo.InvariantCulture), "worker exited with", p.ExitCode.ToString(CultureInfo.InvariantCulture), errors.Result.Split('\n').FirstOrDefault() ?? ""];
    }

    private static int RunWorker(bool replay, List<int> levels, string wins, int seed, bool inViewOnly, int search)
    {
        Directory.CreateDirectory(wins);
        var failed = 0;
        foreach (var level in levels)
        {
            var file = ScriptFile(wins, level);
            if (replay)
            {
                if (!File.Exists(file))
                {
                    Console.WriteLine($"FAIL\t{level}\tno script {Path.GetFileName(file)}");
                    failed++;
                    continue;
                }
                var script = InputScript.Load(file);
                var top = 1f;
                var outcome = LevelRunner.Replay(level, script, seed, afterFrame: r =>
                {
                    r.TrackView();
                    top = MathF.Min(top, r.HighestOnScreen);
                });
                var rooms = Rooms(level);
                if (outcome.Won) Console.WriteLine($"RESULT\t{level}\t{rooms}\t{script.Events.Count}\t{outcome.Seconds.ToString("0.00", CultureInfo.InvariantCulture)}\t{top.ToString("0.00", CultureInfo.InvariantCulture)}");
                else
                {
                    failed++;
                    Console.WriteLine($"FAIL\t{level}\t{(outcome.Crashed ? "crashed" : "did not finish")} at {outcome.Seconds:0.00} s");
                }
                continue;
            }
            var trace = Environment.GetEnvironmentVariable("LEVELTOOL_TRACE") != null ? Console.Out : null;
            var solver = inViewOnly
                ? new LevelSolver(level, trace, seed: seed, inViewOnly: true, maxReplays: search, maxExactNodes: Math.Max(10, search / 30))
                : new LevelSolver(level, trace, seed: seed);
            var solution = solver.Solve();
            var (replays, trials) = (solver.Replays, solver.Trials);
            if (solution == null)
            {
                failed++;
                Console.WriteLine($"FAIL\t{level}\tno winning taps found\t{solver.Furthest}; {replays} replays, {trials} trials");
                continue;
            }
            File.WriteAllText(file, solution.Script);
            Console.WriteLine($"RESULT\t{level}\t{solution.Rooms}\t{solution.Taps}\t{solution.Seconds.ToString("0.00", CultureInfo.InvariantCulture)}\t{replays}\t{trials}\t{solver.HighestOnScreen.ToString("0.00", CultureInfo.InvariantCulture)}");
        }
        return failed == 0 ? 0 : 1;
    }

    private static int Rooms(int level)
    {
        using var runner = LevelRunner.Start(level);
        runner.Frames(2);
        return runner.World.Rooms.Count - 2;
    }

    public static string ScriptFile(string wins, int level) => Path.Combine(wins, $"level-{level:000}.txt");

    /// <summary>"0-19,25,40-42".</summary>
    public static List<int> ParseLevels(string text)
    {
        var list = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-');
            if (dash < 0)
            {
                list.Add(Number(part));
                continue;
            }
            var a = Number(part[..dash]);
            var b = Number(part[(dash + 1)..]);
            if (b < a) throw new FormatException($"'{part}' runs backwards");
            for (var i = a; i <= b; i++) list.Add(i);
        }
        return [.. list];

        static int Number(string s) =>
            int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= LastLevel
                ? n
                : throw new FormatException($"'{s}' is not a level number from 0 to {LastLevel}");
    }
}
