
/*
 * Checks what the ads manager sends to the native layer, and when: the start-up command, one
 * command per request, and the automatic video that depends on a random draw. It also covers hosts
 * with no native layer, the gold egg answer, the reset of the switches and the reading of links.
 * Commands are compared with what FakeBridge recorded, which tests clear after Create because
 * creation has already sent one.
 */
namespace Upright.Tests.Game.Ads;

/// <summary>
/// The tests write static switches and links, so they share a collection with the other tests that
/// use them.
/// </summary>
[Collection("GameStatics")]
public sealed class AdsManagerRequestsTests : AdsTestBase
{
    private const string Success = "{\"cmd\":\"8\",\"flag\":\"1\"}";

    /// <summary>
    /// The exit value follows forceToExit, while hasInit shows only in the log and does not hold
    /// the command back.
    /// </summary>
    [Theory]
    [InlineData(false, true, "{\"cmd\":\"2\",\"exit\":\"0\"}", "True")]
    [InlineData(true, true, "{\"cmd\":\"2\",\"exit\":\"1\"}", "True")]
    [InlineData(false, false, "{\"cmd\":\"2\",\"exit\":\"0\"}", "False")]
    public void Creation_binds_the_listener_then_sends_the_start_up_command(bool forceToExit, bool hasInit, string command, string initText)
    {
        // Must come before Create, since the command is built and sent during creation.
        Const.forceToExit = forceToExit;
        using var cap = Log.Capture();
        var (_, ads, bridge) = Create(configure: a => a.hasInit = hasInit);

        Assert.Same(ads, AdsManagerInfo.Instance);
        Assert.Same(bridge, ads.jo);
        Assert.Equal(1, bridge.ListenerCalls);
        Assert.NotNull(bridge.Listener);
        Assert.Equal([command], bridge.Sent);
        Assert.True(cap.Contains("==================================checkInit " + initText));
        Assert.True(cap.Contains("==================================sendToNative " + command));
    }

    /// <summary>
    /// The callback goes in as a parameter, so each test can supply its own counter.
    /// </summary>
    private static readonly Dictionary<string, (Action<AdsManagerInfo, Action> Call, string Command)> Commands = new()
    {
        ["PlayAdsVideo"] = ((a, cb) => a.PlayAdsVideo(cb), "{\"cmd\":\"6\"}"),
        ["AddInsertScreenAds"] = ((a, cb) => a.AddInsertScreenAds(cb), "{\"cmd\":\"7\"}"),
        ["ShowBanner"] = ((a, cb) => a.ShowBanner(cb), "{\"cmd\":\"10\"}"),
        ["HideBanner"] = ((a, cb) => a.HideBanner(cb), "{\"cmd\":\"11\"}"),
        ["ClickYinsi"] = ((a, cb) => a.ClickYinsi(cb), "{\"cmd\":\"30\"}"),
    };

    public static TheoryData<string> CommandCases => [.. Commands.Keys];

    /// <summary>
    /// The same cmd 8 success completes each of these requests, banner and privacy ones included.
    /// </summary>
    [Theory, MemberData(nameof(CommandCases))]
    public void A_request_sends_its_command_and_waits_for_success(string name)
    {
        var (call, command) = Commands[name];
        var (_, ads, bridge) = Create();
        bridge.Sent.Clear();
        var runs = 0;

        using var cap = Log.Capture();
        call(ads, () => runs++);
        Assert.Equal([command], bridge.Sent);
        Assert.True(cap.Contains("==================================sendToNative " + command));
        Assert.Equal(0, runs);

        ads.ReceiveJavaMessage(Success);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The bridge is still bound here, so isAndroid alone must keep the manager away from it. A
    /// rewarded video then runs its callback inside the call; the others drop theirs.
    /// </summary>
    [Theory, MemberData(nameof(CommandCases))]
    public void Without_the_native_layer_rewarded_videos_succeed_at_once_and_the_rest_never_run(string name)
    {
        var (call, _) = Commands[name];
        var (scene, ads, bridge) = Create(configure: a => a.isAndroid = false);
        Assert.Equal(0, bridge.ListenerCalls);
        Assert.Null(ads.jo);

        var runs = 0;
        call(ads, () => runs++);
        var rewarded = name == "PlayAdsVideo";
        Assert.Equal(rewarded ? 1 : 0, runs); // before the call returned
        Assert.Null(ads.onRewardedSuccessful);

        // A late success must find nothing: no second run for the video and no first run for the
        // rest.
        ads.ReceiveJavaMessage(Success);
        scene.Step(2);
        Assert.Equal(rewarded ? 1 : 0, runs);
        Assert.Empty(bridge.Sent);
    }

    /// <summary>
    /// With no bridge bound, the manager turns isAndroid off by itself and warns.
    /// </summary>
    [Fact]
    public void A_host_without_a_native_layer_counts_as_none()
    {
        using var cap = Log.Capture();
        var (_, ads, _) = Create(withBridge: false);
        Assert.False(ads.isAndroid);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no native ads layer"));

        var runs = 0;
        ads.PlayAdsVideo(() => runs++);
        // Adds 10 so that the total tells the two callbacks apart: 1 means only the video ran, 11
        // would mean both did.
        ads.AddInsertScreenAds(() => runs += 10);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// While autoVedio is off the call leaves no trace: no command, no log line and no stored
    /// callback.
    /// </summary>
    [Fact]
    public void The_automatic_video_is_off_until_switched_on()
    {
        var (_, ads, bridge) = Create();
        bridge.Sent.Clear();
        using var cap = Log.Capture();
        ads.PlayAdsVideo1(() => { });
        Assert.Empty(bridge.Sent);
        Assert.Empty(cap.Entries);
        Assert.Null(ads.onRewardedSuccessful);
    }

    /// <summary>
    /// Sets the rate relative to the draw to test the boundary: a draw of d is accepted at rate d
    /// and refused at d - 1.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]   // the draw equals the rate: asked
    [InlineData(-1, true, false)] // the draw is above the rate
    [InlineData(0, false, false)] // asked for, but no native layer to ask
    public void The_automatic_video_is_asked_for_when_the_draw_is_not_above_the_rate(int rateOffset, bool isAndroid, bool sent)
    {
        const int seed = 7;
        // A second generator with the same seed foretells the manager's draw. This works only
        // while nothing else in Create draws from the scene's generator first; a new draw there
        // would break the test.
        var draw = new GameRandom(seed).Range(0, 100);
        Const.autoVedio = true;
        Const.table_screen_rate1 = draw + rateOffset;
        var (_, ads, bridge) = Create(configure: a => a.isAndroid = isAndroid, seed: seed);
        bridge.Sent.Clear();
        Action cb = () => { };

        using var cap = Log.Capture();
        ads.PlayAdsVideo1(cb);

        // The whole log is compared in order, so these texts must match character for character.
        // The accepted draw logs its two lines even without a native layer; only the command line
        // needs one.
        var lines = new List<string> { "tate =========" + draw, "Const.autoVedio =========True", "==================================1111 " + draw };
        if (rateOffset >= 0) lines.AddRange(["展示视频呀呀呀呀啊", "================================== "]);
        if (sent) lines.Add("==================================sendToNative {\"cmd\":\"12\"}");
        Assert.Equal(lines, cap.Entries.Select(e => e.Text));
        string[] expectedSent = sent ? ["{\"cmd\":\"12\"}"] : [];
        Assert.Equal(expectedSent, bridge.Sent);
        // When nothing is sent the callback is not kept either, so no later reply can run it.
        Assert.Equal(sent ? cb : null, ads.onRewardedSuccessful);
    }

    /// <summary>
    /// The expected answers fit a count divisible by 4, with a missing count read as 0: 0 and 4
    /// give true; 1, 3 and -3 give false.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(-3, false)]
    public void The_gold_egg_video_answers_by_the_stored_play_count(int? playCount, bool expected)
    {
        var store = new MemorySettingsStore();
        if (playCount is { } n) store.SetInt("PlayCount", n);
        var (_, ads, bridge) = Create(store: store);
        bridge.Sent.Clear();
        Action pending = () => { };
        // Planted to show that the call leaves a pending callback alone; its own callback is
        // neither stored nor run.
        ads.onRewardedSuccessful = pending;
        var runs = 0;

        Assert.Equal(expected, ads.PlayGoldEggVideo(() => runs++));
        Assert.Empty(bridge.Sent);
        Assert.Same(pending, ads.onRewardedSuccessful);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void Switches_reset_to_their_defaults()
    {
        // Each value here differs from its default, so a switch that the reset forgot makes the
        // comparison fail.
        new SwitchState(true, true, true, true, true, true, 1, 2, 3, 4, true, false, true).Set();
        Const.SERVER_URL = "http://127.0.0.1:9/s";
        Const.ResetSwitches();
        Assert.Equal(SwitchState.Defaults, SwitchState.Now());
        // A launch without --server-url makes no request, whatever an earlier run in this process was given.
        Assert.Equal("", Const.SERVER_URL);
    }

    /// <summary>
    /// A missing or empty link falls back to the default silently. A script link, a relative one or
    /// one with a line break falls back with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, Constants.DefaultPrivacyPolicyUrl, false)]
    [InlineData("", Constants.DefaultPrivacyPolicyUrl, false)]
    [InlineData("https://legal.example/p", "https://legal.example/p", false)]
    [InlineData("javascript:alert(1)", Constants.DefaultPrivacyPolicyUrl, true)]
    [InlineData("privacy.html", Constants.DefaultPrivacyPolicyUrl, true)]
    [InlineData("https://legal.example/p\n--new-window", Constants.DefaultPrivacyPolicyUrl, true)]
    public void Links_come_from_the_settings_store(string? stored, string expected, bool warns)
    {
        var store = new MemorySettingsStore();
        if (stored != null) store.SetString(Constants.PRIVACY_POLICY_URL_KEY, stored);
        // Valid in every case, so a warning can come only from the privacy link.
        store.SetString(Constants.INSTAGRAM_URL_KEY, "https://social.example/upright");
        using var cap = Log.Capture();

        Constants.ReadLinks(store);

        Assert.Equal(expected, Constants.PRIVACY_POLICY_URL);
        Assert.Equal("https://social.example/upright", Constants.INSTAGRAM_URL);
        Assert.Equal(Constants.DefaultSubscriptionTermsUrl, Constants.SUBSCRIPTION_TERMS_URL);
        Assert.Equal(warns, cap.Entries.Any(e => e.Level == LogLevel.Warning));
        // The links are static; reading an empty store puts the defaults back for later tests.
        Constants.ReadLinks(new MemorySettingsStore());
    }
}
