using Color = Upright.Engine.Core.Color;

namespace Upright.Tests.Game.Ads.NativeLayer;

/// <summary>
/// The ads layer drawn for real over the game in a window. Set UPRIGHT_KEEP_SHOTS to a folder to keep the
/// screenshots (ads-video.png, ads-interstitial.png, ads-banner.png) for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NativeLayerDesktopTests
{
    private const int W = 540, H = 960;

    [DesktopFact]
    public void The_video_the_interstitial_and_the_banner_are_drawn_over_the_game() => WindowProcess.Run("ads");

    internal static void AdsAreDrawnOverTheGame()
    {
        var keep = Environment.GetEnvironmentVariable("UPRIGHT_KEEP_SHOTS");
        var folder = Path.Combine(Path.GetTempPath(), "upright-ads-" + Guid.NewGuid().ToString("N"));
        var shots = keep is { Length: > 0 } ? keep : folder;
        Directory.CreateDirectory(folder);
        string File(string name) => Path.Combine(shots, name);
        try
        {
            // A script (that only bounds the run) keeps the game going when another window takes the focus.
            var options = new HostOptions { Script = InputScript.Parse("600 quit\n", "ads-test"), Frames = 5000, DataDir = Path.Combine(folder, "data"), Seed = 3, Width = W, Height = H, SizeGiven = true };
            var host = new DesktopHost();
            var camera = new ShotPass();
            host.DrawPasses.Add(camera);
            Cues? cues = null;
            int code;
            using (var log = Log.Capture())
            {
                code = host.Run(options, (services, _) =>
                {
                    var scene = GameLauncher.CreateScene(services, new LaunchOptions { NativeLayer = new NativeLayerSettings { Opener = new RecordingOpener(), AdIntervalSeconds = 0 } });
                    var layer = scene.Container.Resolve<DesktopNativeLayer>();
                    var bridge = layer.Bridge;
                    var overlay = layer.Overlay;
                    var frames = 0;
                    // Commands as the ads manager sends them; the game's own requests depend on where the player is.
                    cues = scene.CreateObject("Cues").AddComponent<Cues>()
                        .Then("the menu to settle", () => ++frames >= 20, () => camera.Request(File("ads-game.png")))
                        .Then(() => bridge.receiveKelpoMessage("{\"cmd\":\"6\"}"))
                        .ThenSettled("the video", () => overlay.IsVideoShowing, 0.5, () => camera.Request(File("ads-video.png")))
                        .Then(overlay.CloseVideo)
                        .Then("the video's reply", () => !overlay.IsBlockingInput, () => bridge.receiveKelpoMessage("{\"cmd\":\"7\"}"))
                        .ThenSettled("the interstitial", () => overlay.IsInterstitialShowing, 0.5, () => camera.Request(File("ads-interstitial.png")))
                        .Then(overlay.CloseInterstitial)
                        .Then("the interstitial's reply", () => !overlay.IsBlockingInput, () => bridge.receiveKelpoMessage("{\"cmd\":\"10\"}"))
                        .ThenSettled("the banner", () => overlay.IsBannerShowing, 0.5, () => camera.Request(File("ads-banner.png")))
                        .Then(host.RequestClose);
                    return scene;
                });
                Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            }
            Assert.Equal(0, code);
            Assert.True(host.FrameCount < options.Frames, $"the run ended waiting for {cues!.Waiting}");
            Assert.True(camera.AllSaved, "a screenshot could not be saved");

            var game = Shot.Load(File("ads-game.png"), W, H);
            var video = Shot.Load(File("ads-video.png"), W, H);
            var interstitial = Shot.Load(File("ads-interstitial.png"), W, H);
            var banner = Shot.Load(File("ads-banner.png"), W, H);

            // The video covers the whole window: hardly a pixel of the game is left.
            Assert.True(video.ChangedFrom(game, 0, H) > 0.97, "the video does not cover the window");
            Assert.True(video.Count(p => Shot.IsNear(p, Color.FromHex("#2a9d8f"))) > 2000, "no bottle in the video");

            // The interstitial dims the game around its card; the card itself is light.
            var dimAt = (x: 20, y: 40);
            Assert.True(Shot.Luma(interstitial.At(dimAt.x, dimAt.y)) < Shot.Luma(game.At(dimAt.x, dimAt.y)) * 0.45 + 8, "the game is not dimmed");
            Assert.True(Shot.IsNear(interstitial.At(W / 2, H / 2 + 270), Color.FromHex("#fffdf7")), "no card in the middle");

            // The banner is a light strip at the bottom; above it the game shows through.
            Assert.True(Shot.IsNear(banner.At(W / 2 - 40, H - 12), Color.FromHex("#fffaf0")), "no banner at the bottom");
            Assert.True(banner.ChangedFrom(game, 0, H - 100) < 0.5, "the banner covers more than the bottom");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
