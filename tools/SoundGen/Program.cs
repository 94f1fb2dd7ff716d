/*
 * Runs a command-line tool that either renders the clips in the catalogue or measures the ones on
 * disk. Generate encodes each clip in memory, rejects the build if one misses the loudness limits,
 * and only then compares with the folder or writes to it, so a failed build leaves the folder as
 * it was. Report renders nothing and reads the existing WAV files. Both fall back on FindResources
 * when no folder is given, and the number they return becomes the exit code.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Upright.Tools.SoundGen;

// SoundGen: synthesises every sound of the game into <resources>/sounds/*.wav and writes
// <resources>/sounds/groups.json (sound group name → clip paths relative to the resources folder).
//
//   dotnet run --project tools/SoundGen                  write into src/Game/Resources
//   dotnet run --project tools/SoundGen -- --check       exit 1 when the committed files differ from a fresh build
//   dotnet run --project tools/SoundGen -- --resources DIR
//   dotnet run --project tools/SoundGen -- --report      loudness and peak of the committed clips, by group

var resourcesOption = new Option<string?>("--resources") { Description = "The game's resources folder (default: src/Game/Resources of this repository)", HelpName = "DIR" };
var checkOption = new Option<bool>("--check") { Description = "Write nothing; exit 1 when the committed files differ from a fresh build" };
var reportOption = new Option<bool>("--report") { Description = "Write nothing; print the loudness and peak of the committed clips, by group" };
var root = new RootCommand("SoundGen: synthesises the game's sounds and their group table.") { resourcesOption, checkOption, reportOption };
// With both flags given, --report wins and --check is ignored, because the report is chosen first.
root.SetAction(parsed => parsed.GetValue(reportOption)
    ? Report(parsed.GetValue(resourcesOption))
    : Generate(parsed.GetValue(resourcesOption), parsed.GetValue(checkOption)));
return root.Parse(args).Invoke();

// Returns 0 on success, 1 when a clip is off level or --check finds a difference, and 2 when no
// resources folder is found.
static int Generate(string? resources, bool check)
{
    resources ??= FindResources();
    if (resources == null)
    {
        Console.Error.WriteLine("SoundGen: cannot find src/Game/Resources (run inside the repository or pass --resources DIR)");
        return 2;
    }
    // The full path matters for the stale search below: expected files and files found on disk are
    // compared as strings, so both must start from the same absolute folder.
    resources = Path.GetFullPath(resources);
    string soundsDir = Path.Combine(resources, "sounds");

    // Render every clip (in parallel: each has its own seeded noise, so the order does not matter).
    var clips = Catalogue.All;
    // Each parallel iteration writes only to its own index, so no lock is needed and the results
    // stay in catalogue order whichever clip finishes first.
    var encoded = new byte[clips.Count][];
    var seconds = new double[clips.Count];
    Parallel.For(0, clips.Count, i =>
    {
        double[] x = clips[i].Render();
        seconds[i] = (double)x.Length / Dsp.Rate;
        encoded[i] = Wav.Encode(x);
    });

    // Maps each full path to the bytes it should hold. Add throws if two clips share a path, so a
    // duplicate stops the run before anything is written.
    var outputs = new Dictionary<string, byte[]>(StringComparer.Ordinal);
    for (int i = 0; i < clips.Count; i++)
        outputs.Add(Path.Combine(resources, clips[i].Path.Replace('/', Path.DirectorySeparatorChar)), encoded[i]);
    outputs.Add(Path.Combine(soundsDir, "groups.json"), GroupsJson(clips));

    // WAV files on disk that no clip produces any more. Only *.wav is searched, so other kinds of
    // file in the folder are neither reported nor deleted.
    var stale = Directory.Exists(soundsDir)
        ? Directory.EnumerateFiles(soundsDir, "*.wav", SearchOption.AllDirectories).Where(f => !outputs.ContainsKey(f)).Order().ToList()
        : [];

    // The mix is only as good as every clip's level: a recipe that cannot reach it fails the build.
    var offLevel = new List<string>();
    for (int i = 0; i < clips.Count; i++)
    {
        // Measures the encoded bytes read back, not the rendered samples, so the rounding to 16
        // bits is included. With the current constants a clip passes from -20.5 to -19.5 LUFS with
        // its peak at or below -1.5 dBFS.
        var level = Loudness.Measure(Loudness.ReadWav(encoded[i]));
        if (Math.Abs(level.Loudness - Loudness.TargetLufs) > Loudness.ToleranceDb || level.PeakDb > Loudness.CeilingDb)
            offLevel.Add(string.Create(CultureInfo.InvariantCulture,
                $"SoundGen: {clips[i].Path} is at {level.Loudness:0.0} LUFS with peaks at {level.PeakDb:0.0} dBFS; the mix wants {Loudness.TargetLufs} LUFS, peaks at most {Loudness.CeilingDb} dBFS"));
    }
    // Lists every clip that is off level before giving up, so one run shows them all.
    foreach (string line in offLevel) Console.Error.WriteLine(line);
    if (offLevel.Count > 0) return 1;

    if (check)
    {
        // A file is out of date if it is missing, differs in any byte, or is stale. The comparison
        // is exact, so rendering has to be repeatable to the bit for the check to pass.
        var differ = outputs.Where(o => !File.Exists(o.Key) || !File.ReadAllBytes(o.Key).AsSpan().SequenceEqual(o.Value))
            .Select(o => o.Key).Concat(stale).ToList();
        foreach (string f in differ) Console.Error.WriteLine($"SoundGen: out of date: {Path.GetRelativePath(resources, f)}");
        Console.WriteLine(differ.Count == 0 ? "SoundGen: sounds are up to date" : $"SoundGen: {differ.Count} files out of date, rebuild them");
        return differ.Count == 0 ? 0 : 1;
    }

    foreach (var (path, bytes) in outputs)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Leaves identical files untouched, so their modification times don't change on a rebuild.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
        File.WriteAllBytes(path, bytes);
    }
    foreach (string f in stale)
    {
        File.Delete(f);
        Console.WriteLine($"removed {Path.GetRelativePath(resources, f)}");
    }

    long total = 0;
    for (int i = 0; i < clips.Count; i++)
    {
        total += encoded[i].Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clips[i].Group,-20} {clips[i].Path,-30} {seconds[i],6:0.000} s {encoded[i].Length / 1024.0,7:0.0} KiB"));
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clips.Count} clips in {clips.Select(c => c.Group).Distinct().Count()} groups, {total / 1024.0 / 1024.0:0.00} MiB, {seconds.Sum():0.0} s"));
    return 0;
}

// Measures the clips on disk, so it shows their state even when the recipes have changed since. A
// missing clip is named on the error stream and skipped, and the exit code is still 0.
static int Report(string? resources)
{
    resources ??= FindResources();
    if (resources == null)
    {
        Console.Error.WriteLine("SoundGen: cannot find src/Game/Resources (run inside the repository or pass --resources DIR)");
        return 2;
    }
    Console.WriteLine($"{"group",-20} {"clips",5} {"loudness LUFS",15} {"peak dBFS",10} {"RMS dBFS",15}");
    var all = new List<Level>();
    foreach (var g in Catalogue.All.GroupBy(c => c.Group))
    {
        var levels = new List<Level>();
        foreach (var clip in g)
        {
            string file = Path.Combine(resources, clip.Path.Replace('/', Path.DirectorySeparatorChar));
            if (!File.Exists(file)) { Console.Error.WriteLine($"SoundGen: {clip.Path} is missing"); continue; }
            levels.Add(Loudness.Measure(Loudness.ReadWav(File.ReadAllBytes(file))));
        }
        // A group with no files gets no row; Max and Span below would throw on an empty list.
        if (levels.Count == 0) continue;
        all.AddRange(levels);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{g.Key,-20} {levels.Count,5} {Span(levels.Select(l => l.Loudness)),15} {levels.Max(l => l.PeakDb),10:0.0} {Span(levels.Select(l => l.RmsDb)),15}"));
    }
    if (all.Count > 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"all",-20} {all.Count,5} {Span(all.Select(l => l.Loudness)),15} {all.Max(l => l.PeakDb),10:0.0} {Span(all.Select(l => l.RmsDb)),15}"));
    return 0;

    // Shows one number when the values lie within 0.05 of each other, otherwise the range: -20.02
    // and -19.98 give "-20.0", while -20.3 and -19.9 give "-20.3 to -19.9". Needs at least one
    // value.
    static string Span(IEnumerable<double> values)
    {
        var v = values.ToList();
        return v.Max() - v.Min() < 0.05
            ? v[0].ToString("0.0", CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{v.Min():0.0} to {v.Max():0.0}");
    }
}

// Groups appear in the order the catalogue first names them, and clips keep their order within a
// group, so reordering the catalogue changes these bytes and makes --check fail.
static byte[] GroupsJson(IReadOnlyList<Clip> clips)
{
    using var ms = new MemoryStream();
    using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
    {
        w.WriteStartObject();
        foreach (var g in clips.GroupBy(c => c.Group))
        {
            w.WriteStartArray(g.Key);
            foreach (var c in g) w.WriteStringValue(c.Path);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
    // The writer has to be disposed first, as it is by the block above: that flushes its buffer,
    // so the newline lands after the closing brace.
    ms.Write("\n"u8);
    return ms.ToArray();
}

static string? FindResources()
{
    // Climbs from the working directory first, then from the program's own folder, until a parent
    // holds the solution file. The resources folder itself isn't checked for existence.
    foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Upright.sln")))
                return Path.Combine(d.FullName, "src", "Game", "Resources");
        }
    }
    return null;
}

