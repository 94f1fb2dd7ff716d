using System.Numerics;
using static Upright.Tests.Game.Screens.ResultGame;

namespace Upright.Tests.Game.Screens;

/// <summary>The game over screen in the game's own scene: what each outcome shows, and where each control leads.</summary>
[Collection("GameStatics")]
public class GameOverTests : ProfileTestBase
{
    public enum Outcome { Won, Lost, WonLimit, LostLimit }

    /// <summary>Plays a run to the game over screen: a win, or a crash whose second chance is declined.</summary>
    internal static GameOverUI PlayTo(ResultGame g, Outcome outcome, float progress = 0.37f)
    {
        g.Game.isLimit = outcome is Outcome.WonLimit or Outcome.LostLimit;
        if (outcome is Outcome.Won or Outcome.WonLimit) return g.Win();
        g.NoRewardViewNext();
        g.Lose(progress).OnNoThanksBtnClick();
        return (GameOverUI)g.Top!;
    }

    public static TheoryData<Outcome, float, string, string, bool> Shows => new()
    {
        // outcome, progress, header, groups shown (victory, fail, limit), continue control shown
        { Outcome.Won, 0.37f, "恭喜通关", "victory", true },
        { Outcome.Lost, 0.37f, "37\uFF05完成度", "fail", true },
        { Outcome.Lost, 0.999f, "99\uFF05完成度", "fail", true },
        { Outcome.Lost, 0f, "0\uFF05完成度", "fail", true },
        { Outcome.Lost, 1f, "100\uFF05完成度", "fail", true },
        { Outcome.LostLimit, 0.5f, "", "limit", false },
        { Outcome.WonLimit, 0.5f, "恭喜通关", "victory", true },
    };

    [Theory, MemberData(nameof(Shows))]
    public void Each_outcome_shows_its_header_group_and_controls(Outcome outcome, float progress, string header, string group, bool continueShown)
    {
        using var g = new ResultGame();
        var won = outcome is Outcome.Won or Outcome.WonLimit;

        var screen = PlayTo(g, outcome, progress);

        Assert.Equal(won, screen.WinStatus);
        Assert.Equal(header, screen.txtHeader!.text);
        Assert.Equal(group == "victory", screen.vicOb!.ActiveSelf);
        Assert.Equal(group == "fail", screen.failOb!.ActiveSelf);
        Assert.Equal(group == "limit", screen.limitOb!.ActiveSelf);
        Assert.Equal(continueShown, screen.continueButton!.ActiveSelf);
        // The level reward: shown only after a win, "+" and the amount (25 on the first levels).
        Assert.Equal(won, screen.gemsLabel!.GameObject.ActiveSelf);
        Assert.Equal("+25", screen.gemsLabel.text);
        Assert.Equal(GameData.Instance.Gems.ToString(), screen.diamondsValueText!.text);
        if (won) Assert.True(screen.btnReward!.interactable && screen.btnReward.GameObject.ActiveSelf);
        Assert.False(g.Game.isTry || g.Game.isPlaying);
    }

    // Where the bottle ended up, by room of the chain (0 the start room, the last the finish room), and the count
    // shown with the word after it.
    [Theory]
    [InlineData(0, "en", "0", "rooms")]
    [InlineData(1, "en", "1", "room")]
    [InlineData(2, "en", "1", "room")]
    [InlineData(1, "cn", "1", "个房间")]
    public void An_ended_limit_run_shows_how_many_rooms_the_bottle_reached(int room, string lang, string shown, string word)
    {
        using var g = new ResultGame(lang);
        var rooms = WorldControl.Instance!.Rooms;
        Assert.Equal(3, rooms.Count);
        var bottle = BottleControl.Instance!;
        g.Game.isLimit = true;
        g.NoRewardViewNext();
        var chance = g.Lose();
        bottle.Transform.Position = new Vector3(rooms[room].Transform.Position.X + 0.5f, 0.5f, 0f);
        chance.OnNoThanksBtnClick();

        var screen = (GameOverUI)g.Top!;
        Assert.Equal(shown, screen.limitRoomsText!.text);
        Assert.Equal(word, screen.limitRoomsWord!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_win_pays_the_level_reward_before_the_screen_shows_it_and_plays_the_flourish()
    {
        using var g = new ResultGame();
        var screen = g.Win();
        Assert.Equal(25, GameData.Instance.Gems);
        Assert.Equal("25", screen.diamondsValueText!.text);
        g.StepSeconds(1.2f);
        // "Fade" led through the flourish to its resting state.
        Assert.Equal("Won", screen.fadeAnimator!.currentStateName);
    }

    [Fact]
    public void A_loss_keeps_the_reward_button_as_the_last_win_left_it()
    {
        using var g = new ResultGame();
        var screen = g.Win();
        screen.HideRewardButton();
        screen.ContinueGame();

        PlayTo(g, Outcome.Lost);
        g.Step();

        Assert.False(screen.btnReward!.GameObject.ActiveSelf);
        Assert.Equal("Idle", screen.fadeAnimator!.currentStateName);
    }

    [Fact]
    public void Every_result_asks_for_one_interstitial_and_counts_one_game_however_often_it_is_shown()
    {
        using var g = new ResultGame();
        // With a native layer the interstitial request goes out as a command; here none answers.
        g.Ads.isAndroid = true;
        g.NoRewardViewNext();
        g.Game.StartGame();
        g.Step();
        using var log = Log.Capture();

        g.Run.FinishLevel();
        g.StepSeconds(0.6f);
        // Shown once more for the same result, as coming back from the consent screen does.
        UIManager.ShowScreen(EScreenType.GameOverScreen);

        Assert.Equal(1, log.Count("游戏结束显示插屏-----------------"));
        Assert.Equal(LogLevel.Error, log.Entries.First(e => e.Text.StartsWith("游戏结束显示插屏")).Level);
        Assert.Equal(1, log.Count("no native ads layer to take {\"cmd\":\"7\"}"));
        Assert.Equal(1, g.Game.SessionGamesPlayed);
        Assert.Contains("\"GamesPlayed\":1", g.StoredProfile);

        // The next result is a new one.
        ((GameOverUI)g.Top!).ContinueGame();
        g.Step();
        PlayTo(g, Outcome.Lost);
        Assert.Equal(2, log.Count("游戏结束显示插屏-----------------"));
        Assert.Equal(2, g.Game.SessionGamesPlayed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_from_the_consent_screen_the_doubled_reward_cannot_be_claimed_again(bool claimedBefore)
    {
        using var g = new ResultGame();
        var screen = g.Win();
        var button = screen.btnReward!;
        g.Click(button);
        // Paid, or still in its two-second wait, when the player opens the consent dialogue from the banner.
        if (claimedBefore) g.StepSeconds(2.1f);

        var consent = (GdprUI)UIManager.ShowScreen(EScreenType.GdprScreen)!;
        g.StepSeconds(0.5f);
        g.Click(Part(consent, "View/Card/Welcome/SettingsButton"));
        g.Click(Part(consent, "View/Card/Select/ApplyButton"));
        g.Click(Part(consent, "View/Card/Warning/IgnoreButton"));
        Assert.Same(screen, g.Top);

        Assert.False(button.GameObject.ActiveSelf && button.interactable);
        if (button.GameObject.ActiveSelf) g.Click(button);
        g.StepSeconds(3);
        Assert.Equal(25 + 2 * 25, GameData.Instance.Gems);
        Assert.Equal(1, g.Game.SessionGamesPlayed);
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_reward_video_pays_twice_the_reward_after_two_seconds_and_a_second_tap_does_nothing()
    {
        using var g = new ResultGame();
        var screen = g.Win();
        var button = screen.btnReward!;
        var before = GameData.Instance.Gems;
        var paid = new List<int>();
        GameData.Instance.OnAddGems += paid.Add;

        g.Click(button);
        var paidAt = g.Scene.Time.TimeAsDouble;
        // The tap itself sparkles, before the video.
        Assert.True(button.GetComponent<GemsRewardButton>()?.gemsSparks?.isPlaying);
        // A second tap while the reward waits: the button takes it and does nothing.
        g.Click(button);
        Assert.False(button.interactable);
        Assert.True(button.GameObject.ActiveSelf);

        // Quarter-second frames: 1/30 s of clicking and seven of them stay short of the two seconds.
        g.Step(7, 0.25f);
        Assert.Equal(before, GameData.Instance.Gems);
        Assert.False(button.interactable);
        Assert.False(screen.flyingGems!.flyingGemsLabel!.GameObject.ActiveSelf);
        g.Step(1, 0.25f);
        Assert.InRange(g.Scene.Time.TimeAsDouble - paidAt, 2.0, 2.25);
        Assert.Equal([50], paid);
        Assert.True(screen.flyingGems.flyingGemsLabel.GameObject.ActiveSelf);
        Assert.Equal(before + 2 * 25, GameData.Instance.Gems);
        Assert.False(button.GameObject.ActiveSelf);
        // The level's reward three times over, as paid.
        Assert.Equal("+75", screen.gemsLabel!.text);
        Assert.Equal(GameData.Instance.Gems.ToString(), screen.diamondsValueText!.text);
        g.Step(60);
        Assert.Equal(before + 2 * 25, GameData.Instance.Gems);
        // The next show puts the flourish away.
        UIManager.ShowScreen(EScreenType.GameOverScreen);
        Assert.False(screen.flyingGems.flyingGemsLabel.GameObject.ActiveSelf);
        Assert.Single(g.Audio.Played, s => s == "Button_Click");
    }

    [Fact]
    public void Once_the_reward_is_claimed_the_way_on_takes_the_buttons_place_and_the_next_win_puts_it_back()
    {
        using var g = new ResultGame(lang: "en");
        var screen = g.Win();
        var way = screen.noThanksButton!;
        var home = way.anchoredPosition;
        var card = screen.card!.sizeDelta;
        float Top(RectTransform r) => r.anchoredPosition.Y + r.sizeDelta.Y / 2;
        var cardTop = Top(screen.card);
        var rewardRow = screen.gemsLabel!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        // Measured once the entrance has settled.
        g.StepSeconds(1);
        var rowOnScreen = rewardRow.TryGetScreenCenter(out var rowAt) ? rowAt : default;
        string Label() => way.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.text;
        Assert.Equal("No thanks", Label());

        g.Click(screen.btnReward!);
        g.StepSeconds(GameOverUI.RewardDelay + 0.1f);

        Assert.False(screen.btnReward!.GameObject.ActiveSelf);
        Assert.Equal(screen.btnReward.GetComponent<RectTransform>()!.anchoredPosition, way.anchoredPosition);
        Assert.Equal("Continue", Label());
        // The card lost the freed height from its bottom: its top and the reward stay where they were.
        Assert.Equal(card.Y - (way.anchoredPosition.Y - home.Y), screen.card.sizeDelta.Y, 0.01f);
        Assert.Equal(cardTop, Top(screen.card), 0.01f);
        Assert.True(rewardRow.TryGetScreenCenter(out var rowNow));
        Assert.True(Vector2.Distance(rowOnScreen, rowNow) < 0.5f, $"the reward moved from {rowOnScreen} to {rowNow}");
        // Still the way on.
        g.Click(way);
        Assert.Equal(GameManager.State.MainMenu, g.Game.CurrentState);

        g.Win();
        Assert.Equal(home, way.anchoredPosition);
        Assert.Equal("No thanks", Label());
        Assert.Equal(card, screen.card.sizeDelta);
    }

    [Fact]
    public void While_a_result_screen_shows_the_balance_the_huds_counter_is_put_away_until_the_next_run()
    {
        using var g = new ResultGame();
        g.Win();
        var hud = g.Screens.GamePlayHUD!;
        Assert.True(hud.rootView!.ActiveSelf);
        Assert.False(hud.gemsCounter!.ActiveSelf);

        ((GameOverUI)g.Top!).ContinueGame();
        g.Game.StartGame();
        g.Step();
        Assert.True(hud.gemsCounter.ActiveInHierarchy);

        g.Lose();
        Assert.False(hud.gemsCounter.ActiveSelf);
    }

    [Fact]
    public void A_reward_video_that_never_completes_pays_nothing_and_the_button_stays_usable()
    {
        using var g = new ResultGame();
        var screen = g.Win();
        g.Ads.isAndroid = true;
        var before = GameData.Instance.Gems;

        g.Click(screen.btnReward!);
        g.StepSeconds(3);

        Assert.Equal(before, GameData.Instance.Gems);
        Assert.True(screen.btnReward!.interactable && screen.btnReward.GameObject.ActiveSelf);

        // The reply that comes at last pays as usual.
        g.Ads.ReceiveVideoReward();
        g.StepSeconds(2.1f);
        Assert.Equal(before + 50, GameData.Instance.Gems);
    }

    [Fact]
    public void Continuing_during_the_reward_wait_still_pays_this_levels_reward()
    {
        using var g = new ResultGame();
        GameData.Instance.CurrentLevel = 4;
        var screen = g.Win();
        var before = GameData.Instance.Gems;

        g.Click(screen.btnReward!);
        // Level 5 pays 50 a level; the video was for level 4's 25.
        screen.ContinueGame();
        g.StepSeconds(2.1f);

        Assert.Equal(5, GameData.Instance.CurrentLevel);
        Assert.Equal(before + 2 * 25, GameData.Instance.Gems);
    }

    public static TheoryData<Outcome, string, int> Continues => new()
    {
        // outcome, control tapped, level afterwards (from 0)
        // (The continue control covers the screen; its label at the bottom is not under the card.)
        { Outcome.Won, "View/ContinueButton/ContinueLabel", 1 },
        { Outcome.Won, "View/Card/Victory/NoThanks", 1 },
        { Outcome.Lost, "View/ContinueButton/ContinueLabel", 0 },
        { Outcome.WonLimit, "View/ContinueButton/ContinueLabel", 0 },
        { Outcome.LostLimit, "View/Card/Limit/BackButton", 0 },
    };

    [Theory, MemberData(nameof(Continues))]
    public void Continuing_advances_only_after_a_normal_win_and_always_ends_limit_mode(Outcome outcome, string control, int level)
    {
        using var g = new ResultGame();
        var screen = PlayTo(g, outcome);

        g.Click(Part(screen, control));

        Assert.Equal(level, GameData.Instance.CurrentLevel);
        Assert.Equal(GameManager.State.MainMenu, g.Game.CurrentState);
        Assert.False(g.Game.isLimit);
        Assert.False(screen.rootView!.ActiveSelf);
        Assert.Contains("Button_Click", g.Audio.Played);
    }

    [Fact]
    public void Restart_plays_the_same_level_again_at_once()
    {
        using var g = new ResultGame();
        var screen = PlayTo(g, Outcome.Lost);
        using var log = Log.Capture();

        g.Click(Part(screen, "View/Card/Fail/RestartButton"));

        Assert.Contains((LogLevel.Error, "重新开始当前关卡-------------"), log.Entries);
        Assert.Equal(GameManager.State.GamePlay, g.Game.CurrentState);
        Assert.Equal(0, GameData.Instance.CurrentLevel);
        Assert.False(screen.rootView!.ActiveSelf);
        Assert.Empty(g.Stack);
    }

    [Theory]
    [InlineData(true, 1, GameManager.State.MainMenu)]
    [InlineData(false, 0, GameManager.State.GameFinish)]
    public void Skipping_a_level_takes_a_completed_video(bool videoCompletes, int level, GameManager.State state)
    {
        using var g = new ResultGame();
        var screen = PlayTo(g, Outcome.Lost);
        if (!videoCompletes) g.Ads.isAndroid = true;
        using var log = Log.Capture();

        g.Click(Part(screen, "View/Card/Fail/SkipButton"));
        g.StepSeconds(1);

        Assert.Contains((LogLevel.Error, "跳过当前关卡---------------"), log.Entries);
        Assert.Equal(level, GameData.Instance.CurrentLevel);
        Assert.Equal(state, g.Game.CurrentState);
        Assert.Equal(!videoCompletes, screen.rootView!.ActiveSelf);
    }
}
