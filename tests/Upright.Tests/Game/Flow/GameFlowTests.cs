/*
 * Runs the shipped scene through MenuHudGame and checks how the game manager and its level run
 * move together, from the menu through play and a crash to a revive or the next level. Calls go
 * straight to the manager, the run or the bottle, or arrive as a pointer press. Results are read
 * from the recorded transitions, the captured log, the profile and the played sounds. The tests
 * work on static instances such as GameData and WorldControl, so they share one collection and
 * take their store from ProfileTestBase.
 */
using R3;
using Upright.Tests.Game.Screens;
using Run = Upright.Game.Flow.GamePlayControl.State;
using Top = Upright.Game.Flow.GameManager.State;

namespace Upright.Tests.Game.Flow;

/// <summary>The game manager's and the level run's state streams over the shipped scene, as their subscribers see them.</summary>
[Collection("GameStatics")]
public class GameFlowTests : ProfileTestBase
{
    /// <summary>
    /// Records only the transitions that happen after it is made, so where a test creates it
    /// decides what the lists hold.
    /// </summary>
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

        // No frame is stepped here: both run transitions and the manager's own come out of the
        // call itself.
        game.Game.StartGame();
        Assert.Equal(["Undefined>Start", "Start>Run"], seen.Run);
        Assert.Equal(["MainMenu>GamePlay"], seen.Top);
        Assert.Equal(Run.Run, game.Game.gamePlay.CurrentState);

        game.Game.gamePlay.OnBottleCrashed();
        Assert.Equal("Run>Finish", seen.Run[^1]);
        Assert.Equal("GamePlay>GameFinish", seen.Top[^1]);

        // Emptied so that the list shows the revive's transitions alone; the run re-enters Start
        // from Finish, not from Undefined.
        seen.Run.Clear();
        game.Game.LevelRevive();
        Assert.Equal(["Finish>Start", "Start>Run"], seen.Run);
        Assert.Equal("GameFinish>GamePlay", seen.Top[^1]);
        Assert.Equal(Top.GamePlay, game.Game.CurrentState);
    }

    [Fact]
    public void A_tap_that_comes_before_the_first_frame_starts_nothing()
    {
        // With no warm-up frames the scene has not run its first-frame hooks, so the initial
        // transitions are still to come and land in the lists.
        using var game = new MenuHudGame(Store, warmUp: 0);
        using var seen = new Streams(game);
        using var log = Log.Capture();

        // Input is handed out before the first-frame hooks: the tap meets a game manager without a state yet.
        game.Scene.Input.PressPointer(new System.Numerics.Vector2(540, 960));
        game.Step();
        game.Scene.Input.ReleasePointer(new System.Numerics.Vector2(540, 960));
        game.Step();

        // Proves the tap did reach the handler, so the absence of a start is not just lost input.
        Assert.Equal(1, log.Count("BackDropClick:         "));
        Assert.Equal(["MainMenu>MainMenu"], seen.Top);
        Assert.Equal(["Idle>Undefined"], seen.Run);
        Assert.DoesNotContain(log.Entries, e => e.Text == "GamePlay_Enter...");
        Assert.Equal(Top.MainMenu, game.Game.CurrentState);
    }

    [Fact]
    public void A_second_start_or_a_backdrop_tap_during_play_changes_no_state()
    {
        using var game = new MenuHudGame(Store);
        game.Game.StartGame();
        // Subscribed after the first start, so any entry at all comes from the second start or the
        // tap.
        using var seen = new Streams(game);
        using var log = Log.Capture();

        game.Game.StartGame();
        game.Game.BackDropClick();

        Assert.Empty(seen.Top);
        Assert.Empty(seen.Run);
        Assert.Equal(1, log.Count("BackDropClick:         "));
        Assert.DoesNotContain(log.Entries, e => e.Text == "GamePlay_Enter...");
    }

    [Fact]
    public void The_run_wide_flags_follow_the_run_and_a_start_during_play_still_asks_for_an_interstitial()
    {
        using var game = new MenuHudGame(Store, table: "");
        AdsManagerInfo.Instance!.isAndroid = true; // the interstitial then goes out as a command that no one takes
        using var log = Log.Capture();
        const string interstitial = "no native ads layer to take {\"cmd\":\"7\"}";

        game.Game.StartGame();
        game.Step();
        // Starting alone does not count as playing; the flag waits for a kick.
        Assert.False(game.Game.isPlaying);
        game.Game.StartGame();
        // One request for each StartGame call, although the second call changes no state.
        Assert.Equal(2, log.Count(interstitial));

        // Even a kick the repeat guard refuses counts as playing.
        game.Bottle.Kick();
        // Cleared by hand to show that the second kick sets it again, while Jumps staying at 1
        // shows that kick was refused.
        game.Game.isPlaying = false;
        game.Bottle.Kick();
        Assert.Equal(1, game.Bottle.Jumps);
        Assert.True(game.Game.isPlaying);

        game.Game.gamePlay.OnBottleCrashed();
        Assert.IsType<SecondChanceScreen>(game.Screens.TopScreen);
        Assert.False(game.Game.isPlaying);

        // Set by hand so that the revive has something to clear.
        game.Game.isSwitchAnim = true;
        game.Game.LevelRevive();
        Assert.False(game.Game.isSwitchAnim);
        Assert.Equal(Top.GamePlay, game.Game.CurrentState);
        Assert.Equal(2, log.Count(interstitial)); // a revive asks for none
    }

    /// <summary>
    /// Levels count from 0, so a list of 300 ends at 299. Going up from 298 gives 299, and both
    /// ends hold: 299 stays 299 and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(5, true, 6)]
    [InlineData(298, true, 299)]
    [InlineData(299, true, 299)] // the last level of the list: no further
    [InlineData(5, false, 4)]
    [InlineData(0, false, 0)]
    public void The_level_number_moves_within_the_list_and_is_saved(int level, bool up, int expected)
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = level);
        Assert.Equal(300, WorldControl.Instance!.RandomLevelsCount);

        if (up) game.Game.IncreaseLevel();
        else game.Game.DecreaseLevel();

        Assert.Equal(expected, game.Profile.CurrentLevel);
        // Parsed back from the store's text, so the new number was written out and not only
        // changed in memory.
        Assert.Equal(expected, GameData.FromJson(Store.GetString(GameData.blockName, ""))!.CurrentLevel);
    }

    [Fact]
    public void Next_level_at_the_last_level_rebuilds_the_same_level_and_goes_to_the_menu()
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = 299);
        game.Game.StartGame();
        game.Game.gamePlay.OnBottleCrashed();
        // Captured after the crash, so the one menu entry counted below belongs to LevelNext.
        using var log = Log.Capture();

        game.Game.LevelNext();

        Assert.Equal(299, game.Profile.CurrentLevel);
        Assert.Equal(Top.MainMenu, game.Game.CurrentState);
        Assert.Equal(1, log.Count("[GameManagerFSM] OnChange: MainMenu"));
        Assert.Equal(WorldControl.Instance!.LastCheckpoint.X, game.Bottle.StartX);
    }

    [Fact]
    public void The_loudspeaker_plays_one_of_its_clips_then_rests_ten_seconds_of_game_time()
    {
        using var game = new MenuHudGame(Store);
        string[] clips = ["loudspeaker_1", "loudspeaker_2", "loudspeaker_3"];
        // Counts whichever of the three clips was picked, so the test does not depend on the
        // random choice.
        int Plays() => game.Audio.Played.Count(clips.Contains);

        game.Game.PlayLoudspeaker();
        Assert.Equal(1, Plays());
        Assert.False(game.Game.loudspeakersEnabled);

        game.Scene.Time.TimeScale = 0f; // the rest counts game time
        // Eleven seconds would outlast the rest, but at time scale 0 no game time passes and the
        // next call stays silent.
        game.StepSeconds(11f);
        game.Game.PlayLoudspeaker();
        Assert.Equal(1, Plays());

        game.Scene.Time.TimeScale = 1f;
        // Only 9.5 of the ten seconds have passed, so this call is refused too.
        game.StepSeconds(9.5f);
        game.Game.PlayLoudspeaker();
        Assert.Equal(1, Plays());
        // 9.5 + 0.6 = 10.1 seconds ends the rest, which also shows that the refused calls did not
        // restart it.
        game.StepSeconds(0.6f);
        Assert.True(game.Game.loudspeakersEnabled);
        game.Game.PlayLoudspeaker();
        Assert.Equal(2, Plays());
    }
}
