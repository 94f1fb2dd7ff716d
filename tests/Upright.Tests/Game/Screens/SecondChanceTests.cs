/*
 * Loses a run in a ResultGame and follows the second chance screen until it ends in a revive, a
 * reward or the game over screen. Lose brings the screen up, Step and StepSeconds move the game's
 * time, and Click presses the controls. The asserts then read the screen's own fields, the screen
 * stack and the stored counts. Countdown lengths are varied by overriding the screen's template
 * text, key and play counts by settings given to the game before it starts.
 */
using System.Globalization;
using static Upright.Tests.Game.Screens.ResultGame;

namespace Upright.Tests.Game.Screens;

/// <summary>The second chance screen in the game's own scene: the countdown, the revive and the decline.</summary>
[Collection("GameStatics")]
public class SecondChanceTests : ProfileTestBase
{
    /// <summary>The shipped template with other countdown lengths.</summary>
    private static Dictionary<string, string> Timing(float time, float delay)
    {
        var text = File.ReadAllText(Path.Combine(LayeredResources.GameResources, SecondChancePath));
        const string shipped = "\"secondChanceTime\": 3, \"showThanksDelay\": 1";
        // Replace returns the text unchanged when nothing matches, so without this check a
        // reformatted template would let the rows run with the shipped lengths.
        Assert.Contains(shipped, text);
        // The invariant culture keeps the decimal point: a delay of 0.5 written as "0,5" would
        // break the JSON.
        return new()
        {
            [SecondChancePath] = text.Replace(shipped, string.Create(CultureInfo.InvariantCulture, $"\"secondChanceTime\": {time}, \"showThanksDelay\": {delay}")),
        };
    }

    /// <summary>
    /// The frame times are exact in binary (0.28125 is 9/32), so the counter carries no rounding
    /// error and may land exactly on a limit. At 1/64 s, 64 frames make the 1 s delay and 192 the
    /// whole 3 s. The countdown is over when it reaches zero, not only below it: 12 frames of 0.25
    /// s end a length of 3.
    /// </summary>
    public static TheoryData<float, float, float, int, int> Countdowns => new()
    {
        // length, decline delay, frame time; first frame with the decline control up (0: never), frame of the game over screen
        { 3, 1, 0.25f, 4, 12 },          // the defaults: the decline shows when exactly 2 s remain
        { 3, 1, 1 / 64f, 64, 192 },
        { 3, 1, 0.28125f, 4, 11 },       // 2.15625 s left after three frames, 1.875 after four; 0.1875 then below zero
        { 3, 3, 0.25f, 0, 12 },          // no earlier than the end, which hides it again at once
        { 3, 5, 0.25f, 0, 12 },
        { 2, 0, 0.25f, 1, 8 },           // no delay: up from the first frame
    };

    [Theory, MemberData(nameof(Countdowns))]
    public void The_countdown_shows_the_decline_after_its_delay_and_ends_in_the_game_over_screen(float time, float delay, float frameTime, int declineFrame, int endFrame)
    {
        using var g = new ResultGame(files: Timing(time, delay));
        var screen = g.Lose();
        Assert.Equal(time, screen.secondChanceCounter);
        // The control starts hidden even with a delay of 0; that row expects it in frame 1, not at
        // the show itself.
        Assert.False(screen.noThanksBtn!.ActiveSelf);

        var firstDecline = 0;
        for (var frame = 1; frame <= endFrame; frame++)
        {
            g.Step(1, frameTime);
            // Frames count from 1, so 0 is free to mean that the control was never seen, as the
            // rows with a delay of 3 or 5 expect.
            if (firstDecline == 0 && screen.noThanksBtn.ActiveSelf) firstDecline = frame;
            var ended = g.Top is GameOverUI;
            // Comparing the two conditions catches both errors: a screen that comes early and one
            // still missing at endFrame.
            Assert.True(ended == (frame == endFrame), $"frame {frame}: the game over screen {(ended ? "is" : "is not")} up");
            // The ring shows the share of time left: after four frames of 0.25 s, 2 of 3 s remain
            // and the fill is 0.66667.
            if (!ended) Assert.Equal(Math.Clamp(screen.secondChanceCounter / time, 0, 1), screen.secondChanceTimeImage!.fillAmount, 5);
        }

        Assert.Equal(declineFrame, firstDecline);
        Assert.False(screen.secondChanceRoot!.ActiveSelf);
        Assert.False(screen.noThanksBtn.ActiveSelf);
        // The game over screen is pushed on top; the second chance screen stays in the stack below
        // it.
        Assert.Equal([EScreenType.SecondChanceScreen, EScreenType.GameOverScreen], g.Stack);
        // Hidden under the game over screen, the countdown does not go on.
        var left = screen.secondChanceCounter;
        g.Step(10, frameTime);
        Assert.Equal(left, screen.secondChanceCounter);
    }

    [Fact]
    public void The_countdown_runs_in_game_time()
    {
        using var g = new ResultGame();
        var screen = g.Lose();
        g.Scene.Time.TimeScale = 0;
        // Longer than the whole 3 s countdown, so one that ran in real time would have ended by
        // now.
        g.StepSeconds(5);
        Assert.Equal(3f, screen.secondChanceCounter);
        Assert.Same(screen, g.Top);
        g.Scene.Time.TimeScale = 1;
    }

    [Fact]
    public void A_second_show_starts_the_countdown_again()
    {
        using var g = new ResultGame();
        var screen = g.Lose();
        // Past the 1 s delay but before the end at 3 s: the decline control is up, which gives the
        // second show something to reset.
        g.StepSeconds(2.5f);
        Assert.True(screen.noThanksBtn!.ActiveSelf);

        // Without isAndroid the video counts as completed within the click, so the game is back in
        // play on the next line.
        g.Click(Part(screen, "View/Offer/ReviveButton"));
        Assert.Equal(GameManager.State.GamePlay, g.Game.CurrentState);
        // The offer's third child is switched on again at every start, whatever became of it.
        var third = screen.secondChanceRoot!.Transform.GetChild(2).GameObject;
        third.SetActive(false);
        g.Run.OnBottleCrashed();

        // The same screen object is shown again, so whatever the first show changed must be put
        // back by the second.
        Assert.Same(screen, g.Top);
        Assert.True(third.ActiveSelf);
        Assert.Equal(3f, screen.secondChanceCounter);
        Assert.False(screen.noThanksBtn.ActiveSelf);
        Assert.True(screen.secondChanceRoot!.ActiveSelf);
        g.Step();
        // The fill may lose less than 0.01 of 3 s, that is 0.03 s, which leaves room for the one
        // frame just stepped.
        Assert.True(screen.secondChanceTimeImage!.fillAmount > 0.99f);
    }

    [Fact]
    public void A_completed_video_revives_the_bottle_and_hides_the_screen()
    {
        using var g = new ResultGame();
        var screen = g.Lose();
        // The revive button bounces in with the screen's entrance.
        g.StepSeconds(0.6f);

        g.Click(Part(screen, "View/Offer/ReviveButton"));

        Assert.Equal(GameManager.State.GamePlay, g.Game.CurrentState);
        Assert.Equal(GamePlayControl.State.Run, g.Run.CurrentState);
        Assert.False(screen.rootView!.ActiveSelf);
        Assert.Empty(g.Stack);
        Assert.True(g.Screens.GamePlayHUD == null || g.Screens.GamePlayHUD.rootView!.ActiveSelf);
        // Its counter stops with it.
        var left = screen.secondChanceCounter;
        // Longer than a full countdown: had it gone on behind the hidden view, the game over
        // screen would have ended the revived run.
        g.StepSeconds(4);
        Assert.Equal(left, screen.secondChanceCounter);
        Assert.Equal(GameManager.State.GamePlay, g.Game.CurrentState);
    }

    [Fact]
    public void While_the_video_is_asked_for_the_countdown_goes_on_and_an_unanswered_one_ends_in_game_over()
    {
        using var g = new ResultGame();
        var screen = g.Lose();
        // With this flag the request goes towards the native ads layer. There is none here, so it
        // is only logged and no answer ever comes back.
        g.Ads.isAndroid = true;
        g.StepSeconds(0.6f);
        using var log = Log.Capture();

        g.Click(Part(screen, "View/Offer/ReviveButton"));
        Assert.True(log.Contains("no native ads layer to take {\"cmd\":\"6\"}"));
        g.StepSeconds(1);
        // 0.6 s and 1 s have passed, so about 1.4 s of 3 are left; the range allows for whole
        // frames. The next 1.5 s brings the total to 3.1 s and ends the countdown.
        Assert.InRange(screen.secondChanceCounter, 1.3f, 1.5f);
        g.StepSeconds(1.5f);

        Assert.IsType<GameOverUI>(g.Top);
        Assert.Equal(GameManager.State.GameFinish, g.Game.CurrentState);
    }

    public enum Opens { BoxReward, EggReward, GameOver }

    /// <summary>
    /// Outside a limit run a decline first adds one key and one play, then chooses by the new
    /// counts: the third key opens the box, else an even play count opens the egg, else game over
    /// follows. From 3 keys and 1 play the keys start again at 1 and the plays become 2, so the egg
    /// opens.
    /// </summary>
    public static TheoryData<bool, int, int, Opens, int, int> Declines => new()
    {
        // limit run, keys and play count before; what opens, keys and play count after
        { false, 2, 0, Opens.BoxReward, 3, 1 },
        { false, 2, 1, Opens.BoxReward, 3, 2 },    // the third key wins over an even play count
        { false, 0, 1, Opens.EggReward, 1, 2 },
        { false, 3, 1, Opens.EggReward, 1, 2 },    // a fourth key starts the count again
        { false, 0, 0, Opens.GameOver, 1, 1 },
        { true, 2, 1, Opens.GameOver, 2, 1 },      // a limit run counts nothing
    };

    [Theory, MemberData(nameof(Declines))]
    public void Declining_counts_the_run_and_opens_the_reward_that_is_due(bool limit, int keys, int plays, Opens opens, int keysAfter, int playsAfter)
    {
        using var g = new ResultGame(settings: new() { [BoxRewardManager.KeyCountKey] = keys, [GameManager.PlayCountKey] = plays });
        g.Game.isLimit = limit;
        var screen = g.Lose();
        // The control appears after 1 s and the countdown ends at 3 s, so at 1.2 s it can be
        // clicked.
        g.StepSeconds(1.2f);
        using var log = Log.Capture();

        g.Click(screen.noThanksBtn!);

        Assert.True(log.Contains("[SecondChanceScreen::OnNoThanksBtnClick] No ads"));
        Assert.False(screen.secondChanceRoot!.ActiveSelf);
        Assert.False(screen.noThanksBtn!.ActiveSelf);
        // Together these three asserts demand that the expected view is open and the other two are
        // not.
        Assert.Equal(opens == Opens.BoxReward, g.Box.IsOpen);
        Assert.Equal(opens == Opens.EggReward, g.Egg.IsOpen);
        Assert.Equal(opens == Opens.GameOver, g.Top is GameOverUI);
        // The default of -1 is no possible count, so a key missing from the store cannot pass as a
        // match.
        Assert.Equal(keysAfter, g.Store.GetInt(BoxRewardManager.KeyCountKey, -1));
        Assert.Equal(playsAfter, g.Store.GetInt(GameManager.PlayCountKey, -1));
        // The countdown stopped: no game over screen comes over the reward.
        g.StepSeconds(3);
        Assert.Equal(opens == Opens.GameOver, g.Top is GameOverUI);
    }

    /// <summary>
    /// Progress is cut down, not rounded: 0.999 reads "99%", so an unfinished run never claims
    /// 100%. In a limit run both progress texts stay empty, while the buttons keep their words.
    /// </summary>
    [Theory]
    [InlineData("cn", false, 0.57f, "完成度", "57%", "继续", "不了谢谢")]
    [InlineData("cn", false, 0.999f, "完成度", "99%", "继续", "不了谢谢")]
    [InlineData("en", false, 0f, "Complete", "0%", "Continue", "No thanks")]
    [InlineData("cn", true, 0.57f, "", "", "继续", "不了谢谢")]
    public void The_labels_get_their_words_and_the_progress_reads_in_whole_percent(string lang, bool limit, float progress,
        string complete, string percent, string revive, string decline)
    {
        using var g = new ResultGame(lang);
        g.Game.isLimit = limit;
        // Added before the loss, because the screen's gem text is read right after it is shown.
        // The expected "120" also relies on the profile starting with no gems.
        GameData.Instance.AddGems(120);

        var screen = g.Lose(progress);

        Assert.Equal(complete, Part(screen, "View/Progress/CompleteText").GetComponent<Text>()!.text);
        Assert.Equal(percent, screen.completePercentText!.text);
        Assert.Equal(revive, Part(screen, "View/Offer/ReviveButton/SecondChanceText").GetComponent<Text>()!.text);
        Assert.Equal(decline, Part(screen, "View/NoThanks/Text").GetComponent<Text>()!.text);
        Assert.Equal("120", screen.diamondsValueText!.text);
        // Inactive objects are included because the decline control is still hidden at this
        // moment.
        Assert.All(screen.GetComponentsInChildren<Text>(includeInactive: true), t => Assert.Equal(screen.font, t.font));
    }

    /// <summary>
    /// The label and the percentage are filled at different times. The first loss, in a limit run,
    /// makes the screen with an empty label; the second loss reuses it and writes "40%", but leaves
    /// the label as it was.
    /// </summary>
    [Fact]
    public void The_complete_label_keeps_what_it_was_given_when_the_screen_was_made()
    {
        using var g = new ResultGame();
        g.Game.isLimit = true;
        var screen = g.Lose();
        // Called directly, since the control is not yet up to be clicked this soon after the loss.
        screen.OnNoThanksBtnClick();
        ((GameOverUI)g.Top!).ContinueGame();

        g.NoRewardViewNext();
        g.Lose(0.4f);

        Assert.Equal("", Part(screen, "View/Progress/CompleteText").GetComponent<Text>()!.text);
        Assert.Equal("40%", screen.completePercentText!.text);
    }
}
