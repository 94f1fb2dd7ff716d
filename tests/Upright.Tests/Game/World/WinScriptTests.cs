
namespace Upright.Tests.Game.World;

/// <summary>The level runner that replays the solver's scripts: runs repeat exactly, and taps are what win.</summary>
[Collection("GameStatics")]
public sealed class WinScriptTests : ProfileTestBase
{
    public static string WinsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return Path.Combine(d.FullName, "tests", "levels", "wins");
        throw new DirectoryNotFoundException("no Upright.sln above the test's folder");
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
    public void A_replay_in_a_context_of_its_own_plays_the_same_game()
    {
        // The copy of the game that the parallel replays load must end exactly where this process's copy does.
        var here = LevelRunner.Replay(21, InputScript.Load(AllWinScriptsTests.ScriptPath(21)));
        var isolated = IsolatedReplays.Run([21], AllWinScriptsTests.ScriptPath, AllWinScriptsTests.ReplayZone, 1).Single();
        Assert.Equal(here.ToString(), isolated.Outcome);
    }

    [Fact]
    public void Without_the_taps_the_bottle_never_gets_there()
    {
        var outcome = LevelRunner.Replay(0, InputScript.Parse("1.0 tap\n", "one tap"));

        Assert.False(outcome.Won);
    }
}
