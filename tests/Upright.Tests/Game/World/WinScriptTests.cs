
/*
 * Replays recorded taps against real levels and compares how the games end. LevelRunner either
 * plays a whole script with Replay or is started and advanced frame by frame, as the cleaner test
 * does to look at the bottle in between. The scripts are found by walking up from the test
 * binaries to the folder that holds the solution file.
 */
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
        // Two separate runs are compared by value, so any state left over from the first that
        // changed the second would show here.
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_replay_in_a_context_of_its_own_plays_the_same_game()
    {
        // The copy of the game that the parallel replays load must end exactly where this process's copy does.
        var here = LevelRunner.Replay(21, InputScript.Load(AllWinScriptsTests.ScriptPath(21)));
        var isolated = IsolatedReplays.Run([21], AllWinScriptsTests.ScriptPath, AllWinScriptsTests.ReplayZone, 1).Single();
        // The isolated run reports its outcome as text, so this side is turned into text before
        // comparing.
        Assert.Equal(here.ToString(), isolated.Outcome);
    }

    [Fact]
    public void A_bottle_riding_the_cleaner_is_at_rest_while_the_cleaner_moves()
    {
        using var runner = LevelRunner.Start(7);
        runner.Frames(2);
        var cleaner = runner.Scene.FindObjectOfType<CleanerMover>()!;
        var tray = cleaner.cleanerHand!.Find("Landing")!;
        // The tray's position is its centre, so half its height is added to get the surface; the
        // bottle is then put 0.01 above it.
        var top = tray.Position.Y + tray.LossyScale.Y * 0.5f;
        runner.Bottle.ReviveAtPosition(new System.Numerics.Vector3(tray.Position.X, top + 0.01f, 0));

        var restedAt = -1f;
        // The value -1 means not yet at rest, so the loop ends at the first resting frame or after
        // 60 frames. This relies on the bottle resting at x 0 or beyond.
        for (var i = 0; i < 60 && restedAt < 0; i++)
        {
            runner.Frame();
            if (runner.Resting) restedAt = runner.BottlePosition.X;
        }
        var x = cleaner.Transform.Position.X;
        runner.Frames(20);

        Assert.True(restedAt >= 0, "never at rest on the cleaner");
        // It did ride: both have gone on together, and the rest still holds.
        Assert.NotEqual(x, cleaner.Transform.Position.X, 2);
        Assert.True(runner.Resting);
        Assert.False(runner.Crashed);
    }

    [Fact]
    public void Without_the_taps_the_bottle_never_gets_there()
    {
        var outcome = LevelRunner.Replay(0, InputScript.Parse("1.0 tap\n", "one tap"));

        Assert.False(outcome.Won);
    }
}
