/*
 * Checks who receives a press when ads lie over the game. A full-window button stands in for the
 * game and counts the presses that get through, while real pointer presses are sent at chosen
 * points. Requests go through the ads manager, and the rig is settled after each request or close,
 * so that overlay state and replies are up to date before they are read. The count is cumulative
 * within a test, so each expected number includes the earlier taps.
 */
using System.Numerics;

namespace Upright.Tests.Game.Ads.NativeLayer;

[Collection("GameStatics")]
public sealed class NativeLayerInputTests
{
    /// <summary>A screen of the game under the layer: one full-window button that counts presses.</summary>
    private static Func<int> GameScreen(Scene scene)
    {
        // The anchors run from corner to corner with no size offset, so the button fills its
        // parent canvas. The clear image draws nothing visible but gives the button an area to
        // press. The returned function reads the captured counter, so it gives the current count
        // at each call.
        var root = scene.CreateObject("Screen");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var go = scene.CreateObject("Backdrop", root.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        go.AddComponent<Image>().color = Color.Clear;
        var clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        return () => clicks;
    }

    private static void Tap(Scene scene, Vector2 at)
    {
        // Press and release each get a frame of their own, so that the scene sees the pointer down
        // before it sees it up.
        scene.Input.PressPointer(at);
        scene.Step(1);
        scene.Input.ReleasePointer(at);
        scene.Step(1);
    }

    private static readonly Vector2 Middle = new(270, 480);
    /// <summary>
    /// Y grows downwards, so this point falls on the banner when one is showing and on the game's
    /// button otherwise.
    /// </summary>
    private static readonly Vector2 NearTheBottom = new(270, 940);

    public static TheoryData<string> FullWindowAds => ["video", "interstitial"];

    [Theory, MemberData(nameof(FullWindowAds))]
    public void A_full_window_ad_takes_every_press_and_blocks_keys_until_its_reply_is_in(string ad)
    {
        using var rig = new NativeLayerRig();
        var clicks = GameScreen(rig.Scene);
        // This first tap proves that the button works, so an unchanged count later means the ad
        // took the press.
        Tap(rig.Scene, Middle);
        Assert.Equal(1, clicks());
        Assert.False(DesktopNativeLayer.IsBlockingInput(rig.Scene));

        if (ad == "video") rig.Ads.PlayAdsVideo(null);
        else rig.Ads.AddInsertScreenAds(null);
        rig.Settle();
        Assert.True(DesktopNativeLayer.IsBlockingInput(rig.Scene));
        // The middle, the bottom and a corner are tried, since an ad that left an edge open would
        // let a press through there.
        foreach (var at in new[] { Middle, NearTheBottom, new Vector2(5, 5) }) Tap(rig.Scene, at);
        Assert.Equal(1, clicks());

        if (ad == "video") rig.Overlay.CloseVideo();
        else rig.Overlay.CloseInterstitial();
        rig.Settle();
        Assert.False(DesktopNativeLayer.IsBlockingInput(rig.Scene));
        Tap(rig.Scene, Middle);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void The_close_control_is_pressed_like_any_button()
    {
        using var rig = new NativeLayerRig();
        rig.Ads.AddInsertScreenAds(null);
        rig.Settle();
        var close = rig.Scene.FindPath("NativeLayer/Interstitial/Card/Close")!.GetComponent<RectTransform>()!;
        Assert.True(close.TryGetScreenCenter(out var at));
        Tap(rig.Scene, at);
        rig.Settle();
        Assert.False(rig.Overlay.IsInterstitialShowing);
        // Closing an interstitial still answers with flag 1, whereas closing a video before its
        // end, below, answers with flag 0.
        Assert.Equal(["{\"cmd\":\"9\",\"flag\":\"1\"}"], rig.Replies);

        rig.Ads.PlayAdsVideo(null);
        rig.Settle();
        Assert.True(rig.Scene.FindPath("NativeLayer/Video/TopBar/Close")!.GetComponent<RectTransform>()!.TryGetScreenCenter(out at));
        Tap(rig.Scene, at);
        rig.Settle();
        Assert.False(rig.Overlay.IsVideoShowing);
        Assert.Equal(["{\"cmd\":\"9\",\"flag\":\"1\"}", "{\"cmd\":\"8\",\"flag\":\"0\"}"], rig.Replies);
    }

    /// <summary>
    /// Replies and LayerLog are complete, ordered lists, so an extra reply or log line fails the
    /// case. BannerStays says whether the banner is still up after the tap.
    /// </summary>
    private sealed record ClickCase(Action<AdsManagerInfo, Action> Request, string Button, string[] Replies, string[] LayerLog, bool BannerStays);

    private static readonly Dictionary<string, ClickCase> ClickCases = new()
    {
        // The click is reported with the code the game ignores, then the card closes as its close control closes it.
        ["interstitial"] = new((a, cb) => a.AddInsertScreenAds(cb), "NativeLayer/Interstitial/Card/Go",
            ["{\"cmd\":\"14\",\"flag\":\"1\"}", "{\"cmd\":\"9\",\"flag\":\"1\"}"],
            ["native layer: interstitial shown", "native layer: interstitial clicked", "native layer: interstitial closed"], false),
        // A banner has no click reply: only the one it sent when shown.
        ["banner"] = new((a, cb) => a.ShowBanner(cb), "NativeLayer/Banner/Go",
            ["{\"cmd\":\"10\",\"flag\":\"1\"}"], ["native layer: banner clicked"], true),
    };

    public static TheoryData<string> ClickCaseNames => [.. ClickCases.Keys];

    [Theory, MemberData(nameof(ClickCaseNames))]
    public void A_tap_on_an_ads_button_counts_as_a_click_thanks_the_player_and_opens_nothing(string name)
    {
        var c = ClickCases[name];
        using var rig = new NativeLayerRig();
        var clicks = GameScreen(rig.Scene);
        var runs = 0;
        c.Request(rig.Ads, () => runs++);
        rig.Settle();
        Assert.True(rig.Scene.FindPath(c.Button)!.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at));
        Tap(rig.Scene, at);
        rig.Settle();

        Assert.Equal(c.Replies, rig.Replies);
        // The interstitial sends two replies but its callback runs once, on code 9 and not on code
        // 14. The banner's callback has already run when it was shown, and the tap must not run it
        // again.
        Assert.Equal(1, runs);
        // Start-up lines are left out because they come from installing the layer, not from the
        // ad.
        Assert.Equal(c.LayerLog, rig.Log.Entries.Select(e => e.Text)
            .Where(t => t.StartsWith("native layer: ", StringComparison.Ordinal) && !t.StartsWith("native layer: start-up", StringComparison.Ordinal)));
        Assert.Empty(rig.Opener.Opened);
        // The press on the ad's button must not also reach the game's button beneath it.
        Assert.Equal(0, clicks());
        Assert.False(rig.Overlay.IsInterstitialShowing);
        Assert.Equal(c.BannerStays, rig.Overlay.IsBannerShowing);
        Assert.False(DesktopNativeLayer.IsBlockingInput(rig.Scene));
        Assert.True(rig.Overlay.IsClickNoticeShowing);

        // The thank-you goes by itself and leaves the game as it was.
        rig.StepSeconds(rig.Overlay.clickNoticeSeconds + 0.1f);
        Assert.False(rig.Overlay.IsClickNoticeShowing);
        Tap(rig.Scene, Middle);
        // This is the first tap the game counts, which shows that the notice has stopped taking
        // presses.
        Assert.Equal(1, clicks());
        Assert.Equal(c.Replies, rig.Replies);
    }

    [Fact]
    public void The_banner_takes_only_presses_on_itself_and_blocks_no_keys()
    {
        using var rig = new NativeLayerRig();
        var clicks = GameScreen(rig.Scene);
        rig.Ads.ShowBanner(null);
        rig.Settle();
        Assert.True(rig.Overlay.IsBannerShowing);
        Assert.False(DesktopNativeLayer.IsBlockingInput(rig.Scene));

        Tap(rig.Scene, NearTheBottom);
        Assert.Equal(0, clicks());
        Tap(rig.Scene, Middle);
        Assert.Equal(1, clicks());

        rig.Ads.HideBanner(null);
        rig.Settle();
        Assert.False(rig.Overlay.IsBannerShowing);
        // The same point that the banner took before now reaches the game, so a hidden banner
        // leaves no dead area behind.
        Tap(rig.Scene, NearTheBottom);
        Assert.Equal(2, clicks());
    }
}
