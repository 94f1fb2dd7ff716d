using System.Globalization;
using System.Numerics;
using Pixel = Raylib_cs.Color;

namespace Upright.Tests.Engine.Desktop;

/// <summary>
/// The canvas drawn for real in a window over the demo room. Set UPRIGHT_KEEP_SHOTS to a folder to keep the
/// screenshots for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public class CanvasDesktopTests
{
    [DesktopTheory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_showcase_is_drawn_over_the_room_portrait_and_landscape(int w, int h) =>
        WindowProcess.Run("canvas", w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));

    internal static void ShowcaseIsDrawn(int w, int h)
    {
        {
            var (pixels, parts, scene, _) = Shoot(w, h, $"canvas-{w}x{h}.png");

            // The play button's face, between its label's glyphs: orange.
            var play = parts.Play.screenRect;
            Assert.True(Shot.IsNear(pixels.At(play.xMin + play.width * 0.04f, play.center.Y), CanvasShowcase.Orange), $"no orange button at {play}");

            // Its label: white glyph pixels inside, none below the button.
            var label = parts.PlayLabel.rectTransform!.screenRect;
            Assert.True(pixels.Count(label, p => p.R > 235 && p.G > 235 && p.B > 235) > label.width * label.height * 0.03f, "the label has no glyphs");

            // The paragraph has dark glyphs; the tiles' lower row is cut at the viewport's edge.
            var paragraph = parts.Paragraph.rectTransform!.screenRect;
            Assert.True(pixels.Count(paragraph, IsInk) > 500, "the paragraph has no glyphs");
            var viewport = parts.Viewport.screenRect;
            var below = new Rect(viewport.xMin, viewport.yMax + 2, viewport.width, 12);
            Assert.Equal(0, pixels.Count(below, p => Shot.IsNear(p, CanvasShowcase.Orange) || Shot.IsNear(p, CanvasShowcase.Teal)));

            // The countdown's ring is filled 70% from the top, clockwise: on the ring, upper right red, upper left not.
            var ring = parts.Countdown.rectTransform!.screenRect;
            Rect OnRing(float degrees)
            {
                var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
                var r = ring.width * 0.44f;
                return new Rect(ring.center.X + cos * r - 3, ring.center.Y - sin * r - 3, 6, 6);
            }
            Assert.True(pixels.Count(OnRing(45), IsRed) > 10, "no ring at the upper right");
            Assert.Equal(0, pixels.Count(OnRing(135), IsRed));

            // The preview shows the blue bottle inside its rectangle.
            var preview = parts.Preview.rectTransform!.screenRect;
            Assert.True(pixels.Count(preview, p => p.B > 150 && p.R < 110 && p.G > 80 && p.G < 170) > preview.width * preview.height * 0.03f, "no bottle in the preview");
            _ = scene;
        }
    }

    [DesktopFact]
    public void On_a_scaled_display_text_comes_from_atlases_rasterised_at_the_pixels_it_covers() =>
        WindowProcess.Run("canvas-scaled");

    internal static void ScaledDisplayRasterisesTextFiner()
    {
        // The display's scale stands in for a scaled screen: the layout is the same, the glyphs are finer.
        var (plain, plainParts, _, plainSizes) = Shoot(540, 960, "canvas-plain.png");
        var (scaled, scaledParts, _, scaledSizes) = Shoot(540, 960, "canvas-scaled.png", pixelScale: 2);
        Assert.Equal(plainParts.PlayLabel.rectTransform!.screenRect, scaledParts.PlayLabel.rectTransform!.screenRect);
        Assert.True(scaledSizes.Max() >= 2 * plainSizes.Max() * 0.75f, $"sizes {string.Join(",", plainSizes)} at 1×, {string.Join(",", scaledSizes)} at 2×");
        Assert.True(scaledSizes.Min() > plainSizes.Min(), $"sizes {string.Join(",", plainSizes)} at 1×, {string.Join(",", scaledSizes)} at 2×");
        var label = scaledParts.PlayLabel.rectTransform!.screenRect;
        Assert.True(scaled.Count(label, p => p.R > 235 && p.G > 235 && p.B > 235) > label.width * label.height * 0.03f, "the label has no glyphs");
        _ = plain;
    }

    private static bool IsRed(Pixel p) => p.R > 180 && p.G < 80 && p.B < 90;

    private static bool IsInk(Pixel p) => p.R < 90 && p.G < 110 && p.B < 140;

    private static (Shot Pixels, CanvasShowcase.Parts Parts, Scene Scene, IReadOnlyCollection<int> FontSizes) Shoot(int w, int h, string name, float? pixelScale = null)
    {
        var keep = Environment.GetEnvironmentVariable("UPRIGHT_KEEP_SHOTS");
        var folder = Path.Combine(Path.GetTempPath(), "upright-canvas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shot = Path.Combine(keep is { Length: > 0 } ? keep : folder, name);
            var script = InputScript.Parse($"0.3 screenshot {shot}\n0.35 quit\n", "canvas-test");
            var options = new HostOptions { Script = script, Frames = 2000, DataDir = Path.Combine(folder, "data"), Seed = 3, Width = w, Height = h, SizeGiven = true };
            CanvasShowcase.Parts? parts = null;
            Scene? scene = null;
            var host = new DesktopHost();
            var canvas = host.DrawPasses.OfType<CanvasRenderer>().Single();
            canvas.PixelScaleOverride = pixelScale;
            int code;
            using (var log = Log.Capture())
            {
                code = host.Run(options, (services, _) =>
                {
                    scene = DemoRoom.Create(services);
                    parts = CanvasShowcase.Build(scene);
                    return scene;
                });
                Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
                // Every label's characters are in the font's atlas.
                Assert.DoesNotContain(log.Entries, e => e.Text.Contains("rebuild the font"));
            }
            Assert.Equal(0, code);
            return (Shot.Load(shot, w, h), parts!, scene!, canvas.FontSizesLoaded);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
