
namespace Upright.Tests.Game.World;

/// <summary>Every shipped level still wins with its committed script: content or physics that breaks one shows here.</summary>
[Collection("GameStatics")]
public sealed class AllWinScriptsTests : ProfileTestBase
{
    private static int[] LevelNumbers() =>
        Directory.GetFiles(WinScriptTests.WinsFolder(), "level-*.txt")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["level-".Length..])).Order().ToArray();

    public static TheoryData<int> Levels() => new(LevelNumbers());

    [Fact]
    public void Every_level_has_a_winning_script()
    {
        // Regular levels 0 to 19 and random levels 20 to 299.
        Assert.Equal(Enumerable.Range(0, 300), LevelNumbers());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_committed_script_wins_the_level(int level)
    {
        var script = InputScript.Load(Path.Combine(WinScriptTests.WinsFolder(), $"level-{level:000}.txt"));
        var outcome = LevelRunner.Replay(level, script);
        Assert.True(outcome.Won, $"level {level}: {outcome}");
    }
}
