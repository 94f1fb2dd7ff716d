using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

// Start-up against a bare window: starts the game's real process (windowed, one frame), the bare Raylib-cs
// window and the headless game, each N times, and prints min/median/max of the time to the first drawn frame
// and of the peak resident memory, and the game's ratios to the bare window. The game is measured as players
// get it (compiled ahead of time to native code, like the Linux package), published with ReadyToRun code (as the
// other platforms' packages are) and as `dotnet build` makes it (./run.sh). The bare window is measured as
// `dotnet build` makes it and compiled each of those ways, so that each game is also weighed against a bare
// window compiled the same way.
//   dotnet run -c Release --project bench/Startup -- [--runs N] [--no-build] [--arg X ...]
// Children are started with posix_spawn and reaped with wait4 (not System.Diagnostics.Process), so each run's
// peak memory is the kernel's own figure for that process.
var runs = 5;
var build = true;
var extra = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 3: runs = n; i++; break;
        case "--no-build": build = false; break;
        case "--arg" when i + 1 < args.Length: extra.Add(args[++i]); break;
        default:
            Console.Error.WriteLine("usage: Startup [--runs N (at least 3)] [--no-build] [--arg GAME-ARGUMENT ...]");
            return 2;
    }
}

var repo = FindRepo();
var built = Path.Combine(repo, "src/Upright/bin/Release/net10.0/upright");
var bin = Path.Combine(repo, "bench/Startup/bin");
var native = Path.Combine(bin, "published-native", "upright");
var readyToRun = Path.Combine(bin, "published", "upright");
var bare = Path.Combine(repo, "bench/BareWindow/bin/Release/net10.0/BareWindow");
var bareNative = Path.Combine(bin, "bare-native", "BareWindow");
var bareReadyToRun = Path.Combine(bin, "bare-readytorun", "BareWindow");
if (build)
{
    var gameProject = Path.Combine(repo, "src/Upright/Upright.csproj");
    var bareProject = Path.Combine(repo, "bench/BareWindow/BareWindow.csproj");
    string[] publish = ["publish", "-c", "Release", "--nologo", "-v", "q", "-r", "linux-x64"];
    string[][] steps =
    [
        ["build", "-c", "Release", "--nologo", "-v", "q", gameProject],
        ["build", "-c", "Release", "--nologo", "-v", "q", bareProject],
        [.. publish, "-o", Path.GetDirectoryName(native)!, gameProject],
        [.. publish, "--self-contained", "false", "-p:UprightAot=false", "-o", Path.GetDirectoryName(readyToRun)!, gameProject],
        [.. publish, "-p:PublishAot=true", "-o", Path.GetDirectoryName(bareNative)!, bareProject],
        [.. publish, "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", Path.GetDirectoryName(bareReadyToRun)!, bareProject],
    ];
    foreach (var step in steps)
    {
        var r = Spawn.Run("dotnet", step, null);
        if (r.ExitCode != 0) { Console.Error.WriteLine($"dotnet {string.Join(' ', step)} failed:\n{r.Stdout}"); return 1; }
    }
}
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("DISPLAY is not set: run it on a (virtual) display, e.g. under xvfb-run");
    return 2;
}

var data = Directory.CreateTempSubdirectory("upright-startup-");
try
{
    string[] gameArgs = ["--frames", "1", "--data-dir", data.FullName, .. extra];
    var loadBefore = LoadAverage();
    // One run of each first, not counted: the disk cache and the shader cache are warm for all that follow.
    (string Name, string Program, string[] Arguments)[] cases =
    [
        ("bare window", bare, []),
        ("bare native", bareNative, []),
        ("bare R2R", bareReadyToRun, []),
        ("game native", native, gameArgs),
        ("game R2R", readyToRun, gameArgs),
        ("built game", built, gameArgs),
        ("native headless", native, ["--headless", .. gameArgs]),
        ("R2R headless", readyToRun, ["--headless", .. gameArgs]),
        ("built headless", built, ["--headless", .. gameArgs]),
    ];
    foreach (var c in cases) Measure(c.Program, c.Arguments, 1);
    // Taken in turns, one run of each case a round, so that a change in the machine's load falls on all of them.
    var results = cases.ToDictionary(c => c.Name, _ => new List<Run>());
    for (var round = 0; round < runs; round++)
        foreach (var c in cases) results[c.Name].AddRange(Measure(c.Program, c.Arguments, 1));

    Console.WriteLine($"start-up to the first drawn frame, {runs} runs each (min / median / max)");
    foreach (var c in cases) Print(c.Name, results[c.Name]);
    void Ratio(string game, string yardstick) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {game} / {yardstick} (medians): time {Median(results[game], r => r.FirstFrame) / Median(results[yardstick], r => r.FirstFrame):F2}x (goal <= 2), " +
        $"peak memory {Median(results[game], r => r.PeakMb) / Median(results[yardstick], r => r.PeakMb):F2}x (goal <= 1.5)"));
    Console.WriteLine("ratios, as players get the game (native) and as the other packages ship it (R2R):");
    Ratio("game native", "bare window");
    Ratio("game native", "bare native");
    Ratio("game R2R", "bare window");
    Ratio("game R2R", "bare R2R");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"headless first frame: native {Median(results["native headless"], r => r.FirstFrame):F3} s, R2R {Median(results["R2R headless"], r => r.FirstFrame):F3} s (goal <= 0.4)"));
    // Other work on the machine moves every figure: say how busy it was.
    Console.WriteLine($"load average (1 min) {loadBefore} before, {LoadAverage()} after, on {Environment.ProcessorCount} cores");
    return 0;
}
finally
{
    data.Delete(recursive: true);
}

static List<Run> Measure(string program, string[] arguments, int count)
{
    var list = new List<Run>();
    for (var i = 0; i < count; i++)
    {
        var r = Spawn.Run(program, arguments, "UPRIGHT_MARK_FIRST_FRAME=1");
        var mark = r.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("first frame drawn ", StringComparison.Ordinal));
        if (r.ExitCode != 0 || mark == null || !long.TryParse(mark["first frame drawn ".Length..].Trim(), out var at))
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: exit {r.ExitCode}, no first-frame line:\n{r.Stdout}");
        list.Add(new Run((at - r.Started) / (double)Stopwatch.Frequency, r.Seconds, r.PeakKb / 1024.0));
    }
    return list;
}

static void Print(string name, List<Run> runs)
{
    string Row(Func<Run, double> f, string format) =>
        string.Join(" / ", new[] { runs.Min(f), Median(runs, f), runs.Max(f) }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));
    Console.WriteLine($"  {name,-15} first frame {Row(r => r.FirstFrame, "F3")} s   whole process {Row(r => r.Whole, "F3")} s   peak {Row(r => r.PeakMb, "F0")} MB");
}

static double Median(List<Run> runs, Func<Run, double> f)
{
    var v = runs.Select(f).Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "unknown"; }
}

static string FindRepo()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return d.FullName;
    throw new InvalidOperationException("cannot find the repository (Upright.sln) above the bench");
}

internal readonly record struct Run(double FirstFrame, double Whole, double PeakMb);

internal static unsafe partial class Spawn
{
    public readonly record struct Result(int ExitCode, string Stdout, long Started, double Seconds, long PeakKb);

    /// <summary>Runs a program to its end with its output in a file; the path is looked up like a shell would.</summary>
    public static Result Run(string program, string[] arguments, string? addToEnvironment)
    {
        var output = Path.GetTempFileName();
        try
        {
            var env = Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                .Select(e => $"{e.Key}={e.Value}").ToList();
            if (addToEnvironment != null) env.Add(addToEnvironment);
            using var argv = new CStrings([program, .. arguments]);
            using var envp = new CStrings(env);
            var actions = stackalloc byte[512];
            if (posix_spawn_file_actions_init(actions) != 0) throw new InvalidOperationException("posix_spawn_file_actions_init failed");
            try
            {
                const int O_WRONLY = 1, O_CREAT = 64, O_TRUNC = 512;
                posix_spawn_file_actions_addopen(actions, 1, output, O_WRONLY | O_CREAT | O_TRUNC, 0x1a4);
                posix_spawn_file_actions_adddup2(actions, 1, 2);
                var started = Stopwatch.GetTimestamp();
                int pid;
                var err = posix_spawnp(&pid, program, actions, null, argv.Pointer, envp.Pointer);
                if (err != 0) throw new InvalidOperationException($"cannot start {program}: error {err}");
                int status;
                var usage = stackalloc long[18];
                if (wait4(pid, &status, 0, usage) != pid) throw new InvalidOperationException($"wait4 for {program} failed");
                var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
                // ru_maxrss follows the two timevals of user and system time, in kilobytes.
                var code = (status & 0x7f) == 0 ? (status >> 8) & 0xff : 128 + (status & 0x7f);
                return new Result(code, File.ReadAllText(output, Encoding.UTF8), started, seconds, usage[4]);
            }
            finally { posix_spawn_file_actions_destroy(actions); }
        }
        finally { File.Delete(output); }
    }

    private sealed class CStrings : IDisposable
    {
        private readonly IntPtr[] items;
        private readonly IntPtr block;

        public CStrings(IReadOnlyList<string> strings)
        {
            items = new IntPtr[strings.Count];
            for (var i = 0; i < strings.Count; i++) items[i] = Marshal.StringToCoTaskMemUTF8(strings[i]);
            block = Marshal.AllocHGlobal(IntPtr.Size * (strings.Count + 1));
            for (var i = 0; i < strings.Count; i++) Marshal.WriteIntPtr(block, i * IntPtr.Size, items[i]);
            Marshal.WriteIntPtr(block, strings.Count * IntPtr.Size, IntPtr.Zero);
        }

        public IntPtr Pointer => block;

        public void Dispose()
        {
            foreach (var p in items) Marshal.FreeCoTaskMem(p);
            Marshal.FreeHGlobal(block);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int posix_spawnp(int* pid, string file, void* actions, void* attributes, IntPtr argv, IntPtr envp);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_init(void* actions);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_destroy(void* actions);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int posix_spawn_file_actions_addopen(void* actions, int fd, string path, int flags, int mode);

    [LibraryImport("libc")]
    private static partial int posix_spawn_file_actions_adddup2(void* actions, int fd, int newFd);

    [LibraryImport("libc")]
    private static partial int wait4(int pid, int* status, int options, long* usage);
}
