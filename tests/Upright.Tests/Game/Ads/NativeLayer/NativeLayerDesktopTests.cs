using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Image = Raylib_cs.Image;
using Pixel = Raylib_cs.Color;

namespace Upright.Tests.Game.Ads.NativeLayer;

/// <summary>Runs things at set moments of script time (game time plus time paused behind an ad).</summary>
internal sealed class TimedSteps : Component
{
    public readonly List<(double At, Action Do)> Steps = [];

    protected internal override void Update()
    {
        while (Steps.Count > 0 && Steps[0].At <= Time.ScriptTime + 1e-6)
        {
            var step = Steps[0];
            Steps.RemoveAt(0);
            step.Do();
        }
    }
}

/// <summary>
/// The ads layer drawn for real over the game in a window. Set UPRIGHT_KEEP_SHOTS to a folder to keep the
/// screenshots (ads-video.png, ads-interstitial.png, ads-banner.png) for a look.
/// </summary>
[Collection("GameStatics")]
public sealed class NativeLayerDesktopTests
{
    private const int W = 540, H = 960;

    [DesktopFact]
    public void The_video_the_interstitial_and_the_banner_are_drawn_over_the_game()
    {
        using var display = TestDisplay.Ensure();
        var keep = Environment.GetEnvironmentVariable("UPRIGHT_KEEP_SHOTS");
        var folder = Path.Combine(Path.GetTempPath(), "upright-ads-" + Guid.NewGuid().ToString("N"));
        var shots = keep is { Length: > 0 } ? keep : folder;
        Directory.CreateDirectory(folder);
        string Shot(string name) => Path.Combine(shots, name);
        try
        {
            var script = InputScript.Parse(
                $"0.3 screenshot {Shot("ads-game.png")}\n" +
                $"1.4 screenshot {Shot("ads-video.png")}\n" +
                $"2.8 screenshot {Shot("ads-interstitial.png")}\n" +
                $"3.6 screenshot {Shot("ads-banner.png")}\n" +
                "3.7 quit\n", "ads-test");
            var options = new HostOptions { Script = script, Frames = 5000, DataDir = Path.Combine(folder, "data"), Seed = 3, Width = W, Height = H };
            DesktopNativeLayer? layer = null;
            int code;
            using (var log = Log.Capture())
            {
                code = new DesktopHost().Run(options, (services, _) =>
                {
                    var scene = GameLauncher.CreateScene(services, new LaunchOptions { NativeLayer = new NativeLayerSettings { Opener = new RecordingOpener() } });
                    layer = scene.Container.Resolve<DesktopNativeLayer>();
                    var bridge = layer.Bridge;
                    var steps = scene.CreateObject("Steps").AddComponent<TimedSteps>().Steps;
                    // Commands as the ads manager sends them; the game's own requests depend on where the player is.
                    steps.Add((0.5, () => bridge.receiveKelpoMessage("{\"cmd\":\"6\"}")));
                    steps.Add((2.2, () => layer.Overlay.CloseVideo()));
                    steps.Add((2.3, () => bridge.receiveKelpoMessage("{\"cmd\":\"7\"}")));
                    steps.Add((3.0, () => layer.Overlay.CloseInterstitial()));
                    steps.Add((3.1, () => bridge.receiveKelpoMessage("{\"cmd\":\"10\"}")));
                    return scene;
                });
                Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            }
            Assert.Equal(0, code);

            var game = Load(Shot("ads-game.png"));
            var video = Load(Shot("ads-video.png"));
            var interstitial = Load(Shot("ads-interstitial.png"));
            var banner = Load(Shot("ads-banner.png"));

            // The video covers the whole window: hardly a pixel of the game is left.
            Assert.True(Changed(game, video, 0, H) > 0.97, "the video does not cover the window");
            Assert.True(Count(video, p => IsNear(p, Color.FromHex("#2a9d8f"))) > 2000, "no bottle in the video");

            // The interstitial dims the game around its card; the card itself is light.
            var dimAt = (x: 20, y: 40);
            Assert.True(Luma(At(interstitial, dimAt.x, dimAt.y)) < Luma(At(game, dimAt.x, dimAt.y)) * 0.45 + 8, "the game is not dimmed");
            Assert.True(IsNear(At(interstitial, W / 2, H / 2 + 270), Color.FromHex("#fffdf7")), "no card in the middle");

            // The banner is a light strip at the bottom; above it the game shows through.
            Assert.True(IsNear(At(banner, W / 2 - 40, H - 12), Color.FromHex("#fffaf0")), "no banner at the bottom");
            Assert.True(Changed(game, banner, 0, H - 100) < 0.5, "the banner covers more than the bottom");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static double Luma(Pixel p) => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B;

    private static bool IsNear(Pixel p, Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) < 24 && Math.Abs(p.G - g) < 24 && Math.Abs(p.B - b) < 24;
    }

    private static Pixel At(Pixel[] pixels, int x, int y) => pixels[y * W + x];

    private static int Count(Pixel[] pixels, Func<Pixel, bool> test) => pixels.Count(test);

    /// <summary>Share of pixels in rows [from, to) that differ clearly between two shots.</summary>
    private static double Changed(Pixel[] a, Pixel[] b, int from, int to)
    {
        var n = 0;
        for (var i = from * W; i < to * W; i++)
            if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > 30) n++;
        return n / (double)((to - from) * W);
    }

    private static unsafe Pixel[] Load(string file)
    {
        Assert.True(File.Exists(file), $"no screenshot {file}");
        Image image = Raylib.LoadImage(file);
        try
        {
            Assert.Equal((W, H), (image.Width, image.Height));
            var colors = Raylib.LoadImageColors(image);
            try { return new ReadOnlySpan<Pixel>(colors, W * H).ToArray(); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
