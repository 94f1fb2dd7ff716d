using Upright.Tools.LevelTool;
using Upright.Tools.LevelTool.Content;

// LevelTool: authors the world's content and proves every level can be won.
//
//   dotnet run --project tools/LevelTool -- content [--check]    furniture, rooms, levels, world templates, colours
//   dotnet run --project tools/LevelTool -- random [--check]     Resources/RandomLevels.json from the pool
//   dotnet run --project tools/LevelTool -- title [--check]      Resources/sprites/GameName.png
//   dotnet run --project tools/LevelTool -- solve [--levels 0-19,25] [--jobs N] [--wins DIR]
//   dotnet run --project tools/LevelTool -- replay [--levels ...]  plays the scripts in tests/levels/wins
//   dotnet run --project tools/LevelTool -- rooms 11,10,11          solves a chain of pool rooms, with its trace
//   dotnet run --project tools/LevelTool -- pairs [--jobs N]        every pair of limit-mode rooms must be winnable

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: LevelTool content|random|title|all [--check] | solve|replay [--levels LIST] [--jobs N] [--wins DIR] [--seed N] | rooms I,J,...");
    return args.Length == 0 ? 2 : 0;
}

var repo = Repo.Root();
if (repo == null)
{
    Console.Error.WriteLine("LevelTool: run inside the repository (no Upright.sln found above the current folder)");
    return 2;
}
var resources = Path.Combine(repo, "src", "Game", "Resources");
var check = args.Contains("--check");
string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

switch (args[0])
{
    case "content" or "random" or "title" or "all":
    {
        var writer = new ContentWriter(resources, check, Console.Out);
        if (args[0] is "content" or "all") writer.AddWorld();
        if (args[0] is "random" or "all") writer.AddRandomLevels();
        var differ = writer.Flush();
        if (args[0] is "title" or "all") differ += TitleImage.Write(resources, check, Console.Out);
        if (args[0] is "title" or "all") differ += TvImages.Write(resources, check, Console.Out);
        foreach (var w in writer.Warnings) Console.WriteLine("warning: " + w);
        if (check && differ > 0)
        {
            Console.Error.WriteLine($"LevelTool: {differ} file(s) differ from what the tool builds; run it without --check");
            return 1;
        }
        return 0;
    }
    case "solve" or "replay":
    {
        var wins = Option("--wins") ?? Path.Combine(repo, "tests", "levels", "wins");
        var jobs = int.TryParse(Option("--jobs"), out var j) ? j : Math.Max(1, Environment.ProcessorCount - 1);
        var seed = int.TryParse(Option("--seed"), out var sd) ? sd : 1;
        return Solve.Run(args[0] == "replay", Option("--levels"), jobs, wins, resources, args.Contains("--worker"), seed);
    }
    case "pairs":
        return Solve.Pairs(int.TryParse(Option("--jobs"), out var pj) ? pj : Math.Max(1, Environment.ProcessorCount - 1));
    case "rooms":
    {
        // Solves a chain of pool rooms given by index ("rooms 11,10,11"), standing in for level 250.
        var chain = args[1].Split(',').Select(int.Parse).ToArray();
        var solver = new LevelSolver(250, Console.Out, chain);
        var found = solver.Solve();
        Console.WriteLine(found == null ? $"no win: {solver.Furthest}" : $"won: {found.Taps} taps, {found.Seconds:0.00} s");
        return found == null ? 1 : 0;
    }
    default:
        Console.Error.WriteLine($"LevelTool: unknown command '{args[0]}' (try --help)");
        return 2;
}

namespace Upright.Tools.LevelTool
{
    internal static class Repo
    {
        public static string? Root()
        {
            for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return d.FullName;
            return null;
        }
    }
}
