namespace Upright.Tests;

/// <summary>
/// Whole runs of the game as a player clicks through them, headless, on the shipped scene and screens.
/// A tap starts the run; a kick and a second kick a quarter of a second later send the bottle off the furniture
/// of the first level: it crashes at about 5.75 s, and the second chance opens at once.
/// </summary>
[Collection("GameStatics")]
public class RunPathTests
{
    private const string Screens = "Game/Canvas/UIRoot/Screens/";
    private const string Crash = "0.5 tap\n1.0 tap\n1.25 tap\n";
    private const string GameOverShown = "游戏结束显示插屏-----------------";

    private static GameRun Play(string script) => new GameRun().Play(script, "--no-native-layer");

    private static int Count(GameRun run, string text) => run.LogLines.Count(l => l.EndsWith("\t" + text, StringComparison.Ordinal));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tap_that_starts_a_run_does_not_kick_and_the_next_one_does(bool adLayer)
    {
        // With the ad layer the start brings up the sponsor card; it is closed before the kick.
        var script = adLayer ? "0.5 tap\n1.5 click NativeLayer/Interstitial/Card/Close\n2.5 tap\n3.5 quit\n" : "0.5 tap\n1.5 tap\n2.5 quit\n";
        using var run = new GameRun().Play(script, adLayer ? ["--ad-interval", "0"] : ["--no-native-layer"]);
        Assert.Equal(0, run.Code);
        Assert.Equal(1, Count(run, "[GameManagerFSM] OnChange: GamePlay"));
        // One kick from rest, none before it and none in flight: the start tap only started the run.
        Assert.Equal(1, Count(run, "跳的次数是jumps:0"));
        Assert.Equal(0, Count(run, "跳的次数是jumps:1"));
    }

    [Fact]
    public void A_bottle_standing_still_after_its_touchdown_does_not_land_again()
    {
        // One kick onto the next table; the landing code's haptic line is counted a few seconds in and 13 s later.
        const string kick = "0.5 tap\n1.0 tap\n";
        using var early = Play(kick + "4.0 quit\n");
        using var late = Play(kick + "17.0 quit\n");
        const string haptic = "HapticFeedback is not support on this platform";
        Assert.Equal(0, late.Code);
        Assert.False(late.Logged("Bottle died"));
        Assert.Equal(Count(early, haptic), Count(late, haptic));
    }

    [Fact]
    public void Space_kicks_in_play_where_a_tap_on_the_backdrop_would()
    {
        using var run = Play("0.5 tap\n1.0 key Space\n1.5 quit\n");
        Assert.Equal(1, Count(run, "跳的次数是jumps:0"));
    }

    [Fact]
    public void Crash_then_the_countdown_runs_out_into_the_game_over_screen()
    {
        using var run = Play(Crash + "10.0 quit\n");
        Assert.Equal(0, run.Code);
        Assert.True(run.Logged("Bottle died"));
        Assert.True(run.Logged("[GPC] FInish... isWon:False"));
        Assert.Equal(1, Count(run, GameOverShown));
    }

    [Fact]
    public void Crash_then_a_revive_puts_the_bottle_back_into_play()
    {
        using var run = Play(Crash + $"6.5 click {Screens}SecondChanceScreen/View/Offer/ReviveButton\n8.0 quit\n");
        Assert.Equal(0, run.Code);
        // Into play at the start and again after the revive; no game over in between.
        Assert.Equal(2, Count(run, "[GameManagerFSM] OnChange: GamePlay"));
        Assert.Equal(0, Count(run, GameOverShown));
        Assert.Equal(2, Count(run, "[GPC] Eneering run state..."));
    }

    [Fact]
    public void Crash_then_declining_at_the_third_key_opens_the_box_reward_before_the_game_over_screen()
    {
        // A fresh profile holds two keys: declining adds the third.
        const string boxes = "Game/Canvas/BoxReward/View/Grid/";
        using var run = Play(Crash +
            $"7.2 click {Screens}SecondChanceScreen/View/NoThanks\n" +
            $"8.0 click {boxes}Box 1\n8.5 click {boxes}Box 2\n9.0 click {boxes}Box 3\n" +
            "10.5 click Game/Canvas/BoxReward/View/CloseButton\n" +
            // The continue control fills the screen behind the card: tap below the card.
            "11.5 tap 270 910\n12.5 quit\n");
        Assert.Equal(0, run.Code);
        Assert.True(run.Logged("[SecondChanceScreen::OnNoThanksBtnClick] No ads"));
        Assert.Equal(1, Count(run, GameOverShown));
        Assert.Equal(0, run.StoredInt("KeyCount"));
        Assert.Equal(1, run.StoredInt("PlayCount"));
        // Three key boxes paid their gems into the profile.
        Assert.True(run.Profile.GetProperty("Gems").GetInt32() > 0);
        // Continue after a loss restarts the level from the menu.
        Assert.Equal(0, run.Profile.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(2, Count(run, "[GameManagerFSM] OnChange: MainMenu"));
    }

    [Fact]
    public void Limit_mode_from_the_menu_starts_a_run_of_random_rooms()
    {
        using var run = Play($"1.0 click {Screens}MainMenu/View/Bottom/LimitButton\n1.5 tap\n3.0 quit\n");
        Assert.Equal(0, run.Code);
        Assert.Equal(1, Count(run, "[GameManagerFSM] OnChange: GamePlay"));
        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("error\t") && !l.Contains("-----"));
    }
}

[Collection("GameStatics")]
public class WinPathTests
{
    [Fact]
    public void Winning_the_first_level_pays_its_reward_and_continue_moves_on_to_the_next()
    {
        using var run = new GameRun();
        // No keys yet and no games counted: a win then goes straight to the result, without a reward view.
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(run.SettingsPath, "{\"int\":{\"KeyCount\":0},\"float\":{},\"string\":{}}");
        var win = File.ReadAllText(Path.Combine(WinScriptTests.WinsFolder(), "level-000.txt"));

        // The continue control fills the screen behind the card: tap below it.
        run.Play(win + "7.5 tap 270 910\n8.5 quit\n", "--no-native-layer");

        Assert.Equal(0, run.Code);
        Assert.True(run.Logged("[GPC] FInish... isWon:True"));
        Assert.Equal(25, run.Profile.GetProperty("Gems").GetInt32());
        Assert.Equal(1, run.Profile.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(1, run.StoredInt("KeyCount"));
        Assert.Equal(1, run.StoredInt("PlayCount"));
        Assert.Equal(2, run.LogLines.Count(l => l.EndsWith("\t[GameManagerFSM] OnChange: MainMenu", StringComparison.Ordinal)));
    }

    [Fact]
    public void Space_while_the_box_reward_is_open_does_not_kick()
    {
        using var run = new GameRun();
        // A fresh install holds two keys: the win brings the third, and the box reward opens at the finish.
        var win = File.ReadAllText(Path.Combine(WinScriptTests.WinsFolder(), "level-000.txt"));
        const string boxes = "Game/Canvas/BoxReward/View/Grid/";
        run.Play(win +
            // Space twice while the box reward covers the game.
            "5.6 key Space\n6.2 key Space\n" +
            $"7.0 click {boxes}Box 1\n7.5 click {boxes}Box 2\n8.0 click {boxes}Box 3\n" +
            "9.5 click Game/Canvas/BoxReward/View/CloseButton\n10.5 tap 270 910\n11.5 quit\n", "--no-native-layer");

        Assert.Equal(0, run.Code);
        var kicks = run.LogLines.Count(l => l.Contains("\t跳的次数是jumps:", StringComparison.Ordinal));
        Assert.Equal(win.Split('\n').Count(l => l.EndsWith(" tap", StringComparison.Ordinal)) - 1, kicks);
        Assert.False(run.Logged("Bottle died"));
        Assert.Equal(1, run.LogLines.Count(l => l.EndsWith("\t游戏结束显示插屏-----------------", StringComparison.Ordinal)));
        Assert.Equal(0, run.StoredInt("KeyCount"));
        // The won level moved on.
        Assert.Equal(1, run.Profile.GetProperty("CurrentLevel").GetInt32());
    }
}
