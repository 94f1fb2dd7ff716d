
/*
 * Checks what the ads manager does with replies from the native layer: cmd 8, 9 or 10 with flag 1
 * runs the single pending callback, and the other replies tried here leave it in place. A test
 * arms the callback with a request such as PlayAdsVideo, feeds JSON to the listener FakeBridge
 * kept, then steps the scene, because listener replies wait for the next frame. Calling
 * ReceiveJavaMessage on the frame thread acts at once instead.
 */
namespace Upright.Tests.Game.Ads;

/// <summary>
/// The switches and AdsManagerInfo.Instance are static, so the shared collection keeps these tests
/// from running beside others that change them.
/// </summary>
[Collection("GameStatics")]
public sealed class AdsManagerRepliesTests : AdsTestBase
{
    /// <summary>
    /// Besides being a case itself, this reply serves as a probe: sending it shows whether a
    /// callback is still pending.
    /// </summary>
    private const string Success = "{\"cmd\":\"8\",\"flag\":\"1\"}";
    /// <summary>
    /// Only the start of the logged line; the reply follows it, so the trailing blank matters.
    /// </summary>
    private const string ErroLine = "======================ReceiveJavaMessage erro ";

    /// <summary>
    /// Stays and Unreadable both keep the callback. They differ in the log: only Unreadable
    /// produces the error line.
    /// </summary>
    private enum Outcome { Runs, Stays, Unreadable }

    /// <summary>
    /// Flag is compared as text, so 1 passes as a string or a number while "01" does not. A null
    /// flag counts as missing, but a boolean or nested one makes the whole reply unreadable.
    /// 4294967304 is 2^32 + 8: a conversion that wrapped to 32 bits would turn it into 8 and
    /// wrongly run the callback. The huge success reply is valid JSON, so it is refused for its
    /// size alone.
    /// </summary>
    private static readonly Dictionary<string, (string Reply, Outcome Outcome)> Replies = new()
    {
        ["video closed, flag 1"] = (Success, Outcome.Runs),
        ["interstitial closed, flag 1"] = ("{\"cmd\":\"9\",\"flag\":\"1\"}", Outcome.Runs),
        ["banner, flag 1"] = ("{\"cmd\":\"10\",\"flag\":\"1\"}", Outcome.Runs),
        ["cmd as a number"] = ("{\"cmd\":8,\"flag\":\"1\"}", Outcome.Runs),
        ["flag as a number"] = ("{\"cmd\":\"9\",\"flag\":1}", Outcome.Runs),
        ["extra keys"] = ("{\"flag\":\"1\",\"net\":\"x\",\"cmd\":\"10\"}", Outcome.Runs),
        ["video closed, flag 0"] = ("{\"cmd\":\"8\",\"flag\":\"0\"}", Outcome.Stays),
        ["video closed, no flag"] = ("{\"cmd\":\"8\"}", Outcome.Stays),
        ["flag null"] = ("{\"cmd\":\"8\",\"flag\":null}", Outcome.Stays),
        ["flag 01"] = ("{\"cmd\":\"8\",\"flag\":\"01\"}", Outcome.Stays),
        ["flag true as text"] = ("{\"cmd\":\"8\",\"flag\":\"true\"}", Outcome.Stays),
        ["request code as reply"] = ("{\"cmd\":\"6\",\"flag\":\"1\"}", Outcome.Stays),
        ["unknown cmd"] = ("{\"cmd\":\"99\",\"flag\":\"1\"}", Outcome.Stays),
        ["no cmd"] = ("{\"flag\":\"1\"}", Outcome.Stays),
        ["cmd not a number"] = ("{\"cmd\":\"eight\",\"flag\":\"1\"}", Outcome.Stays),
        ["cmd with a blank"] = ("{\"cmd\":\" 8\",\"flag\":\"1\"}", Outcome.Stays),
        ["cmd with a fraction"] = ("{\"cmd\":8.0,\"flag\":\"1\"}", Outcome.Stays),
        ["cmd beyond an integer"] = ("{\"cmd\":\"4294967304\",\"flag\":\"1\"}", Outcome.Stays),
        ["not JSON"] = ("reward!", Outcome.Unreadable),
        ["empty text"] = ("", Outcome.Unreadable),
        ["null"] = ("null", Outcome.Unreadable),
        ["an array"] = ("[" + Success + "]", Outcome.Unreadable),
        ["a JSON string"] = ("\"8\"", Outcome.Unreadable),
        ["a nested value"] = ("{\"cmd\":\"8\",\"flag\":{\"v\":\"1\"}}", Outcome.Unreadable),
        ["a boolean flag"] = ("{\"cmd\":\"8\",\"flag\":true}", Outcome.Unreadable),
        ["cut short"] = ("{\"cmd\":\"8\",\"fl", Outcome.Unreadable),
        ["trailing text"] = (Success + "x", Outcome.Unreadable),
        ["deeply nested"] = (new string('[', 10_000), Outcome.Unreadable),
        ["a huge text"] = (new string('x', 1_000_000), Outcome.Unreadable),
        ["a huge success reply"] = ("{\"cmd\":\"8\",\"flag\":\"1\",\"pad\":\"" + new string('x', 100_000) + "\"}", Outcome.Unreadable),
    };

    /// <summary>
    /// Passes only the names, so a test's display name stays short even where the reply is a
    /// million characters long.
    /// </summary>
    public static TheoryData<string> ReplyCases => [.. Replies.Keys];

    /// <summary>
    /// Ends at one run for every case. If the reply ran the callback, the closing success finds
    /// nothing to run (1 + 0); if the reply left it pending, that success runs it (0 + 1).
    /// </summary>
    [Theory, MemberData(nameof(ReplyCases))]
    public void A_reply_runs_the_pending_callback_only_on_success_and_otherwise_keeps_it(string name)
    {
        var (reply, outcome) = Replies[name];
        var (scene, ads, bridge) = Create();
        var runs = 0;
        ads.PlayAdsVideo(() => runs++);

        // Starts after the request, so the request's own log lines are not in the capture.
        using var cap = Log.Capture();
        bridge.Listener!.sendToKelpo(reply);
        Assert.Equal(0, runs); // nothing before the next frame
        scene.Step(1);

        Assert.Equal(outcome == Outcome.Runs ? 1 : 0, runs);
        Assert.Equal(outcome == Outcome.Unreadable, cap.Entries.Any(e => e.Text.StartsWith(ErroLine, StringComparison.Ordinal)));
        // The short replies must be logged whole. The three huge ones skip this and meet only the
        // length limit below.
        if (reply.Length <= 2048)
        {
            Assert.True(cap.Contains("==============" + reply));
            if (outcome == Outcome.Unreadable) Assert.True(cap.Contains(ErroLine + reply));
        }
        // A runaway reply must not flood the log.
        Assert.All(cap.Entries, e => Assert.True(e.Text.Length < 4096));

        // Whatever did not run is still pending; what ran is gone.
        bridge.Listener.sendToKelpo(Success);
        scene.Step(1);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Both replies are queued before a frame runs, so the first must clear the callback before the
    /// second is handled.
    /// </summary>
    [Fact]
    public void A_second_success_reply_runs_nothing()
    {
        var (scene, ads, bridge) = Create();
        var runs = 0;
        ads.PlayAdsVideo(() => runs++);
        bridge.Listener!.sendToKelpo(Success);
        bridge.Listener.sendToKelpo(Success);
        scene.Step(2);
        Assert.Equal(1, runs);
        Assert.Null(ads.onRewardedSuccessful);
    }

    /// <summary>
    /// The callback is not tied to the kind of ad asked for: a video request is completed here by
    /// cmd 9.
    /// </summary>
    [Fact]
    public void A_refused_video_keeps_the_callback_for_a_later_interstitial_success()
    {
        var (scene, ads, bridge) = Create();
        var runs = 0;
        ads.PlayAdsVideo(() => runs++);
        bridge.Listener!.sendToKelpo("{\"cmd\":\"8\",\"flag\":\"0\"}");
        scene.Step(1);
        Assert.Equal(0, runs);
        bridge.Listener.sendToKelpo("{\"cmd\":\"9\",\"flag\":\"1\"}");
        scene.Step(1);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// PlayAdsVideo1 asks only when switched on and when its draw is not above the rate; a rate of
    /// 100 lets every draw from 0 to 100 through.
    /// </summary>
    private static readonly Dictionary<string, Action<AdsManagerInfo, Action>> SecondRequests = new()
    {
        ["AddInsertScreenAds"] = (a, cb) => a.AddInsertScreenAds(cb),
        ["ShowBanner"] = (a, cb) => a.ShowBanner(cb),
        ["HideBanner"] = (a, cb) => a.HideBanner(cb),
        ["ClickYinsi"] = (a, cb) => a.ClickYinsi(cb),
        ["PlayAdsVideo"] = (a, cb) => a.PlayAdsVideo(cb),
        ["PlayAdsVideo1"] = (a, cb) => { Const.autoVedio = true; Const.table_screen_rate1 = 100; a.PlayAdsVideo1(cb); },
    };

    public static TheoryData<string> SecondRequestCases => [.. SecondRequests.Keys];

    /// <summary>
    /// Sends two successes on purpose: if requests were queued instead of replaced, the second
    /// would run "a" as well.
    /// </summary>
    [Theory, MemberData(nameof(SecondRequestCases))]
    public void A_new_request_replaces_the_pending_callback(string second)
    {
        var (scene, ads, bridge) = Create();
        var ran = new List<string>();
        ads.PlayAdsVideo(() => ran.Add("a"));
        SecondRequests[second](ads, () => ran.Add("b"));
        bridge.Listener!.sendToKelpo(Success);
        bridge.Listener.sendToKelpo(Success);
        scene.Step(1);
        Assert.Equal(["b"], ran);
    }

    /// <summary>
    /// Holds only if the manager clears its field before it invokes the callback; clearing
    /// afterwards would wipe out "second".
    /// </summary>
    [Fact]
    public void A_callback_that_asks_again_keeps_its_new_callback()
    {
        var (scene, ads, bridge) = Create();
        var ran = new List<string>();
        ads.PlayAdsVideo(() =>
        {
            ran.Add("first");
            ads.PlayAdsVideo(() => ran.Add("second"));
        });
        bridge.Listener!.sendToKelpo(Success);
        scene.Step(1);
        bridge.Listener.sendToKelpo(Success);
        scene.Step(1);
        Assert.Equal(["first", "second"], ran);
    }

    /// <summary>
    /// The callbacks write to a plain list without a lock, which relies on them running on the
    /// frame thread. A negative id marks the fail callback. The worker sends two successes but only
    /// one positive id is expected, because the first uses up the callback.
    /// </summary>
    [Fact]
    public void Replies_from_other_threads_run_on_the_frame_thread_after_a_frame()
    {
        var (scene, ads, bridge) = Create();
        var frameThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        ads.PlayAdsVideo(() => ranOn.Add(Environment.CurrentManagedThreadId));
        ads.onRewardedFail = () => ranOn.Add(-Environment.CurrentManagedThreadId);

        var worker = new Thread(() =>
        {
            bridge.Listener!.sendToKelpo(Success);
            ads.ReceiveJavaMessage(Success); // straight to the manager, off the main thread
            ads.ReceiveVideoFail();
        });
        worker.Start();
        worker.Join();
        // The worker has already ended here, so an empty list proves that nothing ran on it.
        Assert.Empty(ranOn);
        Assert.True(AdsManagerInfo.HasPendingWork);

        scene.Step(1);
        Assert.Equal([frameThread, -frameThread], ranOn);
        Assert.False(AdsManagerInfo.HasPendingWork);
    }

    /// <summary>
    /// The callback arms itself again, so each of the 4 * 250 = 1000 replies finds one to run, and
    /// a lower count means a lost reply. One step must handle the whole queue.
    /// </summary>
    [Fact]
    public void Replies_from_many_threads_at_once_are_each_handled_once()
    {
        const int threads = 4, perThread = 250;
        var (scene, ads, bridge) = Create();
        var runs = 0;
        void Arm() => ads.PlayAdsVideo(() => { runs++; Arm(); });
        Arm();

        // Holds the workers until all have been started, so that their replies really overlap.
        using var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.Wait();
            for (var i = 0; i < perThread; i++) bridge.Listener!.sendToKelpo(Success);
        })).ToList();
        workers.ForEach(w => w.Start());
        start.Set();
        workers.ForEach(w => w.Join());

        scene.Step(1);
        Assert.Equal(threads * perThread, runs);
    }

    /// <summary>
    /// The callback asks again, which queues another reply while the current one is being handled.
    /// Draining until the queue is empty would therefore never finish, so a frame takes only what
    /// was waiting when it began: one run, then three more.
    /// </summary>
    [Fact]
    public void A_layer_that_answers_inside_the_command_is_handled_on_the_next_frame()
    {
        var (scene, ads, bridge) = Create();
        bridge.OnCommand = _ => bridge.Listener!.sendToKelpo(Success);
        var runs = 0;
        void Arm() => ads.PlayAdsVideo(() => { runs++; Arm(); });

        Arm();
        Assert.Equal(0, runs);
        // Each frame takes the one reply that was waiting; the one its callback provoked waits for the next.
        scene.Step(1);
        Assert.Equal(1, runs);
        scene.Step(3);
        Assert.Equal(4, runs);
    }

    [Fact]
    public void A_failing_native_layer_is_logged_and_the_callback_stays()
    {
        var (scene, ads, bridge) = Create();
        // Set after Create, so that the start-up command does not hit the exception.
        bridge.OnCommand = _ => throw new InvalidOperationException("activity gone");
        var runs = 0;

        using var cap = Log.Capture();
        ads.PlayAdsVideo(() => runs++);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("activity gone"));

        // The failed send neither reached the caller nor cleared the callback, so a direct reply
        // still runs it, with no frame needed.
        ads.ReceiveJavaMessage(Success);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Each entry point takes only its own callback and clears it, so the repeated calls add
    /// nothing. They act at once when called on the frame thread.
    /// </summary>
    [Fact]
    public void The_native_reward_and_fail_entry_points_run_their_callback_once()
    {
        var (_, ads, _) = Create();
        var ran = new List<string>();
        ads.PlayAdsVideo(() => ran.Add("reward"));
        ads.onRewardedFail = () => ran.Add("fail");

        ads.ReceiveVideoFail();
        ads.ReceiveVideoFail();
        ads.ReceiveVideoReward();
        ads.ReceiveVideoReward();
        Assert.Equal(["fail", "reward"], ran);
    }
}
