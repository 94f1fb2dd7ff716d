using Upright.Hosting;

namespace Upright.Tests.World;

/// <summary>
/// A sample of the solver's winning scripts, replayed in the game as the program would play them: a change to
/// the bottle, the physics or a room that breaks a shipped level shows here first. LevelTool replays them all.
/// </summary>
[Collection("GameStatics")]
public sealed class WinScriptTests : Profile.ProfileTestBase
{
    public static string WinsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return Path.Combine(d.FullName, "tests", "levels", "wins");
        throw new DirectoryNotFoundException("no Upright.sln above the test's folder");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(150)]
    [InlineData(299)]
    public void A_shipped_level_is_won_by_its_script(int level)
    {
        var script = InputScript.Load(Path.Combine(WinsFolder(), $"level-{level:000}.txt"));

        var outcome = LevelRunner.Replay(level, script);

        Assert.True(outcome.Won, $"level {level}: {outcome}");
    }

    [Fact]
    public void The_same_script_replays_to_the_same_frame()
    {
        var script = InputScript.Load(Path.Combine(WinsFolder(), "level-021.txt"));

        var a = LevelRunner.Replay(21, script);
        var b = LevelRunner.Replay(21, script);

        Assert.True(a.Won);
        Assert.Equal(a, b);
    }

    [Fact]
    public void Without_the_taps_the_bottle_never_gets_there()
    {
        var outcome = LevelRunner.Replay(0, InputScript.Parse("1.0 tap\n", "one tap"));

        Assert.False(outcome.Won);
    }
}
