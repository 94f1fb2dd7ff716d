
/*
 * Drives the desktop ads layer through a NativeLayerRig and checks the replies it sends, the
 * callbacks those replies run and what the overlay shows. The layer handles requests on its own
 * thread, so the tests call Settle after a request before touching the overlay, and usually again
 * before reading replies or counters. Settle waits for that thread to go idle and then runs a
 * frame, in which callbacks reach the main thread. The Const switches are static state, so the
 * class joins the GameStatics collection, whose tests xUnit does not run in parallel with each
 * other.
 */
namespace Upright.Tests.Game.Ads.NativeLayer;

[Collection("GameStatics")]
public sealed class NativeLayerRepliesTests
{
    /// <summary>
    /// The replies are compared as whole strings, so the order of the properties and the quotes
    /// around the numbers count. For a video, flag 1 runs the callback and flag 0 leaves it
    /// waiting.
    /// </summary>
    private const string Watched = "{\"cmd\":\"8\",\"flag\":\"1\"}";
    private const string ClosedEarly = "{\"cmd\":\"8\",\"flag\":\"0\"}";
    private const string InterstitialClosed = "{\"cmd\":\"9\",\"flag\":\"1\"}";
    private const string BannerShown = "{\"cmd\":\"10\",\"flag\":\"1\"}";

    /// <summary>
    /// The switches have to be set here, at request time: the rig's constructor resets them, so
    /// setting them before the rig exists would be lost.
    /// </summary>
    private static void AutoVideo(AdsManagerInfo ads, Action cb)
    {
        // Switched on, and a chance of 100 in 100.
        Const.autoVedio = true;
        Const.table_screen_rate1 = 100;
        ads.PlayAdsVideo1(cb);
    }

    /// <summary>
    /// Request receives the counting callback, and Drive then plays the player's part once the
    /// request has settled. Replies is the complete expected list, so an empty array means that
    /// nothing may be sent. Null Settings take the rig's own default with no interval between ads;
    /// a case that passes settings does not get that interval of 0.
    /// </summary>
    private sealed record Case(
        Action<AdsManagerInfo, Action> Request, Action<NativeLayerRig> Drive, string[] Replies, int Runs,
        NativeLayerSettings? Settings = null);

    /// <summary>
    /// Timed cases step just past the limit they test: 5.1 s for the default 5 s video, 2.1 s for
    /// one of 2 s. With VideosFail, even FinishVideo must give flag 0 and no callback. An
    /// interstitial answers only when it is closed, so ten seconds of frames alone give no reply.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["video played past its length"] = new((a, cb) => a.PlayAdsVideo(cb), r => r.StepSeconds(5.1f), [Watched], 1),
        ["video finished at once"] = new((a, cb) => a.PlayAdsVideo(cb), r => r.Overlay.FinishVideo(), [Watched], 1),
        ["video closed early"] = new((a, cb) => a.PlayAdsVideo(cb), r => { r.StepSeconds(1); r.Overlay.CloseVideo(); }, [ClosedEarly], 0),
        ["video of a set length"] = new((a, cb) => a.PlayAdsVideo(cb), r => r.StepSeconds(2.1f), [Watched], 1, new() { VideoSeconds = 2 }),
        ["videos set to fail"] = new((a, cb) => a.PlayAdsVideo(cb), r => r.StepSeconds(5.1f), [ClosedEarly], 0, new() { VideosFail = true }),
        ["videos set to fail, finished at once"] = new((a, cb) => a.PlayAdsVideo(cb), r => r.Overlay.FinishVideo(), [ClosedEarly], 0, new() { VideosFail = true }),
        ["automatic video watched"] = new(AutoVideo, r => r.StepSeconds(5.1f), [Watched], 1),
        ["automatic video closed early"] = new(AutoVideo, r => r.Overlay.CloseVideo(), [ClosedEarly], 0),
        ["interstitial closed"] = new((a, cb) => a.AddInsertScreenAds(cb), r => r.Overlay.CloseInterstitial(), [InterstitialClosed], 1),
        ["interstitial left open"] = new((a, cb) => a.AddInsertScreenAds(cb), r => r.StepSeconds(10), [], 0),
        ["banner"] = new((a, cb) => a.ShowBanner(cb), _ => { }, [BannerShown], 1),
        ["banner hidden"] = new((a, cb) => a.HideBanner(cb), _ => { }, [], 0),
        ["privacy page"] = new((a, cb) => a.ClickYinsi(cb), r => r.Overlay.ClosePrivacyNotice(), [], 0),
    };

    /// <summary>
    /// Only the names are handed to xUnit: Case is private and holds delegates, so it could not
    /// appear in this public signature, and a name also labels the test run.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// <summary>
    /// The first Settle brings the request to the overlay, without which Drive would have nothing
    /// to act on; the second brings the reply back and runs the callback on a frame.
    /// </summary>
    [Theory, MemberData(nameof(CaseNames))]
    public void Each_command_gets_its_reply_once_the_player_is_done(string name)
    {
        var c = Cases[name];
        using var rig = new NativeLayerRig(c.Settings);
        var runs = 0;
        c.Request(rig.Ads, () => runs++);
        rig.Settle();
        c.Drive(rig);
        rig.Settle();

        Assert.Equal(c.Replies, rig.Replies);
        Assert.Equal(c.Runs, runs);
        // The final overlay state is tested by name: an open interstitial is the one case that may
        // still block input, and a banner stays up without blocking.
        Assert.Equal(name == "interstitial left open", rig.Overlay.IsBlockingInput);
        Assert.False(rig.Overlay.IsVideoShowing);
        Assert.Equal(name == "banner", rig.Overlay.IsBannerShowing);
    }

    /// <summary>
    /// One frame after the request nearly all 3 s remain, so the label reads 3. After 1.5 s more
    /// about 1.5 s are left and it reads 2. Another 1.4 s makes about 2.9 s, still showing, and the
    /// last 0.2 s crosses the end without any call to FinishVideo.
    /// </summary>
    [Fact]
    public void A_video_runs_for_its_length_with_a_countdown_and_ends_by_itself()
    {
        using var rig = new NativeLayerRig(new() { VideoSeconds = 3 });
        rig.Ads.PlayAdsVideo(() => { });
        rig.Settle(1);
        var countdown = rig.Scene.FindPath("NativeLayer/Video/TopBar/Timer/Count")!.GetComponent<Text>()!;
        Assert.True(rig.Overlay.IsVideoShowing);
        Assert.Equal("3 秒", countdown.text);

        rig.StepSeconds(1.5f);
        Assert.Equal("2 秒", countdown.text);
        rig.StepSeconds(1.4f);
        Assert.True(rig.Overlay.IsVideoShowing);
        Assert.Empty(rig.Replies);

        rig.StepSeconds(0.2f);
        Assert.False(rig.Overlay.IsVideoShowing);
        rig.Settle();
        Assert.Equal([Watched], rig.Replies);
    }

    /// <summary>
    /// Half of 4 s is 2 s, so the video must still be up at about 1.9 s and gone at about 2.1 s,
    /// with the same reply as one the player closed.
    /// </summary>
    [Fact]
    public void A_failing_video_breaks_off_half_way()
    {
        using var rig = new NativeLayerRig(new() { VideoSeconds = 4, VideosFail = true });
        rig.Ads.PlayAdsVideo(() => { });
        rig.Settle(1);
        rig.StepSeconds(1.9f);
        Assert.True(rig.Overlay.IsVideoShowing);
        rig.StepSeconds(0.2f);
        Assert.False(rig.Overlay.IsVideoShowing);
        rig.Settle();
        Assert.Equal([ClosedEarly], rig.Replies);
    }

    /// <summary>
    /// The ads manager keeps one rewarded callback at a time. An early close leaves it in place,
    /// the next request replaces it, and a success runs it and clears the field, which is why first
    /// stays at 0 throughout.
    /// </summary>
    [Fact]
    public void A_video_closed_early_keeps_the_callback_and_a_later_success_runs_only_the_newest()
    {
        using var rig = new NativeLayerRig();
        var first = 0;
        var second = 0;
        Action firstCallback = () => first++;
        rig.Ads.PlayAdsVideo(firstCallback);
        rig.Settle();
        rig.Overlay.CloseVideo();
        rig.Settle();
        Assert.Equal(0, first);
        Assert.Same(firstCallback, rig.Ads.onRewardedSuccessful);

        rig.Ads.PlayAdsVideo(() => second++);
        rig.Settle();
        rig.Overlay.FinishVideo();
        rig.Settle();
        Assert.Equal((0, 1), (first, second));
        Assert.Null(rig.Ads.onRewardedSuccessful);

        // A further watched video has nothing left to run.
        rig.Ads.PlayAdsVideo(null);
        rig.Settle();
        rig.Overlay.FinishVideo();
        rig.Settle();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal([ClosedEarly, Watched, Watched], rig.Replies);
    }

    [Fact]
    public void Replies_come_from_the_layers_thread_and_callbacks_run_on_the_main_thread()
    {
        using var rig = new NativeLayerRig();
        var main = Environment.CurrentManagedThreadId;
        // Without two distinct threads, the check on ranOn at the end would prove nothing.
        Assert.NotEqual(main, rig.Layer.Bridge.WorkerThreadId);
        var ranOn = new List<int>();
        rig.Ads.PlayAdsVideo(() => ranOn.Add(Environment.CurrentManagedThreadId));
        rig.Settle();
        // No Settle here, because it would also step a frame and hide the moment between the reply
        // being sent and the callback being run.
        rig.Overlay.FinishVideo();

        // The layer has sent its reply; nothing runs until the main thread's next frame.
        Assert.True(rig.Layer.Bridge.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal([Watched], rig.Replies);
        Assert.Empty(ranOn);
        rig.Scene.Step(1);
        Assert.Equal([main], ranOn);
    }

    /// <summary>
    /// The refused requests show no ad, yet the last video request still replaces the stored
    /// callback. The amounts 1, 10 and 100 make the sum show which callbacks ran: 100 means the
    /// newest video's alone.
    /// </summary>
    [Fact]
    public void A_second_ad_asked_for_while_one_is_up_is_ignored()
    {
        using var rig = new NativeLayerRig();
        var runs = 0;
        rig.Ads.PlayAdsVideo(() => runs++);
        rig.Settle();
        rig.Ads.AddInsertScreenAds(() => runs += 10);
        rig.Ads.PlayAdsVideo(() => runs += 100);
        rig.Settle();
        Assert.True(rig.Overlay.IsVideoShowing);
        Assert.False(rig.Overlay.IsInterstitialShowing);
        // One warning for the interstitial and one for the second video.
        Assert.Equal(2, rig.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("while another ad is up")));

        rig.Overlay.FinishVideo();
        rig.Settle();
        // The one video answers once, for the newest callback.
        Assert.Equal([Watched], rig.Replies);
        Assert.Equal(100, runs);
    }

    [Fact]
    public void Start_up_is_logged_with_its_exit_value()
    {
        // This rig must be disposed before the switch is set below, since its Dispose resets the
        // switches.
        using (var rig = new NativeLayerRig())
        {
            Assert.True(rig.Log.Contains("native layer: start-up, exit 0"));
            Assert.Empty(rig.Replies);
        }

        // The switch is read when the ads manager is made.
        Const.forceToExit = true;
        try
        {
            // The scene is built by hand because the rig's constructor would reset forceToExit.
            // The capture comes first so that it also covers the layer's thread, which starts
            // inside it.
            using var log = Log.Capture();
            var scene = new Scene(new SceneServices { Resources = FolderResources.BesideProgram() });
            using var layer = DesktopNativeLayer.Install(scene, new NativeLayerSettings())!;
            scene.CreateObject("AdsManager").AddComponent<AdsManagerInfo>();
            Assert.True(layer.Bridge.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.Contains(log.Entries, e => e.Text.StartsWith("native layer: start-up, exit 1 (asked to quit", StringComparison.Ordinal));
        }
        finally { Const.ResetSwitches(); }
    }
}
