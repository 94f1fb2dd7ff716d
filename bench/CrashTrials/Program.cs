using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Upright.CrashTrials;

/// <summary>
/// Kills the real game with SIGKILL or SIGTERM at random moments of a run that makes progress and saves it (a
/// won level counts a play), then checks the store: it always loads, its progress never goes back past what was
/// on disk before the kill, and after a TERM it holds everything the game had done.
/// <c>CrashTrials [--kills N] [--terms N] [--workers N] [--seed N]</c>; exit 1 when any trial fails.
/// </summary>
public static class Program
{
    private const string FinishLine = "Bottle was reached the finish point";

    public static int Main(string[] args)
    {
        int Arg(string name, int fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        }
        var kills = Arg("--kills", 30);
        var terms = Arg("--terms", 30);
        var workers = Math.Max(1, Arg("--workers", 4));
        var seed = Arg("--seed", Environment.TickCount);

        var game = Path.Combine(AppContext.BaseDirectory, "upright.dll");
        var script = Path.Combine(FindRepository(), "tests", "levels", "wins", "level-000.txt");
        var trials = Enumerable.Range(0, kills + terms).Select(i => i < kills ? "KILL" : "TERM").ToArray();
        new Random(seed).Shuffle(trials);

        var root = Directory.CreateTempSubdirectory("upright-crash-");
        var failures = new List<string>();
        var progressed = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                var data = Path.Combine(root.FullName, "w" + w);
                var random = new Random(seed + w);
                for (var i = w; i < trials.Length; i += workers)
                {
                    var outcome = Trial(game, script, data, trials[i], random);
                    lock (failures)
                    {
                        if (outcome.Failure != null) failures.Add($"trial {i} ({trials[i]}): {outcome.Failure}");
                        if (outcome.Progressed) progressed++;
                    }
                }
            });
        }
        finally
        {
            if (failures.Count == 0) root.Delete(recursive: true);
        }

        foreach (var f in failures) Console.Error.WriteLine("crash trials: " + f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash trials: {kills} SIGKILL and {terms} SIGTERM in {watch.Elapsed.TotalSeconds:0.0} s (seed {seed}); " +
            $"{progressed} made progress before the signal; {failures.Count} failures"));
        if (failures.Count > 0) Console.Error.WriteLine($"crash trials: the data folders are kept in {root.FullName}");
        return failures.Count == 0 ? 0 : 1;
    }

    private sealed record Outcome(string? Failure, bool Progressed);

    private static Outcome Trial(string game, string script, string data, string signal, Random random)
    {
        var hadStore = File.Exists(Path.Combine(data, FileSettingsStore.FileName));
        var before = Progress(data) ?? 0;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--headless", "--no-native-layer", "--seed", "1", "--seconds", "600", "--script", script, "--data-dir", data })
            start.ArgumentList.Add(a);

        var output = new StringBuilder();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // The game's first log line comes once its signal handlers are in place; before them the runtime's own
        // handling applies, and nothing has been done that could be lost.
        var seen = before;
        var starting = Stopwatch.StartNew();
        while (!process.HasExited && starting.Elapsed < TimeSpan.FromSeconds(30))
        {
            lock (output) if (output.Length > 0) break;
            Thread.Sleep(1);
        }
        // Then anywhere from the first save of a new store to well after the level is won.
        var due = Stopwatch.StartNew();
        var at = TimeSpan.FromMilliseconds(random.Next(0, 1200));
        while (due.Elapsed < at && !process.HasExited)
        {
            if (Progress(data) is { } p) seen = Math.Max(seen, p);
            Thread.Sleep(1);
        }
        if (process.HasExited) return new Outcome($"the game ended by itself (exit {process.ExitCode}) before the signal", false);

        if (signal == "KILL") process.Kill();
        else if (kill(process.Id, 15) != 0) return new Outcome("could not send SIGTERM", false);
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            return new Outcome($"still running 30 s after SIG{signal}", false);
        }
        process.WaitForExit();

        string log;
        lock (output) log = output.ToString();
        var after = Progress(data);
        var existed = File.Exists(Path.Combine(data, FileSettingsStore.FileName));
        // Killed before its first save: there is nothing to lose yet, and nothing may pretend otherwise.
        if (!existed) return new Outcome(hadStore ? "the store vanished" : null, false);
        var store = new FileSettingsStore(data);
        if (store.KeptAsidePath != null) return new Outcome($"the store did not load: it was kept aside as {store.KeptAsidePath}", false);
        if (!store.TryGetString(GameData.blockName, out var profile) || GameData.FromJson(profile) == null)
            return new Outcome("the store holds no readable profile", false);
        if (after is not { } now) return new Outcome("the store holds no play count", false);
        if (now < seen) return new Outcome($"progress went back from {seen} on disk to {now}", false);

        if (signal == "TERM")
        {
            if (process.ExitCode != 0) return new Outcome($"exit {process.ExitCode} after SIGTERM; log:\n{Tail(log)}", false);
            var stop = log.IndexOf("SIGTERM: saving and stopping", StringComparison.Ordinal);
            if (stop < 0) return new Outcome("no line says the SIGTERM was taken", false);
            // The stop waits for the frame in flight, which may still win the level: its finish line can come after
            // the signal's, and its play counts as well. No frame runs after the stop, so any finish line counts.
            var expected = log.Contains(FinishLine, StringComparison.Ordinal) ? before + 1 : before;
            if (now != expected) return new Outcome($"the play count is {now} after SIGTERM, the game had {expected}", false);
        }
        return new Outcome(null, now > before);
    }

    /// <summary>The play count on disk, or null when there is no store yet (or it is not readable JSON right now).</summary>
    private static int? Progress(string data)
    {
        var file = Path.Combine(data, FileSettingsStore.FileName);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file));
            return doc.RootElement.GetProperty("int").TryGetProperty("PlayCount", out var n) ? n.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(15));

    private static string FindRepository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no Upright.sln above the program's folder");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
