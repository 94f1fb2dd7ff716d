/*
 * Checks interstitial pacing through the whole layer: what a declined request answers, which time
 * counts as play, and how ended runs matter in the real game. The first two tests drive the ads
 * manager of a rig, and the last builds the game's own scene and starts and restarts runs. Time is
 * either stepped frame by frame or added straight to the overlay's pacing object, which holds the
 * state that decides each request.
 */
namespace Upright.Tests.Game.Ads.NativeLayer;

[Collection("GameStatics")]
public sealed class NativeLayerPacingTests
{
    private const string NoInterstitial = "{\"cmd\":\"9\",\"flag\":\"0\"}";
    private const string InterstitialClosed = "{\"cmd\":\"9\",\"flag\":\"1\"}";

    [Fact]
    public void An_interstitial_declined_is_answered_no_ad_ready_and_the_game_goes_on()
    {
        // Default settings are passed explicitly to keep the pacing on. A rig made without
        // settings shows an interstitial on the first request, as the input tests rely on.
        using var rig = new NativeLayerRig(new NativeLayerSettings());
        var runs = 0;
        Action callback = () => runs++;
        rig.Ads.AddInsertScreenAds(callback);
        rig.Settle();

        Assert.Equal([NoInterstitial], rig.Replies);
        Assert.False(rig.Overlay.IsInterstitialShowing);
        Assert.False(rig.Overlay.IsBlockingInput);
        Assert.False(rig.Scene.Time.Paused);
        // As with any failed reply, the callback stays pending until the next request replaces it.
        Assert.Equal(0, runs);
        Assert.Same(callback, rig.Ads.onRewardedSuccessful);
        Assert.Contains(rig.Log.Entries, e => e.Text.StartsWith("native layer: no interstitial ready: the session is", StringComparison.Ordinal));

        // Past the session's first two minutes one is ready.
        rig.StepSeconds((float)InterstitialPacing.SessionHoldSeconds);
        rig.Ads.AddInsertScreenAds(callback);
        rig.Settle();
        Assert.True(rig.Overlay.IsInterstitialShowing);
        rig.Overlay.CloseInterstitial();
        rig.Settle();
        Assert.Equal([NoInterstitial, InterstitialClosed], rig.Replies);
        // Two requests were made with this callback, but only the reply with flag 1 ran it.
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Time_behind_a_full_window_ad_is_not_play()
    {
        using var rig = new NativeLayerRig(new NativeLayerSettings());
        // 130 s is past the 120 s session hold, and the first interstitial needs no ended run.
        rig.StepSeconds(130);
        var before = rig.Overlay.pacing!.PlayedSeconds;
        rig.Ads.AddInsertScreenAds(null);
        rig.Settle();
        rig.StepSeconds(100);
        rig.Overlay.CloseInterstitial();
        rig.Settle();
        rig.Ads.PlayAdsVideo(null);
        rig.Settle();
        // Half a second more than the video's length lets it finish by itself, which gives the
        // reply with flag 1 expected below.
        rig.StepSeconds(NativeLayerSettings.DefaultVideoSeconds + 0.5f);
        rig.Settle();
        Assert.Equal([InterstitialClosed, "{\"cmd\":\"8\",\"flag\":\"1\"}"], rig.Replies);
        // Only the frames of settling around the two ads and after the video count, not the 105 s behind them.
        Assert.InRange(rig.Overlay.pacing.PlayedSeconds - before, 0, 1);
    }

    [Fact]
    public void In_the_game_two_interstitials_need_a_run_ended_between_them()
    {
        using var log = Log.Capture();
        var services = new SceneServices { Settings = new MemorySettingsStore(), Resources = FolderResources.BesideProgram(), Random = new GameRandom(7) };
        var scene = GameLauncher.CreateScene(services, new LaunchOptions { NativeLayer = new NativeLayerSettings { LockStep = true } });
        scene.RethrowHookExceptions = true;
        try
        {
            PlayTwoRestarts(scene, log);
        }
        finally
        {
            // The static instances of the next test's scene must not find this one's.
            foreach (var go in scene.RootObjects.ToArray()) scene.DestroyImmediate(go);
        }
    }

    /// <summary>
    /// Starts one run and restarts it twice, moving play time on by hand so that only the missing
    /// run can hold back the second interstitial.
    /// </summary>
    private static void PlayTwoRestarts(Scene scene, LogCapture log)
    {
        var layer = scene.Container.Resolve<DesktopNativeLayer>();
        void Settle()
        {
            // Lock step handles a command before the sending call returns, so a few frames are
            // enough for the overlay to take it up and for replies to arrive.
            for (var i = 0; i < 3; i++) scene.Step(1);
        }
        Settle();
        layer.Overlay.pacing!.AddPlay(200);

        GameManager.Instance!.StartGame();
        Settle();
        Assert.True(layer.Overlay.IsInterstitialShowing);
        layer.Overlay.CloseInterstitial();
        Settle();

        // Past the spacing, but no run has ended: a restart brings none.
        layer.Overlay.pacing.AddPlay(100);
        GameManager.Instance.RestartThisGame();
        Settle();
        Assert.False(layer.Overlay.IsInterstitialShowing);

        // The crash ends the run, which is the one condition still missing, so the same restart
        // now brings an interstitial.
        GamePlayControl.Instance!.OnBottleCrashed();
        Settle();
        GameManager.Instance.RestartThisGame();
        Settle();
        Assert.True(layer.Overlay.IsInterstitialShowing);
        // The reason in the log shows that the first restart was declined for want of an ended run
        // and not for the spacing.
        Assert.Equal(1, log.Entries.Count(e => e.Text.StartsWith("native layer: no interstitial ready: no run has ended", StringComparison.Ordinal)));
    }
}
