
namespace Upright.Tests.Game.World;

/// <summary>
/// Every shipped level still wins with its committed script: content or physics that breaks one shows here.
/// The replays run side by side, each thread with its own copy of the game, so they leave this process's statics alone.
/// </summary>
public sealed class AllWinScriptsTests
{
    private static int[] LevelNumbers() =>
        Directory.GetFiles(WinScriptTests.WinsFolder(), "level-*.txt")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["level-".Length..])).Order().ToArray();

    public static string ScriptPath(int level) => Path.Combine(WinScriptTests.WinsFolder(), $"level-{level:000}.txt");

    [Fact]
    public void Every_level_has_a_winning_script()
    {
        // Regular levels 0 to 19 and random levels 20 to 299.
        Assert.Equal(Enumerable.Range(0, 300), LevelNumbers());
    }

    [Fact]
    public void Every_committed_script_wins_its_level()
    {
        // A thread per core but one: the replays share nothing, and the game's own copies cost little memory.
        var results = IsolatedReplays.Run(LevelNumbers(), ScriptPath, ReplayZone, Math.Max(Environment.ProcessorCount - 1, 1));
        var lost = results.Where(r => !r.Won).Select(r => $"level {r.Level}: {r.Outcome}").ToArray();
        Assert.True(lost.Length == 0, $"{lost.Length} of {results.Count} scripts do not win:\n{string.Join('\n', lost)}");
    }

    /// <summary>The zone the profile tests fix, so that these replays play what the others play.</summary>
    public static readonly TimeZoneInfo ReplayZone =
        TimeZoneInfo.CreateCustomTimeZone("UTC+02:00", TimeSpan.FromHours(2), "UTC+02:00", "UTC+02:00");
}
