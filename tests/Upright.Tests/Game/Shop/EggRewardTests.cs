
/*
 * Checks the egg reward view: taps fill a bar, a full bar swings a hammer, and the end of the
 * hammer's clip opens the egg, pays the gems and starts the delayed closing. Tests set the bar
 * directly through SetFill to reach a state quickly, then tap or step frames. A state that depends
 * on the bar being full, such as isGet, changes on the next frame, so a step comes before it is
 * checked. Captured log lines count banner requests and payouts.
 */
namespace Upright.Tests.Game.Shop;

[Collection("GameStatics")]
public class EggRewardTests : ProfileTestBase
{
    /// <summary>
    /// Logged for each tap that asks for the banner, so its count tells how many requests were
    /// made.
    /// </summary>
    private const string BannerLog = "可以显示banner了=================获得100钻石========关闭界面";
    private const string PaidLog = "恭喜获得100钻石-------------";

    private static void SetFill(RewardsScene s, float fill) => s.Egg.sliderIm.fillAmount = fill;

    // The bar after a start, an optional tap and some untouched time: a tap holds the bar for half a second, then
    // it drains at 0.2 a second, never below empty.
    [Theory]
    [InlineData(0.5f, false, 1.0f, 0.2f)]
    [InlineData(0.5f, false, 3.0f, 0.5f)]
    [InlineData(0.4f, true, 0.45f, 0f)]
    [InlineData(0.4f, true, 1.5f, 0.2f)]
    [InlineData(0.02f, true, 2.0f, 1f)]
    public void The_bar_fills_by_taps_and_drains_after_a_pause(float start, bool tap, float seconds, float drained)
    {
        using var s = new RewardsScene(Store);
        s.Egg.ShowScreen();
        // Done before the bar is set, because Tap waits for the guard too and the bar would drain
        // meanwhile.
        s.WaitForGuards();
        SetFill(s, start);
        var filled = start;
        if (tap)
        {
            s.Tap(s.EggPart("View/TapArea"));
            filled = s.Egg.Fill;
            var added = MathF.Round((filled - start) * 100f);
            Assert.InRange(added, 1, 9);
            // The tap sound follows the bar.
            Assert.Contains("egg_tap", s.Audio.Played);
        }
        // The tap took two frames of its own.
        s.Seconds(seconds - (tap ? 2 * RewardsScene.Frame : 0));
        // For 0.4 with a tap and 1.5 s, half a second is held and one second drains 0.2. After 2 s
        // the drain of 0.3 exceeds the at most 0.11 in the bar, so that row's 1 only forces the
        // result to zero.
        Assert.Equal(MathF.Max(0, filled - drained), s.Egg.Fill, 0.01f);
        Assert.True(s.Egg.Fill >= 0);
    }

    [Fact]
    public void Taps_draw_one_to_nine_hundredths_each()
    {
        using var s = new RewardsScene(Store);
        s.Egg.ShowScreen();
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            // Resetting the bar lets each draw be measured from 0.1 and keeps it far from full. No
            // frame passes between the calls, so nothing drains.
            SetFill(s, 0.1f);
            s.Egg.ClickGetReward();
            seen.Add((int)MathF.Round((s.Egg.Fill - 0.1f) * 100f));
        }
        Assert.Equal(Enumerable.Range(1, 9), seen.Order());
    }

    /// <summary>
    /// The limit is tested on the fill before the tap: from 0.84 a tap reaches at least 0.85, yet
    /// asks for nothing. Even from 0.90 the largest tap only reaches 0.99.
    /// </summary>
    [Theory]
    [InlineData(0.84f, false)]
    [InlineData(0.85f, true)]
    [InlineData(0.90f, true)]
    public void From_85_percent_every_tap_asks_for_the_banner(float start, bool banner)
    {
        using var s = new RewardsScene(Store, nativeAds: true);
        s.Egg.ShowScreen();
        SetFill(s, start);
        using var log = Log.Capture();
        s.Egg.ClickGetReward();
        Assert.Equal(banner, log.Contains(BannerLog));
        Assert.Equal(banner, s.Bridge.Sent.Contains("""{"cmd":"10"}"""));
        // One tap never fills the bar from there: it takes more taps or the banner's success.
        Assert.True(s.Egg.Fill < 1);
        // Asking for the banner is not enough: without a reply the bar stays short of full and the
        // hammer stays down.
        s.Step(2);
        Assert.False(s.Egg.isGet);

        if (!banner) return;
        s.Egg.ClickGetReward();
        Assert.Equal(2, log.Count(BannerLog));
        s.Ads.ReceiveJavaMessage(RewardsScene.BannerSuccess);
        Assert.Equal(1f, s.Egg.Fill);
        // The reply fills the bar at once, but the view notices a full bar only on its next frame.
        s.Step(1);
        Assert.True(s.Egg.isGet);
        Assert.True(s.EggPart("View/Hammer").ActiveSelf);
        Assert.False(s.Egg.button.interactable);
    }

    [Fact]
    public void Without_a_native_layer_the_banner_never_fills_the_bar()
    {
        using var s = new RewardsScene(Store);
        s.Egg.ShowScreen();
        SetFill(s, 0.9f);
        s.Egg.ClickGetReward();
        var after = s.Egg.Fill;
        // Ten frames are about 0.17 s, inside the half second a tap holds the bar, so the fill can
        // be compared exactly.
        s.Step(10);
        Assert.Equal(after, s.Egg.Fill);
        Assert.False(s.Egg.isGet);
    }

    [Fact]
    public void A_banner_success_from_an_earlier_visit_fills_nothing_now()
    {
        using var s = new RewardsScene(Store, nativeAds: true);
        s.Egg.ShowScreen();
        SetFill(s, 0.9f);
        s.Egg.ClickGetReward();
        s.Egg.ShowScreen();
        // The request belongs to the first showing. The second emptied the bar, and an accepted
        // late reply would win the egg without a tap.
        s.Ads.ReceiveJavaMessage(RewardsScene.BannerSuccess);
        Assert.Equal(0f, s.Egg.Fill);
    }

    [Fact]
    public void A_full_bar_swings_the_hammer_pays_100_gems_once_and_closes_3_seconds_later()
    {
        using var s = new RewardsScene(Store);
        var gems = RewardsScene.Gems;
        s.Egg.ShowScreen();
        using var log = Log.Capture();
        // Tapping as fast as a finger can fills the bar well within a few seconds.
        for (var i = 0; i < 200 && !s.Egg.isGet; i++) s.Tap(s.EggPart("View/TapArea"));
        Assert.True(s.Egg.isGet);
        var hammer = s.EggPart("View/Hammer");
        Assert.True(hammer.ActiveSelf);
        Assert.False(s.Egg.button.interactable);
        // Taps on a full bar change nothing.
        s.Tap(s.EggPart("View/TapArea"));
        Assert.Equal(1f, s.Egg.Fill);

        // The hammer's clip ends by opening the egg.
        for (var i = 0; i < 240 && s.EggPart("View/Egg").ActiveSelf; i++) s.Step(1);
        Assert.False(s.EggPart("View/Egg").ActiveSelf);
        Assert.True(s.EggPart("View/Opened").ActiveSelf);
        Assert.False(hammer.ActiveSelf);
        Assert.Equal(gems + EggRewardManager.RewardGems, RewardsScene.Gems);
        Assert.Equal(1, log.Count(PaidLog));
        Assert.Contains("egg_open", s.Audio.Played);
        Assert.True(s.EggPart("View/Burst").GetComponent<ParticleSystem>()!.isPlaying);

        // A second end event in the same visit pays nothing more.
        hammer.GetComponent<OpenEgg>()!.AnimEndEvent();
        Assert.Equal(gems + EggRewardManager.RewardGems, RewardsScene.Gems);

        // Checks both sides of the delay: still open 0.1 s before it ends, closed 0.1 s after.
        s.Seconds(EggRewardManager.CloseDelay - 0.1f);
        Assert.True(s.Egg.IsOpen);
        Assert.Null(s.TopScreen);
        s.Seconds(0.2f);
        Assert.False(s.Egg.IsOpen);
        Assert.Equal(EScreenType.GameOverScreen, s.TopScreen);
        Assert.Equal(1, log.Count(PaidLog));
    }

    [Fact]
    public void A_new_visit_starts_with_a_closed_egg_and_an_empty_bar()
    {
        using var s = new RewardsScene(Store);
        s.Egg.ShowScreen();
        SetFill(s, 1f);
        s.Step(1);
        // Called directly instead of waiting for the hammer, which starts the first visit's
        // closing delay just before the view is shown again.
        s.Egg.OpenEgg();
        s.Egg.ShowScreen();
        Assert.Equal(0f, s.Egg.Fill);
        Assert.True(s.EggPart("View/Egg").ActiveSelf);
        Assert.False(s.EggPart("View/Opened").ActiveSelf);
        Assert.False(s.EggPart("View/Hammer").ActiveSelf);
        Assert.True(s.Egg.button.interactable);
        Assert.False(s.Egg.isGet);
        // The first visit's closing does not close the second.
        s.Seconds(EggRewardManager.CloseDelay + 0.5f);
        Assert.True(s.Egg.IsOpen);
    }
}
