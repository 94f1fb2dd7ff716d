/*
 * Renders the title picture in memory, packs it as a PNG and compares it with the file on disk,
 * writing only when the two differ and the caller is not just checking. Letters are laid out once
 * as line segments in units of letter height, with y pointing up from the baseline. Each pixel is
 * then mapped into those units, measured against the strokes and the bottle, and painted in
 * layers. The PNG half takes the finished RGBA bytes and wraps them in checksummed chunks.
 */
using System.IO.Compression;
using System.Numerics;

namespace Upright.Tools.LevelTool;

/// <summary>
/// Draws the game's title, "UPRIGHT" with a flipping bottle for the I, as round chunky strokes with a warm
/// gradient, a bevelled rim, a dark outline and a soft shadow, on a transparent 1024×360 picture. The letters are
/// distance fields of line strokes, so the edges come out smooth at any size. Writes Resources/sprites/GameName.png.
/// </summary>
internal static class TitleImage
{
    public const int Width = 1024, Height = 360;
    public const string ResourcePath = "sprites/GameName.png";

    private const double Radius = 0.105;       // stroke half-thickness, in letter heights
    private const double Outline = 0.055;
    /// <summary>
    /// Measured between centre lines, not painted edges: strokes take 0.105 from each side and
    /// outlines 0.055, so 0.34 leaves only 0.02, about three pixels, between neighbouring outlines.
    /// </summary>
    private const double LetterGap = 0.34;

    private static readonly Vector3 Top = Rgb(0xffe36e), Bottom = Rgb(0xff7a3d), Ink = Rgb(0x1d2b53), Rim = Rgb(0xfff8d8);
    private static readonly Vector3 Glass = Rgb(0x46c58c), GlassDark = Rgb(0x2a8f67), Cap = Rgb(0xe5484d), Label = Rgb(0xf6f1e4);

    /// <summary>
    /// Returns 0 only if the file already holds exactly these bytes, and 1 both for a difference
    /// found while checking and for a file just written. Encoded bytes are compared, not pixels, so
    /// a change in the compressor's output also counts as a difference.
    /// </summary>
    public static int Write(string resources, bool check, TextWriter log)
    {
        var png = Png.Encode(Width, Height, Render());
        var full = Path.Combine(resources, ResourcePath);
        if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(png)) return 0;
        if (check)
        {
            log.WriteLine($"differs: {ResourcePath}");
            return 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, png);
        log.WriteLine($"wrote {ResourcePath}");
        return 1;
    }

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f);

    /// <summary>
    /// Width is the room the glyph takes along the line, without stroke thickness; segments start
    /// near x 0 and Render shifts them into place.
    /// </summary>
    private sealed record Glyph(double Width, List<(Vector2 A, Vector2 B)> Segments);

    /// <summary>
    /// Joins neighbouring points only: n points give n - 1 segments, and the shape is not closed.
    /// </summary>
    private static List<(Vector2, Vector2)> Poly(params Vector2[] points)
    {
        var s = new List<(Vector2, Vector2)>();
        for (var i = 0; i + 1 < points.Length; i++) s.Add((points[i], points[i + 1]));
        return s;
    }

    /// <summary>
    /// Gives steps + 1 points, both ends included. With y up, rising angles run anticlockwise, so
    /// the bowl of the P, from 90 to -90, runs clockwise from its top through the right.
    /// </summary>
    private static Vector2[] Arc(double cx, double cy, double r, double fromDeg, double toDeg, int steps = 24)
    {
        var p = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * Math.PI / 180;
            p[i] = new Vector2((float)(cx + r * Math.Cos(a)), (float)(cy + r * Math.Sin(a)));
        }
        return p;
    }

    private static Vector2 V(double x, double y) => new((float)x, (float)y);

    private static Glyph[] Letters()
    {
        var u = Poly([V(0, 1), .. Arc(0.34, 0.34, 0.34, 180, 360), V(0.68, 1)]);
        var p = Poly([V(0, 0), V(0, 1), V(0.36, 1), .. Arc(0.36, 0.74, 0.26, 90, -90), V(0, 0.48)]);
        var r = Poly([V(0, 0), V(0, 1), V(0.36, 1), .. Arc(0.36, 0.74, 0.26, 90, -90), V(0, 0.48)]);
        r.AddRange(Poly(V(0.3, 0.48), V(0.66, 0)));
        var g = Poly([.. Arc(0.44, 0.5, 0.46, 42, 360, 40), V(0.52, 0.5)]);
        var h = Poly(V(0, 0), V(0, 1));
        h.AddRange(Poly(V(0.66, 0), V(0.66, 1)));
        h.AddRange(Poly(V(0, 0.52), V(0.66, 0.52)));
        var t = Poly(V(-0.02, 1), V(0.7, 1));
        t.AddRange(Poly(V(0.34, 1), V(0.34, 0)));
        // The fourth glyph has no strokes and only reserves room for the bottle; its 0.34 is twice
        // the body's half width of 0.17. Render finds it by index 3, so a change of order here
        // must be made there too.
        return [new(0.68, u), new(0.62, p), new(0.66, r), new(0.34, []), new(0.9, g), new(0.66, h), new(0.68, t)];
    }

    private static byte[] Render()
    {
        var glyphs = Letters();
        var total = glyphs.Sum(g => g.Width) + LetterGap * (glyphs.Length - 1);
        // The widths add up to 4.54 and six gaps to 2.04, so 934 pixels over 6.58 units gives a
        // scale of about 142, with 45 pixels left at each side.
        var scale = (Width - 90) / total;                   // pixels per letter height
        var originX = (Width - total * scale) / 2;
        var originY = Height / 2.0 + 0.5 * scale - 6;       // baseline in pixels (y grows downwards)
        var segments = new List<(Vector2 A, Vector2 B)>();
        var x = 0.0;
        var bottleX = 0.0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            foreach (var (a, b) in glyphs[i].Segments) segments.Add((a + V(x, 0), b + V(x, 0)));
            if (i == 3) bottleX = x + glyphs[i].Width / 2;
            x += glyphs[i].Width + LetterGap;
        }

        var pixels = new byte[Width * Height * 4];
        var aa = 1.0 / scale;                               // one pixel, in letter units
        var shadowOffset = V(0.03, -0.045);
        for (var py = 0; py < Height; py++)
        {
            for (var px = 0; px < Width; px++)
            {
                // Samples at the pixel's centre, hence the half; y is turned over here so that the
                // shapes can keep y up.
                var lx = (px + 0.5 - originX) / scale;
                var ly = (originY - (py + 0.5)) / scale;
                var q = V(lx, ly);

                var dLetters = Distance(segments, q) - Radius;
                var dShadowL = Distance(segments, q + shadowOffset) - Radius - Outline;
                var (dBottle, bottleColor) = Bottle(q, bottleX);
                var (dShadowB, _) = Bottle(q + shadowOffset, bottleX);
                var d = Math.Min(dLetters, dBottle);

                // Back to front: shadow, outline, fill, rim.
                var color = Vector3.Zero;
                var alpha = 0.0;
                // The letters' shadow distance already includes the outline, the bottle's does
                // not, so it is taken off here. The tripled ramp makes the shadow's edge three
                // pixels wide.
                Over(ref color, ref alpha, Ink, 0.35 * Cover(Math.Min(dShadowL, dShadowB - Outline), aa * 3));
                Over(ref color, ref alpha, Ink, Cover(d - Outline, aa));
                // The nearer shape gives the colour. Letters blend from the bottom colour at the
                // baseline to the top colour at about 0.95 of their height.
                var fill = dLetters <= dBottle
                    ? Vector3.Lerp(Bottom, Top, (float)Math.Clamp(ly * 1.05, 0, 1))
                    : bottleColor;
                Over(ref color, ref alpha, fill, Cover(d, aa));
                // A lighter rim along the top of every stroke: inside the stroke, outside the same stroke lowered a little.
                var dLow = Math.Min(Distance(segments, q + V(0, 0.035)) - Radius, Bottle(q + V(0, 0.035), bottleX).Distance);
                // Adding to the sample point moves a shape the other way, so dLow belongs to
                // shapes lowered by 0.035. The 0.012 keeps the rim off the edge, leaving 0.023,
                // about three pixels, on a flat top.
                var rim = Cover(d + 0.012, aa) * (1 - Cover(dLow, aa));
                Over(ref color, ref alpha, dLetters <= dBottle ? Rim : Vector3.Lerp(bottleColor, Vector3.One, 0.55f), 0.8 * rim);

                var o = (py * Width + px) * 4;
                // PNG stores colour not multiplied by alpha, so the blend is divided back out;
                // fully clear pixels become zero rather than divide by zero.
                pixels[o] = ToByte(alpha > 0 ? color.X / alpha : 0);
                pixels[o + 1] = ToByte(alpha > 0 ? color.Y / alpha : 0);
                pixels[o + 2] = ToByte(alpha > 0 ? color.Z / alpha : 0);
                pixels[o + 3] = ToByte(alpha);
            }
        }
        return pixels;
    }

    /// <summary>The bottle that stands for the I, tilted as if in the middle of its flip.</summary>
    private static (double Distance, Vector3 Color) Bottle(Vector2 q, double centerX)
    {
        const double tilt = -14 * Math.PI / 180;
        // Turns the sample point instead of the bottle, about the middle of the letter height.
        // Turning it by -14 degrees makes the drawn bottle lean 14 degrees to the left.
        var p = q - V(centerX, 0.5);
        var c = Math.Cos(tilt);
        var s = Math.Sin(tilt);
        var local = V(p.X * c - p.Y * s, p.X * s + p.Y * c) + V(0, 0.5);
        var body = RoundedBox(local, V(0, 0.32), V(0.17, 0.33), 0.09);
        var neck = RoundedBox(local, V(0, 0.74), V(0.075, 0.14), 0.05);
        var cap = RoundedBox(local, V(0, 0.93), V(0.09, 0.07), 0.025);
        // The smallest of the three distances is the union of the parts, which overlap so that no
        // seam shows.
        var d = Math.Min(Math.Min(body, neck), cap);
        Vector3 color;
        if (cap <= Math.Min(body, neck)) color = Cap;
        else if (local.Y > 0.2 && local.Y < 0.42 && body < 0) color = Label;
        else color = Vector3.Lerp(GlassDark, Glass, (float)Math.Clamp(0.5 + local.X * 2.5, 0, 1));
        return (d, color);
    }

    private static double RoundedBox(Vector2 p, Vector2 center, Vector2 half, double r)
    {
        // The radius is taken out of the half size and given back at the end, so rounding cuts the
        // corners without making the box larger. The result is negative inside.
        var q = Vector2.Abs(p - center) - half + V(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - r;
    }

    private static double Distance(List<(Vector2 A, Vector2 B)> segments, Vector2 p)
    {
        var best = double.MaxValue;
        foreach (var (a, b) in segments)
        {
            var ab = b - a;
            // Clamping keeps the nearest point on the segment, which gives strokes their round
            // ends. The small floor guards zero-length segments, as where the P's straight top
            // meets the start of its arc.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-9f), 0, 1);
            var d = (p - (a + ab * (float)t)).LengthSquared();
            if (d < best) best = d;
        }
        return Math.Sqrt(best);
    }

    /// <summary>
    /// Turns a signed distance into coverage over a ramp aa wide: 1 at half of aa inside, 0.5 on
    /// the edge, 0 at half of aa outside.
    /// </summary>
    private static double Cover(double d, double aa) => Math.Clamp(0.5 - d / aa, 0, 1);

    // Premultiplied "over".
    private static void Over(ref Vector3 color, ref double alpha, Vector3 c, double a)
    {
        color = c * (float)a + color * (float)(1 - a);
        alpha = a + alpha * (1 - a);
    }

    private static byte ToByte(double v) => (byte)Math.Round(Math.Clamp(v, 0, 1) * 255);
}

/// <summary>A plain RGBA PNG writer: one IDAT, no filtering, zlib from the runtime.</summary>
internal static class Png
{
    /// <summary>
    /// Expects four bytes per pixel, rows from the top down with no padding.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its filter type, 0 for none, so a row of the title takes 4097
            // bytes.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before its output is read, since that writes the last
        // block and checksum; leaveOpen keeps the memory stream usable.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(zs);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        ihdr[8] = 8;   // bits per channel
        ihdr[9] = 6;   // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length. The type must be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = Crc32(head.AsSpan(4, 4), data);
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static readonly uint[] table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Type and data run through one continuing checksum, as if joined, which saves copying them
    /// into one array.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = table[(c ^ b) & 0xff] ^ (c >> 8);
        foreach (var b in data) c = table[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
