using R3;
using Upright.Tests.Game.Screens;
using Run = Upright.Game.Flow.GamePlayControl.State;
using Top = Upright.Game.Flow.GameManager.State;

namespace Upright.Tests.Game.Flow;

/// <summary>The game manager's and the level run's state streams over the shipped scene, as their subscribers see them.</summary>
[Collection("GameStatics")]
public class GameFlowTests : ProfileTestBase
{
    private sealed class Streams : IDisposable
    {
        public readonly List<string> Top = [];
        public readonly List<string> Run = [];
        private readonly IDisposable top, run;

        public Streams(MenuHudGame game)
        {
            top = game.Game.StateChangeAsObservable().Subscribe(c => Top.Add($"{c.oldState}>{c.newState}"));
            run = game.Game.gamePlay.StateChangeAsObservable().Subscribe(c => Run.Add($"{c.oldState}>{c.newState}"));
        }

        public void Dispose()
        {
            top.Dispose();
            run.Dispose();
        }
    }

    [Fact]
    public void Each_run_is_seen_as_start_then_run_then_finish_and_a_revive_starts_it_again()
    {
        using var game = new MenuHudGame(Store);
        using var seen = new Streams(game);

        game.Game.StartGame();
        Assert.Equal(["Undefined>Start", "Start>Run"], seen.Run);
        Assert.Equal(["MainMenu>GamePlay"], seen.Top);
        Assert.Equal(Run.Run, game.Game.gamePlay.CurrentState);

        game.Game.gamePlay.OnBottleCrashed();
        Assert.Equal("Run>Finish", seen.Run[^1]);
        Assert.Equal("GamePlay>GameFinish", seen.Top[^1]);

        seen.Run.Clear();
        game.Game.LevelRevive();
        Assert.Equal(["Finish>Start", "Start>Run"], seen.Run);
        Assert.Equal("GameFinish>GamePlay", seen.Top[^1]);
        Assert.Equal(Top.GamePlay, game.Game.CurrentState);
    }

    [Fact]
    public void A_second_start_or_a_backdrop_tap_during_play_changes_no_state()
    {
        using var game = new MenuHudGame(Store);
        game.Game.StartGame();
        using var seen = new Streams(game);
        using var log = Log.Capture();

        game.Game.StartGame();
        game.Game.BackDropClick();

        Assert.Empty(seen.Top);
        Assert.Empty(seen.Run);
        Assert.Equal(1, log.Count("BackDropClick:         "));
        Assert.DoesNotContain(log.Entries, e => e.Text == "GamePlay_Enter...");
    }
}
