using System.CommandLine;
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

var repo = Repo.Root();
if (repo == null)
{
    Console.Error.WriteLine("LevelTool: run inside the repository (no Upright.sln found above the current folder)");
    return 2;
}
var resources = Path.Combine(repo, "src", "Game", "Resources");
var defaultJobs = Math.Max(1, Environment.ProcessorCount - 1);

var check = new Option<bool>("--check") { Description = "Write nothing; exit 1 when a committed file differs from what the tool builds" };
var levels = new Option<string?>("--levels") { Description = "Levels to take, e.g. 0-19,25 (default: every level)", HelpName = "LIST" };
var jobs = new Option<int>("--jobs") { Description = "Worker processes side by side", HelpName = "N", DefaultValueFactory = _ => defaultJobs };
var wins = new Option<string>("--wins") { Description = "Folder of the winning scripts", HelpName = "DIR", DefaultValueFactory = _ => Path.Combine(repo, "tests", "levels", "wins") };
var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers in the runs", HelpName = "N", DefaultValueFactory = _ => 1 };
// One level in this process: what the parent starts for each level.
var worker = new Option<bool>("--worker") { Hidden = true };
// A worker's search that counts a move behind the HUD as failed.
var inViewOnly = new Option<bool>("--in-view-only") { Hidden = true };
var search = new Option<int>("--search") { Description = "Replays the search below the HUD may take before a level may rise behind it", HelpName = "N", DefaultValueFactory = _ => Solve.InViewReplays };

var root = new RootCommand("LevelTool: authors the world's content and proves every level can be won.");
foreach (var (name, description) in new[]
{
    ("content", "Furniture, rooms, levels, world templates, colours"),
    ("random", "Resources/RandomLevels.json from the pool"),
    ("title", "The title picture and the television's pictures"),
    ("all", "content, random and title"),
})
{
    var command = new Command(name, description) { check };
    command.SetAction(parsed => Content(name, parsed.GetValue(check)));
    root.Subcommands.Add(command);
}
foreach (var (name, description) in new[] { ("solve", "Finds a winning script for each level and writes it"), ("replay", "Plays the scripts in the wins folder") })
{
    var command = new Command(name, description) { levels, jobs, wins, seed, worker, inViewOnly, search };
    command.SetAction(parsed => Solve.Run(name == "replay", parsed.GetValue(levels), parsed.GetValue(jobs), parsed.GetValue(wins)!, resources, parsed.GetValue(worker), parsed.GetValue(seed), parsed.GetValue(inViewOnly), parsed.GetValue(search)));
    root.Subcommands.Add(command);
}
var pairs = new Command("pairs", "Every pair of limit-mode rooms must be winnable") { jobs };
pairs.SetAction(parsed => Solve.Pairs(parsed.GetValue(jobs)));
root.Subcommands.Add(pairs);
var chainArgument = new Argument<string>("chain") { Description = "Pool rooms by index, e.g. 11,10,11" };
var quiet = new Option<bool>("--quiet") { Description = "Without the trace" };
var rooms = new Command("rooms", "Solves a chain of pool rooms, with its trace (standing in for level 250)") { chainArgument, seed, quiet };
rooms.SetAction(parsed =>
{
    int[] chain;
    try { chain = parsed.GetValue(chainArgument)!.Split(',').Select(int.Parse).ToArray(); }
    catch (FormatException) { Console.Error.WriteLine("LevelTool: rooms wants room numbers separated by commas, e.g. 11,10,11"); return 2; }
    // Below the HUD only, as a level is first searched.
    var solver = new LevelSolver(250, parsed.GetValue(quiet) ? null : Console.Out, chain, parsed.GetValue(seed), inViewOnly: true);
    var found = solver.Solve();
    Console.WriteLine(found == null ? $"no win in view: {solver.Furthest}" : $"won: {found.Taps} taps, {found.Seconds:0.00} s, top {solver.HighestOnScreen:0.00}");
    return found == null ? 1 : 0;
});
root.Subcommands.Add(rooms);
root.SetAction(_ =>
{
    Console.Error.WriteLine("LevelTool: name a command (try --help)");
    return 2;
});
return root.Parse(args).Invoke();

int Content(string what, bool checkOnly)
{
    var writer = new ContentWriter(resources, checkOnly, Console.Out);
    if (what is "content" or "all") writer.AddWorld();
    if (what is "random" or "all") writer.AddRandomLevels();
    if (writer.Errors.Count > 0)
    {
        foreach (var e in writer.Errors) Console.Error.WriteLine("error: " + e);
        Console.Error.WriteLine($"LevelTool: {writer.Errors.Count} planned flight(s) go behind the HUD; nothing written");
        return 1;
    }
    var differ = writer.Flush();
    if (what is "title" or "all") differ += TitleImage.Write(resources, checkOnly, Console.Out);
    if (what is "title" or "all") differ += TvImages.Write(resources, checkOnly, Console.Out);
    foreach (var w in writer.Warnings) Console.WriteLine("warning: " + w);
    if (checkOnly && differ > 0)
    {
        Console.Error.WriteLine($"LevelTool: {differ} file(s) differ from what the tool builds; run it without --check");
        return 1;
    }
    return 0;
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
