/*
 * Paints small RGB pictures in memory and stores them as PNG files under a resources folder, or in
 * check mode only reports which ones are missing or different. Write is the entry point: each
 * picture method returns a fresh Canvas, whose bytes Emit encodes and compares with the file on
 * disk. Shapes are laid on a Canvas from back to front, so the order of the drawing calls decides
 * what covers what. The pictures depend only on constants and the frame number, which the byte
 * comparison relies on.
 */
using System.Numerics;

namespace Upright.Tools.LevelTool;

/// <summary>
/// The television's pictures: a tile of static (textures/tvnoise.png, scrolled and jumped by the game) and three
/// short cartoons of six frames each (textures/TV/huluwa, xiaowanzi, zhu), drawn from circles, ellipses and
/// boxes with soft edges. The cartoons play one frame a second, so each frame is a pose of its own.
/// </summary>
internal static class TvImages
{
    /// <summary>
    /// Keep this a multiple of 4: Noise dims every fourth row, and that rhythm carries on across
    /// the wrap only if the height divides evenly.
    /// </summary>
    public const int NoiseSize = 128;
    public const int FrameWidth = 160, FrameHeight = 120, Frames = 6;

    /// <summary>
    /// Returns how many files differed, from 0 to 19 (the noise plus 3 × 6 frames). In check mode
    /// these are left as they are; otherwise they have been rewritten by the time it returns.
    /// </summary>
    public static int Write(string resources, bool check, TextWriter log)
    {
        var differ = 0;
        differ += Emit(resources, "textures/tvnoise.png", NoiseSize, NoiseSize, Noise(), check, log);
        for (var i = 0; i < Frames; i++)
        {
            differ += Emit(resources, $"textures/TV/huluwa/{i:00}.png", FrameWidth, FrameHeight, Gourds(i), check, log);
            differ += Emit(resources, $"textures/TV/xiaowanzi/{i:00}.png", FrameWidth, FrameHeight, Girl(i), check, log);
            differ += Emit(resources, $"textures/TV/zhu/{i:00}.png", FrameWidth, FrameHeight, Pig(i), check, log);
        }
        return differ;
    }

    /// <summary>
    /// Returns 0 when the file already holds exactly these bytes, else 1, whether it was written or
    /// only reported. The w and h given must be the canvas's own size, since the pixel bytes carry
    /// no dimensions.
    /// </summary>
    private static int Emit(string resources, string path, int w, int h, Canvas c, bool check, TextWriter log)
    {
        var png = Png.Encode(w, h, c.Rgba());
        var full = Path.Combine(resources, path);
        // A matching file is left untouched, so its timestamp stays the same; a missing one counts
        // as different.
        if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(png)) return 0;
        if (check)
        {
            log.WriteLine($"differs: {path}");
            return 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, png);
        log.WriteLine($"wrote {path}");
        return 1;
    }

    // Grey static with faint scan lines; it tiles, since the game scrolls it.
    private static Canvas Noise()
    {
        var c = new Canvas(NoiseSize, NoiseSize, Vector3.Zero);
        // The fixed seed makes the static identical on each run. It must not be zero, because the
        // xorshift step below would then yield zero for ever.
        var state = 0x2545F491u;
        for (var y = 0; y < NoiseSize; y++)
            for (var x = 0; x < NoiseSize; x++)
            {
                state ^= state << 13; state ^= state >> 17; state ^= state << 5;
                var v = (state & 0xff) / 255f;
                // Squaring favours dark pixels, and the result lies between 0.15 and 0.95, so the
                // 1.05 blue tint below still stays under 1.
                v = 0.15f + 0.8f * v * v;
                if (y % 4 == 0) v *= 0.7f;
                c.Set(x, y, new Vector3(v, v, v * 1.05f));
            }
        return c;
    }

    private static readonly Vector3[] GourdColors =
        [Rgb(0xe5484d), Rgb(0xf28c28), Rgb(0xf2d024), Rgb(0x46b35a), Rgb(0x3fb8c9), Rgb(0x3d5ad0), Rgb(0x8a4fc9)];

    // Seven gourds on a vine, ripening one after another and bouncing as they do.
    private static Canvas Gourds(int frame)
    {
        var c = new Canvas(FrameWidth, FrameHeight, Rgb(0xbfe6ff));
        c.Rect(0, 92, FrameWidth, FrameHeight, Rgb(0x6fbf4f));
        c.Circle(132, 22, 12, Rgb(0xffe066));
        // The vine: a wavy line of leaves.
        for (var x = 6; x < FrameWidth - 6; x += 2)
            c.Circle(x, 30 + 4 * MathF.Sin(x * 0.08f), 1.6f, Rgb(0x2f7d32));
        for (var k = 0; k < 7; k++)
        {
            var x = 14 + k * 22f;
            // In frame 2, for example, gourds 0 to 2 are ripe, gourd 2 is raised by 4 pixels, and
            // the rest are small and green.
            var ripe = k <= frame;
            var bounce = ripe && k == frame ? -4f : 0f;
            var size = ripe ? 1f : 0.55f;
            var color = ripe ? GourdColors[k] : Rgb(0x9ccf6a);
            // The same sine as the vine's, set 4 pixels lower, so each gourd hangs from the vine
            // at its own x. Change both together.
            var top = 34 + 4 * MathF.Sin(x * 0.08f) + bounce;
            c.Ellipse(x, top + 10 * size, 6 * size, 6 * size, color);
            c.Ellipse(x, top + 22 * size, 9 * size, 10 * size, color);
            c.Rect(x - 1, top + 2 * size, x + 1, top + 5 * size, Rgb(0x2f7d32));
            if (ripe)
            {
                c.Circle(x - 3, top + 20, 1.3f, Rgb(0x1d1d1d));
                c.Circle(x + 3, top + 20, 1.3f, Rgb(0x1d1d1d));
                c.Ellipse(x, top + 25, 2.5f, 1.2f, Rgb(0x7a1f1f));
            }
        }
        return c;
    }

    // A girl with a round bob who waves, blinks and laughs.
    private static Canvas Girl(int frame)
    {
        var c = new Canvas(FrameWidth, FrameHeight, Rgb(0xffe3ec));
        for (var k = 0; k < 5; k++) c.Circle(16 + k * 34, 14 + (k % 2) * 8, 5, Rgb(0xffc2d4));
        c.Rect(0, 100, FrameWidth, FrameHeight, Rgb(0xf7b6c8));
        const float cx = 80, cy = 58;
        c.Ellipse(cx, cy + 44, 26, 16, Rgb(0xe5484d));                 // dress
        c.Ellipse(cx, cy + 2, 30, 30, Rgb(0x1d1d1d));                  // hair
        c.Ellipse(cx, cy + 8, 24, 23, Rgb(0xffd9b8));                  // face
        // Painted after the face so that it covers the forehead: the face starts at y 43 and the
        // fringe reaches down to 54.
        c.Rect(cx - 26, cy - 24, cx + 26, cy - 4, Rgb(0x1d1d1d));      // fringe
        c.Rect(cx - 24, cy - 6, cx - 16, cy + 2, Rgb(0x1d1d1d));
        c.Rect(cx + 16, cy - 6, cx + 24, cy + 2, Rgb(0x1d1d1d));
        var blink = frame == 3;
        foreach (var ex in new[] { cx - 9, cx + 9 })
        {
            if (blink) c.Rect(ex - 3, cy + 6, ex + 3, cy + 7.5f, Rgb(0x1d1d1d));
            else c.Ellipse(ex, cy + 6, 2.4f, 3.2f, Rgb(0x1d1d1d));
        }
        c.Ellipse(cx - 15, cy + 14, 4, 2.5f, Rgb(0xff9aa8));
        c.Ellipse(cx + 15, cy + 14, 4, 2.5f, Rgb(0xff9aa8));
        var mouth = frame % 2 == 0 ? 4f : 2f;
        c.Ellipse(cx, cy + 20, 5, mouth, Rgb(0xc2304a));
        // The waving hand goes up and down.
        var hy = cy + 30 - (frame % 3) * 8;
        c.Ellipse(cx + 36, hy, 6, 6, Rgb(0xffd9b8));
        c.Rect(cx + 24, hy + 2, cx + 34, hy + 7, Rgb(0xe5484d));
        return c;
    }

    // A pink pig wiggling its ears, its snout twitching, a curly tail bobbing.
    private static Canvas Pig(int frame)
    {
        var c = new Canvas(FrameWidth, FrameHeight, Rgb(0xd7f0c2));
        c.Rect(0, 96, FrameWidth, FrameHeight, Rgb(0x8a6a4a));
        for (var k = 0; k < 4; k++) c.Ellipse(20 + k * 40, 100, 10, 3, Rgb(0x6b4f36));
        const float cx = 80, cy = 56;
        // Added to one ear and subtracted from the other, so one is low while the other is high,
        // and they swap each frame.
        var ear = (frame % 2 == 0 ? 1 : -1) * 3f;
        c.Ellipse(cx - 22, cy - 24 + ear, 9, 11, Rgb(0xf08fb0));
        c.Ellipse(cx + 22, cy - 24 - ear, 9, 11, Rgb(0xf08fb0));
        c.Ellipse(cx, cy + 4, 34, 30, Rgb(0xf7a8c4));
        c.Circle(cx - 12, cy - 4, 3.2f, Rgb(0x1d1d1d));
        c.Circle(cx + 12, cy - 4, 3.2f, Rgb(0x1d1d1d));
        c.Circle(cx - 11, cy - 5, 1.1f, Rgb(0xffffff));
        c.Circle(cx + 13, cy - 5, 1.1f, Rgb(0xffffff));
        // Lifts the snout and both nostrils together in frames 1 and 4.
        var twitch = frame % 3 == 1 ? 1.5f : 0f;
        c.Ellipse(cx, cy + 12 - twitch, 13, 9, Rgb(0xe77fa3));
        c.Ellipse(cx - 5, cy + 12 - twitch, 2.2f, 3.2f, Rgb(0xa8486e));
        c.Ellipse(cx + 5, cy + 12 - twitch, 2.2f, 3.2f, Rgb(0xa8486e));
        c.Ellipse(cx, cy + 26, 6, frame % 2 == 0 ? 2.5f : 1.2f, Rgb(0xa8486e));
        // A sixth of a turn per frame, so six frames make one full turn and the step from the last
        // frame to the first matches the others.
        var tail = frame * MathF.PI / 3;
        // The tail is 22 overlapping dots on a spiral whose radius grows from 3 to 8.25 while it
        // drifts upwards.
        for (var t = 0f; t < 5.5f; t += 0.25f)
            c.Circle(cx + 40 + MathF.Cos(t * 2 + tail) * (3 + t), cy + 14 + MathF.Sin(t * 2 + tail) * (3 + t) - t, 1.5f, Rgb(0xf08fb0));
        return c;
    }

    /// <summary>
    /// Splits 0xRRGGBB into channels from 0 to 1: 0xf28c28 gives 242/255, 140/255 and 40/255.
    /// </summary>
    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f);

    /// <summary>An RGB picture that shapes are painted over with a one-pixel soft edge.</summary>
    private sealed class Canvas
    {
        private readonly int w, h;
        /// <summary>
        /// Row by row from the top left, with channels nominally from 0 to 1; Rgba clamps them on
        /// the way out.
        /// </summary>
        private readonly Vector3[] px;

        public Canvas(int width, int height, Vector3 background)
        {
            w = width;
            h = height;
            px = new Vector3[w * h];
            Array.Fill(px, background);
        }

        /// <summary>
        /// Unlike the shapes this does not clip, so x and y must lie inside the picture.
        /// </summary>
        public void Set(int x, int y, Vector3 c) => px[y * w + x] = c;

        public void Circle(float cx, float cy, float r, Vector3 color) => Ellipse(cx, cy, r, r, color);

        public void Ellipse(float cx, float cy, float rx, float ry, Vector3 color)
        {
            // Bounds are clipped to the picture, so shapes may hang over its edge; the 2 extra
            // pixels leave room for the soft rim. Both radii must be above zero, as they are
            // divisors.
            for (var y = (int)MathF.Max(0, cy - ry - 2); y < MathF.Min(h, cy + ry + 2); y++)
                for (var x = (int)MathF.Max(0, cx - rx - 2); x < MathF.Min(w, cx + rx + 2); x++)
                {
                    // The half moves from the pixel's corner to its centre.
                    var dx = (x + 0.5f - cx) / rx;
                    var dy = (y + 0.5f - cy) / ry;
                    // Distance to the edge in pixels, roughly: the soft edge is a pixel wide at any size.
                    var d = (MathF.Sqrt(dx * dx + dy * dy) - 1) * MathF.Min(rx, ry);
                    // Coverage falls from 1 at half a pixel inside the edge to 0 at half a pixel
                    // outside. For a circle of radius 12, a pixel centre 12.25 away has d = 0.25
                    // and gets a quarter of the colour.
                    Blend(x, y, color, Math.Clamp(0.5f - d, 0, 1));
                }
        }

        public void Rect(float x0, float y0, float x1, float y1, Vector3 color)
        {
            // Edges here are hard: the start is rounded down and the end is exclusive, so 64 to
            // 65.5 fills rows 64 and 65 completely.
            for (var y = (int)MathF.Max(0, y0); y < MathF.Min(h, y1); y++)
                for (var x = (int)MathF.Max(0, x0); x < MathF.Min(w, x1); x++)
                    Blend(x, y, color, 1);
        }

        private void Blend(int x, int y, Vector3 color, float a)
        {
            if (a <= 0) return;
            // Taken by reference so that the mix is stored back in the array. Callers have already
            // clipped x and y.
            ref var p = ref px[y * w + x];
            p = Vector3.Lerp(p, color, a);
        }

        public byte[] Rgba()
        {
            var bytes = new byte[w * h * 4];
            for (var i = 0; i < px.Length; i++)
            {
                // Adding a half makes the byte casts round to nearest: 0.5 becomes 127.5 + 0.5 =
                // 128. Clamping first keeps the largest value at 255.5, which still casts to 255.
                var c = Vector3.Clamp(px[i], Vector3.Zero, Vector3.One) * 255f + new Vector3(0.5f);
                bytes[i * 4] = (byte)c.X;
                bytes[i * 4 + 1] = (byte)c.Y;
                bytes[i * 4 + 2] = (byte)c.Z;
                bytes[i * 4 + 3] = 255;
            }
            return bytes;
        }
    }
}
