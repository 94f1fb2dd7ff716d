
/*
 * Plays visits to the box reward view in a headless RewardsScene and checks the keys held, the
 * gems paid and the buttons offered. The stored key count goes in before the scene is built, then
 * the view is shown, tapped through the pointer and compared with the gem balance read at the
 * start. Amounts are dealt in random order, so the tests compare sorted lists or sums, or read a
 * box's own coinNum. The gem balance and the screen manager are reached through static members, so
 * the class shares the GameStatics collection, whose tests do not run in parallel with one
 * another.
 */
namespace Upright.Tests.Game.Shop;

[Collection("GameStatics")]
public class BoxRewardTests : ProfileTestBase
{
    /// <summary>
    /// Kept ascending because the dealt amounts are sorted before they are compared. The six add up
    /// to 890, the total a visit pays once every key box is open.
    /// </summary>
    private static readonly int[] KeyAmounts = [20, 40, 80, 150, 200, 400];
    private static readonly int[] VideoAmounts = [500, 1000, 1500];

    /// <summary>
    /// Stores three keys, builds the scene on that store and shows the view, in that order, because
    /// the manager takes its count from the store. The caller disposes the scene.
    /// </summary>
    private RewardsScene Open(bool nativeAds = false)
    {
        Store.SetInt(BoxRewardManager.KeyCountKey, 3);
        var s = new RewardsScene(Store, nativeAds);
        s.Box.ShowBegin();
        return s;
    }

    private static GameObject Cover(RewardItem box) => box.unlockType == UnlockType.Key ? box.boxOb : box.videoBoxOb;

    // Stored keys (-1: none stored), a change, and the keys then held and stored.
    [Theory]
    [InlineData(-1, 0, 2)]
    [InlineData(-1, 1, 3)]
    [InlineData(0, 1, 1)]
    [InlineData(2, 1, 3)]
    [InlineData(3, 1, 1)]
    [InlineData(1, 3, 1)]
    [InlineData(0, 3, 3)]
    [InlineData(3, -1, 2)]
    [InlineData(1, -1, 0)]
    [InlineData(9, 1, 1)]
    [InlineData(-5, 2, 2)]
    public void Keys_count_up_to_three_and_a_fourth_starts_again_at_one(int stored, int change, int expected)
    {
        // With -1 nothing is written, so the row (-1, 0, 2) shows the two keys of a fresh install.
        // Out-of-range counts are tolerated: -5 with a change of 2 gives 2, as from 0, and 9 with
        // a change of 1 gives 1, as from 3.
        if (stored != -1) Store.SetInt(BoxRewardManager.KeyCountKey, stored);
        using var s = new RewardsScene(Store);
        if (change != 0) s.Box.ReviseKeyCount(change);
        Assert.Equal(expected, s.Box.keyTotalCount);
        if (change != 0)
        {
            // The default of -1 tells a count that was not written from a stored 0.
            Assert.Equal(expected, Store.GetInt(BoxRewardManager.KeyCountKey, -1));
            Assert.Equal("当前：          X" + expected, s.Box.keyCountText.text);
        }
    }

    /// <summary>
    /// Going below zero throws, while going above three wraps. The refusal has to come before the
    /// count or the store is touched, so both are read again after the exception.
    /// </summary>
    [Fact]
    public void Spending_more_keys_than_are_held_is_refused_and_changes_nothing()
    {
        Store.SetInt(BoxRewardManager.KeyCountKey, 1);
        using var s = new RewardsScene(Store);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => s.Box.ReviseKeyCount(-2));
        Assert.Contains("only 1 keys are held", e.Message);
        Assert.Equal(1, s.Box.keyTotalCount);
        Assert.Equal(1, Store.GetInt(BoxRewardManager.KeyCountKey));
    }

    /// <summary>
    /// Follows one whole visit: three keys, three boxes, a video for three more keys, then the
    /// other three boxes. After each stage it checks which of the counter, the close button and the
    /// video button are showing.
    /// </summary>
    [Fact]
    public void A_visit_spends_three_keys_then_three_more_for_one_video_and_the_key_boxes_pay_890()
    {
        using var s = Open();
        var box = s.Box;
        var gems = RewardsScene.Gems;
        Assert.True(box.IsOpen);
        Assert.Equal("当前：          X3", box.keyCountText.text);
        Assert.True(box.keyInfoOb.ActiveSelf);
        Assert.False(box.closeButton.ActiveSelf);
        Assert.False(box.videoButton.ActiveSelf);
        Assert.Equal(KeyAmounts, box.normalItems.Select(b => b.coinNum).Order());
        Assert.Equal(VideoAmounts, box.videoItems.Select(b => b.coinNum).Order());
        Assert.All(box.normalItems, b => Assert.True(b.boxOb.ActiveSelf && !b.videoBoxOb.ActiveSelf));
        Assert.All(box.videoItems, b => Assert.True(!b.boxOb.ActiveSelf && b.videoBoxOb.ActiveSelf));

        for (var i = 0; i < 3; i++) s.Tap(box.normalItems[i].GameObject);
        Assert.Equal(0, box.keyTotalCount);
        // Which amounts the first three boxes hold depends on the deal, so the expected sum is
        // read from the boxes themselves.
        Assert.Equal(gems + box.normalItems.Take(3).Sum(b => b.coinNum), RewardsScene.Gems);
        Assert.All(box.normalItems.Take(3), b => Assert.False(b.boxOb.ActiveSelf));
        Assert.Equal(box.normalItems[0].coinNum.ToString(), box.normalItems[0].coinText.text);
        // The third key spent: the counter goes, leaving and the video offer come.
        Assert.False(box.keyInfoOb.ActiveSelf);
        Assert.True(box.closeButton.ActiveSelf);
        Assert.True(box.videoButton.ActiveSelf);

        // Without keys a closed key box only makes its sound.
        var played = s.Audio.Played.Count;
        // One more sound and a cover still in place show that the tap reached the box and was
        // turned down for want of a key.
        s.Tap(box.normalItems[3].GameObject);
        Assert.True(box.normalItems[3].boxOb.ActiveSelf);
        Assert.Equal(played + 1, s.Audio.Played.Count);

        // This scene has no native ads layer, and the video then counts as watched at once, so no
        // reply has to be sent.
        s.Tap(box.videoButton);
        Assert.True(box.isWatch);
        Assert.Equal("当前：          X3", box.keyCountText.text);
        Assert.True(box.keyInfoOb.ActiveSelf);
        Assert.False(box.videoButton.ActiveSelf);

        for (var i = 3; i < 6; i++) s.Tap(box.normalItems[i].GameObject);
        // All six boxes are open by now, so the total is 890 whatever the order: 20 + 40 + 80 +
        // 150 + 200 + 400.
        Assert.Equal(gems + 890, RewardsScene.Gems);
        Assert.Equal(0, Store.GetInt(BoxRewardManager.KeyCountKey, -1));
        // Keys spent again: only leaving is offered now.
        Assert.True(box.closeButton.ActiveSelf);
        // The offer stays away although the keys are at zero again, since the visit's one video
        // has been watched.
        Assert.False(box.videoButton.ActiveSelf);
    }

    [Fact]
    public void An_opened_box_takes_no_more_taps()
    {
        using var s = Open();
        var gems = RewardsScene.Gems;
        var keyBox = s.Box.normalItems[0];
        var videoBox = s.Box.videoItems[0];
        s.Tap(keyBox.GameObject);
        s.Tap(videoBox.GameObject);
        var paid = RewardsScene.Gems;
        Assert.Equal(gems + keyBox.coinNum + videoBox.coinNum, paid);
        var played = s.Audio.Played.Count;
        s.Tap(keyBox.GameObject);
        s.Tap(videoBox.GameObject);
        Assert.Equal(paid, RewardsScene.Gems);
        // Three keys less one for the key box; the video box costs none, and the second taps spend
        // nothing.
        Assert.Equal(2, s.Box.keyTotalCount);
        // An opened box is silent too, unlike a closed key box tapped without keys, which still
        // plays its sound.
        Assert.Equal(played, s.Audio.Played.Count);
    }

    [Fact]
    public void Video_boxes_pay_500_1000_and_1500_for_a_video_each_and_nothing_for_a_video_not_watched()
    {
        // With the native layer bound, a tap only asks for the video; nothing is paid until the
        // test sends a reply.
        using var s = Open(nativeAds: true);
        var gems = RewardsScene.Gems;
        using var log = Log.Capture();
        foreach (var box in s.Box.videoItems)
        {
            s.Tap(box.GameObject);
            Assert.True(box.videoBoxOb.ActiveSelf);
            Assert.Contains("看视频获得钻石：    " + box.coinNum + " 个", log.Entries.Select(e => e.Text));
        }
        // The player closed the videos early: nothing was paid, the boxes wait.
        Assert.Equal(gems, RewardsScene.Gems);
        Assert.Equal(3, s.Box.keyTotalCount);

        foreach (var box in s.Box.videoItems)
        {
            s.Tap(box.GameObject);
            // The reply carries no box name, so it is sent straight after the tap it answers. Each
            // box has to be tapped again here because the first round got no reply.
            s.Ads.ReceiveJavaMessage(RewardsScene.VideoSuccess);
            Assert.False(box.videoBoxOb.ActiveSelf);
        }
        Assert.Equal(gems + 3000, RewardsScene.Gems);
        Assert.Equal(3, s.Box.keyTotalCount);
    }

    [Fact]
    public void A_video_reply_for_an_earlier_visit_opens_nothing_now()
    {
        using var s = Open(nativeAds: true);
        var gems = RewardsScene.Gems;
        s.Tap(s.Box.videoItems[0].GameObject);
        s.Box.CloseRootView();
        s.Box.keyTotalCount = 3;
        s.Box.ShowBegin();
        // The request was made before the view closed. The same box object is in use again in the
        // new visit, so an outdated reply that was accepted would open it and pay.
        s.Ads.ReceiveJavaMessage(RewardsScene.VideoSuccess);
        Assert.Equal(gems, RewardsScene.Gems);
        Assert.True(s.Box.videoItems[0].videoBoxOb.ActiveSelf);
    }

    [Fact]
    public void Every_visit_deals_the_amounts_in_a_fresh_order_with_every_order_as_likely()
    {
        // Each cell expects 6000 / 6 = 1000 hits with a standard deviation of sqrt(6000 × 1/6 ×
        // 5/6), about 29. The scene's random seed is fixed, so a run can be repeated.
        const int visits = 6000;
        using var s = Open();
        // Where each box's amount of one visit lies in the next: a fair shuffle moves it anywhere alike,
        // whatever order it starts from.
        var moves = new int[6, 6];
        var before = s.Box.normalItems.Select(b => b.coinNum).ToArray();
        for (var v = 0; v < visits; v++)
        {
            s.Box.CloseRootView();
            s.Box.ShowBegin();
            var after = s.Box.normalItems.Select(b => b.coinNum).ToArray();
            Assert.Equal(KeyAmounts, after.Order());
            // If box 0 held 80 last visit and box 4 holds it now, moves[0, 4] goes up by one.
            // Looking an amount up by value works because the six amounts differ.
            for (var from = 0; from < 6; from++) moves[from, Array.IndexOf(after, before[from])]++;
            before = after;
        }
        // 1000 expected in each cell, give or take 29; the bounds are four of those wide.
        for (var from = 0; from < 6; from++)
            for (var to = 0; to < 6; to++)
                Assert.InRange(moves[from, to], 885, 1115);
    }

    [Fact]
    public void Opened_without_keys_the_view_can_still_be_left()
    {
        // Open would store three keys, so the scene is built by hand here. With no key to spend,
        // no tap could bring up the close button, so it has to be there from the start.
        Store.SetInt(BoxRewardManager.KeyCountKey, 0);
        using var s = new RewardsScene(Store);
        s.Box.ShowBegin();
        Assert.True(s.Box.closeButton.ActiveSelf);
        Assert.True(s.Box.videoButton.ActiveSelf);
        Assert.False(s.Box.keyInfoOb.ActiveSelf);
    }

    [Fact]
    public void Closing_clears_the_watched_video_and_a_second_close_hands_over_nothing()
    {
        using var s = Open();
        for (var i = 0; i < 3; i++) s.Tap(s.Box.normalItems[i].GameObject);
        s.Tap(s.Box.videoButton);
        Assert.True(s.Box.isWatch);
        // The close button comes with the last key spent, so the three keys from the video are
        // used up before it is tapped.
        for (var i = 3; i < 6; i++) s.Tap(s.Box.normalItems[i].GameObject);
        s.Tap(s.Box.closeButton);
        Assert.False(s.Box.IsOpen);
        Assert.False(s.Box.isWatch);
        Assert.Equal([EScreenType.GameOverScreen], UIManager.Instance!.ScreenStack.Select(w => w.ScreenType));
        s.Box.CloseRootView();
        // Closing pushes the game over screen; a second close that did not notice the view was
        // shut would push another.
        Assert.Single(UIManager.Instance!.ScreenStack);
    }
}
