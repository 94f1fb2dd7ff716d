using System.Diagnostics;
using System.Globalization;

namespace Upright.Bench;

/// <summary>
/// bench/NativeBench, compiled ahead of time as the Linux package is, published beside this bench on first use;
/// and the check that replays of the committed winning scripts hash the same there as in the tests, and that a
/// steady frame allocates nothing there either.
/// </summary>
internal static class NativeBench
{
    public static void Register() => Measurements.Register("native-replay", ReplayHashes);

    /// <summary>The published program; null when it cannot be published.</summary>
    public static string? Program()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "published-native-bench");
        var program = Path.Combine(dir, "NativeBench");
        var built = Path.Combine(AppContext.BaseDirectory, "Upright.Bench.dll");
        if (File.Exists(program) && File.GetLastWriteTimeUtc(program) >= File.GetLastWriteTimeUtc(built)) return program;
        return BenchPublish.Run(new[] { "-c", "Release", "--nologo", "-v", "q", "-r", "linux-x64", "-o", dir,
                                  "--artifacts-path", Path.Combine(AppContext.BaseDirectory, "published-native-bench-build"),
                                  Path.Combine(BenchPublish.RepoRoot(), "bench/NativeBench/NativeBench.csproj") }, program);
    }

    /// <summary>The committed replay hashes (tests/levels/replay-hashes.txt) against those the native program gives.</summary>
    private static string ReplayHashes()
    {
        var root = BenchPublish.RepoRoot();
        var program = Program();
        if (program == null) return "could not publish bench/NativeBench";
        var committed = File.ReadAllLines(Path.Combine(root, "tests/levels/replay-hashes.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(p => p[0], p => p[1]);
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("replay-hash");
        foreach (var name in committed.Keys) info.ArgumentList.Add(Path.Combine(root, "tests/levels/wins", name + ".txt"));
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        if (p.ExitCode != 0) return $"the native replay failed: {errors.Result}";
        var same = lines.Select(l => l.Split(' ')).Count(l => committed.GetValueOrDefault(l[0]) == l[1]);
        var steady = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        steady.ArgumentList.Add("steady-frame");
        using var s = Process.Start(steady)!;
        _ = s.StandardError.ReadToEndAsync();
        var frame = s.StandardOutput.ReadToEnd().Trim();
        s.WaitForExit();
        return string.Create(CultureInfo.InvariantCulture,
            $"{same} of {committed.Count} committed replay hashes are the same compiled ahead of time ({string.Join("; ", lines)}); {frame}");
    }
}
