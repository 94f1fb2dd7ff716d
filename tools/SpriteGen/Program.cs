using System.Text.RegularExpressions;
using Upright.Engine.UI;

namespace Upright.SpriteGen;

/// <summary>
/// Draws every built-in shape that the game names ("builtin:…" in its content and its code) into
/// src/Game/Resources/sprites/builtin.pack, with its mipmaps, so the game uploads them instead of drawing them.
///   dotnet run --project tools/SpriteGen [-- --check]
/// </summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        if (args.Any(a => a != "--check"))
        {
            Console.Error.WriteLine("usage: SpriteGen [--check]");
            return 2;
        }
        var repo = FindRepo();
        var output = Path.Combine(repo, "src/Game/Resources", BuiltinSprites.PackPath);
        var descriptions = Descriptions(repo);
        var bytes = ImagePack.Write(descriptions.Select(BuiltinSprites.RenderPacked));
        if (check)
        {
            if (File.Exists(output) && File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes))
            {
                Console.WriteLine($"SpriteGen: {BuiltinSprites.PackPath} is up to date ({descriptions.Count} shapes)");
                return 0;
            }
            Console.Error.WriteLine($"SpriteGen: {BuiltinSprites.PackPath} is not what the tool draws now: run dotnet run --project tools/SpriteGen and commit it");
            return 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        File.WriteAllBytes(output, bytes);
        Console.WriteLine($"SpriteGen: wrote {descriptions.Count} shapes, {bytes.Length / 1024} KiB, to {BuiltinSprites.PackPath}");
        return 0;
    }

    /// <summary>The canonical description of every shape named in the content and in the code, in ordinal order.</summary>
    public static List<string> Descriptions(string repo)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(Path.Combine(repo, "src/Game/Resources"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(repo, "src"), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));
        foreach (var file in files)
            foreach (Match m in Named().Matches(File.ReadAllText(file)))
            {
                // Examples in comments ("builtin:NAME?key=value") are not shapes.
                try { found.Add(BuiltinSprites.Get(m.Value).texture); }
                catch (FormatException) { }
            }
        return found.ToList();
    }

    [GeneratedRegex(@"builtin:[a-z]+(\?[A-Za-z0-9=&.,_\-]*)?")]
    private static partial Regex Named();

    private static string FindRepo()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository (Upright.sln)");
    }
}
