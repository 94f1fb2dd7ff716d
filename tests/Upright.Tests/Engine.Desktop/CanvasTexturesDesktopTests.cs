/*
 * Uploads a white picture with soft alpha in two texture formats, one channel and grey with alpha,
 * and requires both to draw identical pixels. The picture is built in memory, passed through the
 * pack's writer and reader, uploaded, drawn to a real window and read back from the screen. A copy
 * with one darker texel then shows that the single-channel form is chosen only when the grey can
 * be dropped. The window has to be open before any upload and must outlast the textures.
 */
using Raylib_cs;
using Pixel = Raylib_cs.Color;

namespace Upright.Tests.Engine.Desktop;

/// <summary>Pictures from a pack as the canvas uploads them, drawn for real.</summary>
[Collection(WindowCollection.Name)]
public class CanvasTexturesDesktopTests
{
    [DesktopFact]
    public void A_white_picture_goes_up_as_its_alpha_alone_and_draws_the_same_pixels() => WindowProcess.Run("alpha-only");

    private const int W = 240, H = 160, Side = 64;

    internal static void AlphaOnlyDrawsTheSame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "alpha only");
        var loaded = new List<Texture2D>();
        try
        {
            var disc = SoftDisc();
            Texture2D Up(PackedImage image, bool keepGrey)
            {
                // The picture takes the way through the pack format, so the format choice is
                // tested on what the reader delivers.
                using var picture = NativePicture.Read(ImagePack.Read("test", ImagePack.Write([image])), image.Key, keepGrey)!;
                var t = picture.Upload() ?? throw new InvalidOperationException("the driver refused the picture");
                loaded.Add(t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                return t;
            }
            var alpha = Up(disc, keepGrey: false);
            var greyAlpha = Up(disc, keepGrey: true);
            Assert.Equal(PixelFormat.UncompressedGrayscale, alpha.Format);
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, greyAlpha.Format);
            Assert.Equal(Frame(greyAlpha), Frame(alpha));

            // One grey texel short of white and the picture keeps its grey.
            var shaded = disc with { Pixels = (byte[])disc.Pixels.Clone() };
            // Two bytes a texel, grey first: 2 * (2048 + 32) = 4160 is the grey byte of texel (32,
            // 32). The array was cloned because "with" alone would share it with disc.
            shaded.Pixels[2 * (Side * Side / 2 + Side / 2)] = 128;
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, Up(shaded, keepGrey: false).Format);
        }
        finally
        {
            // Textures belong to the window's graphics context, so they go before it closes.
            foreach (var t in loaded) Raylib.UnloadTexture(t);
            Raylib.CloseWindow();
        }
    }

    // White throughout, its alpha falling off towards the edge, with all its levels.
    private static PackedImage SoftDisc()
    {
        var level0 = new byte[Side * Side * PackedImage.BytesPerPixel];
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            var d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32f;
            level0[(y * Side + x) * 2] = 255;
            // Opaque up to d = 0.3625, 100 at d = 0.75 and 0 from d = 1; the clamp catches the
            // corners, where 1 - d is negative.
            level0[(y * Side + x) * 2 + 1] = (byte)Math.Clamp((1 - d) * 400, 0, 255);
        }
        return new PackedImage("disc", Side, Side, PackedImage.FullChain(Side, Side), PackedImage.WithMipmaps(level0, Side, Side), []);
    }

    // Shrunk (the levels), grown (the filter) and tinted, over a colour.
    private static unsafe Pixel[] Frame(Texture2D t)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Pixel(40, 90, 160, 255));
        var source = new Rectangle(0, 0, Side, Side);
        Raylib.DrawTexturePro(t, source, new Rectangle(8, 8, 13, 13), default, 0, new Pixel(255, 200, 120, 230));
        Raylib.DrawTexturePro(t, source, new Rectangle(30, 8, 150, 150), default, 17, Pixel.White);
        // Draw calls are queued, so the batch is flushed before the screen is read; the read comes
        // before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            // Copied to a managed array, because the native colours are freed right after.
            try { return new ReadOnlySpan<Pixel>(colors, image.Width * image.Height).ToArray(); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
