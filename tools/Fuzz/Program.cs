using SharpFuzz;

namespace Upright.Fuzz;

/// <summary>
/// Fuzz targets for what reaches the game from outside. <c>upright-fuzz TARGET</c> runs under afl-fuzz;
/// <c>upright-fuzz TARGET FILE|FOLDER…</c> runs the given inputs once each (a corpus, a crash to look at).
/// A target fails by throwing: an exception its reader does not promise, or a broken property.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Targets.All.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine($"usage: upright-fuzz TARGET [INPUT…]; targets: {string.Join(", ", Targets.All.Keys)}");
            return 2;
        }
        if (args.Length == 1)
        {
            // Instrumented code may run only inside Fuzzer.Run, once afl-fuzz's coverage map is attached.
            var quiet = false;
            Fuzzer.Run(stream =>
            {
                // The game's log would cost more than the code under test.
                if (!quiet) Log.SetSinks();
                quiet = true;
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                target(bytes.ToArray());
            });
            return 0;
        }

        Log.SetSinks();
        var count = 0;
        foreach (var file in args.Skip(1).SelectMany(Inputs))
        {
            try { target(File.ReadAllBytes(file)); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"{file}: {e}");
                return 1;
            }
            count++;
        }
        Console.WriteLine($"{args[0]}: {count} inputs, no failure");
        return 0;
    }

    private static IEnumerable<string> Inputs(string path) =>
        Directory.Exists(path) ? Directory.GetFiles(path).Order(StringComparer.Ordinal) : [path];
}
