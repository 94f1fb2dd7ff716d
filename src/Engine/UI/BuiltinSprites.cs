/*
 * Turns a short text description into a sprite or into its pixels. Resolve is the common step: it
 * checks the settings against the shape table, fills in defaults and works out texture size, slice
 * border and a canonical description. Create uses that result to make a sprite without drawing,
 * while Render resolves the canonical text again and asks Sample for the coverage and grey of each
 * pixel. Sample builds its shapes mostly from signed distances, using the geometry helpers at the
 * end. Size and border come from the same Resolve in both paths, so they agree as long as the text
 * does.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Upright.Engine.UI;

/// <summary>
/// Shapes drawn by code, so screens can be styled without image files: "builtin:NAME?key=value&amp;…".
/// Sizes are in canvas units; the texture is drawn at <c>scale</c> pixels per unit (2 by default) so that
/// edges stay smooth on large screens. White shapes, meant to be tinted by the image colour.
/// Sliceable shapes (rounded, frame, shadow, circle, ring) carry borders so a Sliced image keeps their
/// corners at any size.
/// </summary>
public static class BuiltinSprites
{
    public const string Prefix = "builtin:";

    /// <summary>The shapes that content uses, drawn ahead of time by tools/SpriteGen (keyed by canonical description).</summary>
    public const string PackPath = "sprites/builtin.pack";

    /// <summary>
    /// The order of Parameters is also their order in the canonical text, so changing it changes
    /// the keys. The first of Choices is the default dir; null means the shape takes no dir.
    /// </summary>
    private sealed record Shape(string Name, string Summary, (string Key, float Default)[] Parameters, string[]? Choices = null);

    /// <summary>
    /// A new shape needs an entry here and a case in Sample, or it draws fully clear. If it has no
    /// "size" parameter it also needs its own case in Resolve's size switch, whose default branch
    /// reads that key.
    /// </summary>
    private static readonly Shape[] shapes =
    [
        new("white", "a plain square", [("size", 8)]),
        new("rounded", "a rounded rectangle; slice it to any size", [("radius", 24)]),
        new("frame", "the outline of a rounded rectangle", [("radius", 24), ("width", 4)]),
        new("shadow", "a soft rounded shadow", [("radius", 24), ("blur", 24)]),
        new("circle", "a disc; sliced, a pill", [("size", 64)]),
        new("ring", "a circle's outline", [("size", 64), ("width", 8)]),
        new("gradient", "opaque to clear along dir", [("length", 64)], ["down", "up", "left", "right"]),
        new("triangle", "pointing along dir", [("size", 64)], ["up", "down", "left", "right"]),
        new("chevron", "an open arrow head along dir", [("size", 64), ("width", 10)], ["right", "left", "up", "down"]),
        new("check", "a tick", [("size", 64), ("width", 10)]),
        new("cross", "an X", [("size", 64), ("width", 10)]),
        new("plus", "a plus sign", [("size", 64), ("width", 10)]),
        new("star", "a five-pointed star", [("size", 64)]),
        new("heart", "a heart", [("size", 64)]),
        new("gem", "a cut gem with shaded facets", [("size", 64)]),
        new("lock", "a padlock", [("size", 64)]),
        new("speaker", "a loudspeaker with sound waves, or crossed out with off=1", [("size", 64), ("off", 0)]),
        new("gear", "a cog wheel", [("size", 64), ("teeth", 8)]),
    ];

    /// <summary>Every shape name with a line about it and its settings, for error messages and docs.</summary>
    public static IEnumerable<string> Describe() => shapes.Select(s =>
        $"{s.Name}: {s.Summary} ({string.Join(", ", s.Parameters.Select(p => $"{p.Key}={p.Default.ToString(CultureInfo.InvariantCulture)}").Concat(s.Choices != null ? [$"dir={string.Join("|", s.Choices)}"] : []).Append("scale=2"))})");

    /// <summary>
    /// Static initialisers run in textual order, so this has to stay below the shapes table it
    /// reads.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = shapes.Select(s => s.Name).ToArray();

    /// <summary>A resolved description: the shape, its settings with defaults filled in, and its texture size.</summary>
    internal sealed record Spec(string Name, Dictionary<string, float> Values, string Dir, float Scale, int Width, int Height, Vector4 Border, string Canonical);

    internal static Sprite Create(string name, List<(string Key, string Value)> settings, string description)
    {
        var spec = Resolve(name, settings, description);
        // Size and border are passed in pixels along with the scale. The canonical text, not the
        // caller's spelling, goes in, so equal shapes get equal descriptions.
        return Sprite.Create(spec.Canonical, new Vector2(spec.Width, spec.Height), null, spec.Border, spec.Scale);
    }

    /// <summary>A shape's sprite from its description, e.g. "builtin:rounded?radius=16".</summary>
    public static Sprite Get(string description) => Sprite.Parse(description, new NoResources());

    internal static Spec Resolve(string name, List<(string Key, string Value)> settings, string description)
    {
        var shape = Array.Find(shapes, s => s.Name == name)
            ?? throw new FormatException($"sprite '{description}': no built-in shape '{name}'; there are {string.Join(", ", Names)}");
        var values = shape.Parameters.ToDictionary(p => p.Key, p => p.Default);
        var dir = shape.Choices?[0] ?? "";
        var scale = 2f;
        foreach (var (key, value) in settings)
        {
            // Handled before the numeric settings because its value is text. For a shape without
            // choices the key falls through to the unknown-setting error.
            if (key == "dir" && shape.Choices != null)
            {
                if (!shape.Choices.Contains(value)) throw new FormatException($"sprite '{description}': dir is one of {string.Join(", ", shape.Choices)}, not '{value}'");
                dir = value;
                continue;
            }
            if (key != "scale" && !values.ContainsKey(key))
            {
                var known = shape.Parameters.Select(p => p.Key).Concat(shape.Choices != null ? ["dir"] : []).Append("scale");
                throw new FormatException($"sprite '{description}': '{name}' has no setting '{key}' (it takes {string.Join(", ", known)})");
            }
            var n = Sprite.Numbers(description, key, value, 1)[0];
            if (key == "scale")
            {
                if (n is < 0.25f or > 8) throw new FormatException($"sprite '{description}': scale is from 0.25 to 8, not {value}");
                scale = n;
                continue;
            }
            // Size and length need at least 1 since they set the texture's extent. The other
            // settings may be 0, such as a radius of 0 for square corners or off=0.
            if (n < 0 || (key is "size" or "length" && n < 1) || n > 1024)
                throw new FormatException($"sprite '{description}': {key} is from {(key is "size" or "length" ? 1 : 0)} to 1024, not {value}");
            values[key] = n;
        }

        float w, h;
        float border = 0;
        switch (name)
        {
            case "rounded" or "frame":
                // Two corners plus 2 units between them. With radius 24 at scale 2 the side is 50
                // units or 100 pixels, and the border is 24.5 units or 49 pixels, which leaves a
                // 2-pixel strip in the middle to stretch.
                w = h = 2 * values["radius"] + 2;
                border = values["radius"] + 0.5f;
                break;
            case "shadow":
                // The blur lies outside the corner radius, so the border has to take in both;
                // otherwise slicing would stretch the soft edge.
                w = h = 2 * (values["radius"] + values["blur"]) + 2;
                border = values["radius"] + values["blur"] + 0.5f;
                break;
            case "circle" or "ring":
                w = h = values["size"];
                // Half the size, rounded down to a whole pixel. Size 64 at scale 2 gives 64 of 128
                // pixels, so the borders meet; size 5 at scale 1 gives 2 of 5 and leaves one pixel
                // in the middle.
                border = MathF.Floor(values["size"] * scale * 0.5f) / scale;
                break;
            case "gradient":
                // The alpha changes only along dir, so 2 units across are enough. The default
                // length at scale 2 gives 4 by 128 pixels for "down" and 128 by 4 for "right".
                var l = values["length"];
                (w, h) = dir is "down" or "up" ? (2f, l) : (l, 2f);
                break;
            case "white":
                w = h = values["size"];
                break;
            default:
                w = h = values["size"];
                break;
        }
        // Rounding up keeps a partly covered last pixel: size 5 at scale 0.25 is 1.25 and becomes
        // 2.
        var pw = Math.Max(1, (int)MathF.Ceiling(w * scale));
        var ph = Math.Max(1, (int)MathF.Ceiling(h * scale));
        // The border becomes whole pixels, capped at half the shorter side so that opposite
        // borders can't overlap.
        var bpx = MathF.Min(MathF.Floor(border * scale), MathF.Floor(Math.Min(pw, ph) * 0.5f));

        // Writes each parameter in table order with the invariant culture, defaults included, so
        // spellings of one shape end as one key. Both "builtin:rounded?radius=16" and
        // "builtin:rounded?scale=2&radius=16" become "builtin:rounded?radius=16&scale=2".
        var canonical = new StringBuilder(Prefix).Append(name);
        var sep = '?';
        foreach (var p in shape.Parameters)
        {
            canonical.Append(sep).Append(p.Key).Append('=').Append(values[p.Key].ToString(CultureInfo.InvariantCulture));
            sep = '&';
        }
        if (shape.Choices != null) { canonical.Append(sep).Append("dir=").Append(dir); sep = '&'; }
        canonical.Append(sep).Append("scale=").Append(scale.ToString(CultureInfo.InvariantCulture));
        return new Spec(name, values, dir, scale, pw, ph, new Vector4(bpx), canonical.ToString());
    }

    /// <summary>Draws a shape into RGBA bytes (rows top to bottom), for the desktop to upload.</summary>
    public static byte[] Render(string canonicalDescription, out int width, out int height)
    {
        var (path, settings) = Sprite.SplitQuery(canonicalDescription);
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) throw new FormatException($"'{canonicalDescription}' is not a built-in shape");
        // Resolving again fills in anything left out, so a shortened description draws too, and a
        // canonical one gives back the same size.
        var spec = Resolve(path[Prefix.Length..], settings, canonicalDescription);
        width = spec.Width;
        height = spec.Height;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Pixel centre relative to the texture centre, y up, in pixels.
            var p = new Vector2(x + 0.5f - width * 0.5f, height * 0.5f - (y + 0.5f));
            var (alpha, shade) = Sample(spec, p, width, height);
            var i = (y * width + x) * 4;
            // Clamping comes before the cast because a byte can't hold values outside 0 to 255.
            // The grey isn't multiplied by alpha, so a half-covered edge pixel of a white shape is
            // 255 with alpha 128, not a darker grey.
            var v = (byte)MathF.Round(Math.Clamp(shade, 0, 1) * 255);
            pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
            pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255);
        }
        return pixels;
    }

    /// <summary>A shape as the pack stores it: grey and alpha with every mipmap level.</summary>
    public static PackedImage RenderPacked(string canonicalDescription)
    {
        var rgba = Render(canonicalDescription, out var w, out var h);
        var ga = new byte[w * h * PackedImage.BytesPerPixel];
        for (var i = 0; i < w * h; i++)
        {
            // One colour channel is enough, because Render writes the same grey to red, green and
            // blue. The indexing relies on two bytes per pixel.
            ga[2 * i] = rgba[4 * i];
            ga[2 * i + 1] = rgba[4 * i + 3];
        }
        return new PackedImage(canonicalDescription, w, h, PackedImage.FullChain(w, h), PackedImage.WithMipmaps(ga, w, h), []);
    }

    /// <summary>Coverage from a signed distance in pixels: a one-pixel soft edge.</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0, 1);

    /// <summary>
    /// Takes p in pixels from the texture centre with y up, and returns alpha and grey from 0 to 1.
    /// In the distances used here negative means inside: Min joins two shapes, Max keeps their
    /// overlap, and subtracting half a stroke width turns a line into a band. Settings in canvas
    /// units must be multiplied by the scale before they are compared with p.
    /// </summary>
    private static (float Alpha, float Shade) Sample(Spec s, Vector2 p, int w, int h)
    {
        var k = s.Scale;
        var half = new Vector2(w, h) * 0.5f;
        var size = MathF.Min(w, h);
        // Half the shorter side less one pixel, which leaves room for the soft edge. A 128-pixel
        // texture gives 63.
        var r = size * 0.5f - 1;
        // Shapes without a width setting get 0 here and don't use it.
        var stroke = s.Values.GetValueOrDefault("width") * k;
        switch (s.Name)
        {
            case "white":
                return (1, 1);
            case "rounded":
                return (Cover(RoundBox(p, half - new Vector2(1), s.Values["radius"] * k)), 1);
            case "frame":
            {
                var d = RoundBox(p, half - new Vector2(1), s.Values["radius"] * k);
                // Keeps the band where d runs from -stroke to 0, so the line lies wholly inside
                // the outline. Width 4 at scale 2 covers the 8 pixels inward from the edge.
                return (Cover(MathF.Abs(d + stroke * 0.5f) - stroke * 0.5f), 1);
            }
            case "shadow":
            {
                // At least one pixel, because the falloff divides by it.
                var blur = MathF.Max(1, s.Values["blur"] * k);
                // The box is drawn in by the blur and a pixel, so the falloff fits in the texture.
                // The next two lines fade smoothly from full at half a blur inside the box edge,
                // through one half on the edge, to clear at half a blur outside.
                var d = RoundBox(p, half - new Vector2(1 + blur), s.Values["radius"] * k);
                var t = Math.Clamp((d + blur * 0.5f) / blur, 0, 1);
                return ((1 - t * t * (3 - 2 * t)) * Cover(d - blur + 1), 1);
            }
            case "circle":
                return (Cover(p.Length() - r), 1);
            case "ring":
                // The same band as the frame's, from r - stroke to r, so a wider ring grows
                // inward.
                return (Cover(MathF.Abs(p.Length() - r + stroke * 0.5f) - stroke * 0.5f), 1);
            case "gradient":
            {
                // 1 at the start edge, 0 at the far one.
                var t = s.Dir switch
                {
                    "down" => (half.Y - p.Y) / h,
                    "up" => (p.Y + half.Y) / h,
                    "right" => (p.X + half.X) / w,
                    _ => (half.X - p.X) / w,
                };
                // Samples sit at pixel centres, so the end rows don't quite reach the limits: over
                // 128 pixels the first has t = 0.5 / 128 and alpha 254, not 255.
                return (1 - Math.Clamp(t, 0, 1), 1);
            }
            case "triangle":
            {
                // The triangle is defined once, pointing up, and the sample point is turned to
                // match.
                var q = Orient(p, s.Dir);
                return (Cover(Polygon(q, [new(0, r), new(r, -r * 0.75f), new(-r, -r * 0.75f)])), 1);
            }
            case "chevron":
            {
                var q = Orient(p, s.Dir switch { "right" => "up", "left" => "down", "up" => "left", _ => "right" });
                q = new Vector2(q.Y, q.X);
                var a = r - stroke * 0.5f;
                var d = MathF.Min(Segment(q, new(-a * 0.35f, a), new(a * 0.45f, 0)), Segment(q, new(a * 0.45f, 0), new(-a * 0.35f, -a)));
                return (Cover(d - stroke * 0.5f), 1);
            }
            case "check":
            {
                // Pulled in by half the stroke, because the distance to a segment gives round ends
                // that reach that much further. The default at scale 2 has r 63, stroke 20 and a
                // 53.
                var a = r - stroke * 0.5f;
                var d = MathF.Min(Segment(p, new(-a * 0.85f, 0), new(-a * 0.25f, -a * 0.6f)), Segment(p, new(-a * 0.25f, -a * 0.6f), new(a * 0.9f, a * 0.65f)));
                return (Cover(d - stroke * 0.5f), 1);
            }
            case "cross":
            {
                var a = (r - stroke * 0.5f) * 0.75f;
                var d = MathF.Min(Segment(p, new(-a, -a), new(a, a)), Segment(p, new(-a, a), new(a, -a)));
                return (Cover(d - stroke * 0.5f), 1);
            }
            case "plus":
            {
                var a = r - stroke * 0.5f;
                var d = MathF.Min(Segment(p, new(-a, 0), new(a, 0)), Segment(p, new(0, -a), new(0, a)));
                return (Cover(d - stroke * 0.5f), 1);
            }
            case "star":
                return (Cover(Polygon(p, StarPoints(r))), 1);
            case "heart":
            {
                // The classic heart curve, tip at the bottom, scaled to the square.
                var q = new Vector2(MathF.Abs(p.X), p.Y + r * 0.95f) / (r * 1.25f);
                float d;
                // Above the line x + y = 1 the outline is a circle arc about (0.25, 0.75). Below
                // it the nearest point is the notch at (0, 1) or a point on the diagonal x = y,
                // and the sign is negative on the inner side, where x is less than y.
                if (q.Y + q.X > 1) d = Vector2.Distance(q, new(0.25f, 0.75f)) - MathF.Sqrt(2) / 4;
                else
                {
                    var m = MathF.Max(q.X + q.Y, 0) * 0.5f;
                    d = MathF.Sqrt(MathF.Min(Vector2.DistanceSquared(q, new(0, 1)), Vector2.DistanceSquared(q, new(m, m)))) * MathF.Sign(q.X - q.Y);
                }
                // Scaled back to pixels, or the soft edge would be far wider than one pixel.
                return (Cover(d * r * 1.25f), 1);
            }
            case "gem":
            {
                Vector2[] outline = [new(-r * 0.55f, r * 0.7f), new(r * 0.55f, r * 0.7f), new(r, r * 0.2f), new(0, -r * 0.9f), new(-r, r * 0.2f)];
                var a = Cover(Polygon(p, outline));
                // Facets: a lighter crown, a mid pavilion with a darker right half.
                var shade = p.Y > r * 0.2f ? (MathF.Abs(p.X) < r * 0.3f ? 1f : 0.9f) : (p.X < 0 ? 0.8f : 0.65f);
                return (a, shade);
            }
            case "lock":
            {
                // The body reaches from -0.9 r up to 0.3 r, the height of the shackle's centre.
                // The shackle's straight legs therefore lie behind the body, and only the half
                // ring shows above it.
                var body = RoundBox(p - new Vector2(0, -r * 0.3f), new(r * 0.8f, r * 0.6f), r * 0.15f);
                var shackleWidth = r * 0.2f;
                var arc = MathF.Abs(Vector2.Distance(p, new(0, r * 0.3f)) - r * 0.45f) - shackleWidth * 0.5f;
                if (p.Y < r * 0.3f) arc = MathF.Min(Segment(p, new(-r * 0.45f, r * 0.3f), new(-r * 0.45f, 0)), Segment(p, new(r * 0.45f, r * 0.3f), new(r * 0.45f, 0))) - shackleWidth * 0.5f;
                var hole = RoundBox(p - new Vector2(0, -r * 0.3f), new(r * 0.08f, r * 0.2f), r * 0.08f);
                var a = MathF.Max(Cover(body), Cover(arc));
                // The keyhole removes 60 percent of the alpha, so it stays visible as a fainter
                // patch, not a full hole.
                return (a * (1 - Cover(hole) * 0.6f), 1);
            }
            case "speaker":
            {
                Vector2[] cone = [new(-r * 0.9f, r * 0.3f), new(-r * 0.45f, r * 0.3f), new(0, r * 0.75f), new(0, -r * 0.75f), new(-r * 0.45f, -r * 0.3f), new(-r * 0.9f, -r * 0.3f)];
                var a = Cover(Polygon(p, cone));
                var sw = r * 0.13f;
                float extra;
                // A switch, not an amount: anything above 0 draws the cross in place of the waves.
                if (s.Values["off"] > 0)
                    extra = MathF.Min(Segment(p, new(r * 0.3f, r * 0.35f), new(r * 0.9f, -r * 0.35f)), Segment(p, new(r * 0.3f, -r * 0.35f), new(r * 0.9f, r * 0.35f))) - sw * 0.5f;
                else
                {
                    var angle = MathF.Abs(MathF.Atan2(p.Y, p.X));
                    var dist = p.Length();
                    var wave = MathF.Min(MathF.Abs(dist - r * 0.45f), MathF.Abs(dist - r * 0.8f)) - sw * 0.5f;
                    // Keeps the arcs to a wedge of 0.8 radians either side of the x axis. The huge
                    // distance elsewhere gives a coverage of 0.
                    extra = p.X > 0 && angle < 0.8f ? wave : float.MaxValue;
                }
                return (MathF.Max(a, Cover(extra)), 1);
            }
            case "gear":
            {
                // A whole number makes the cosine pattern join up where Atan2 jumps from pi to
                // -pi. Settings below 3 draw three teeth.
                var teeth = MathF.Max(3, MathF.Round(s.Values["teeth"]));
                var angle = MathF.Atan2(p.Y, p.X);
                // The cosine is positive for half of each period, so teeth and gaps are equally
                // wide: 8 teeth give 22.5 degrees each.
                var tooth = MathF.Cos(angle * teeth) > 0 ? r : r * 0.78f;
                var d = p.Length() - tooth;
                var hole = r * 0.3f - p.Length();
                // The hole distance is negative outside the hole, so Max cuts the centre out of
                // the wheel.
                return (Cover(MathF.Max(d, hole)), 1);
            }
        }
        return (0, 1);
    }

    /// <summary>
    /// Maps the sample point so that dir lands on +Y: for "right", (r, 0) becomes (0, r). Left and
    /// right also mirror the shape, which doesn't show on one symmetrical about its axis.
    /// </summary>
    private static Vector2 Orient(Vector2 p, string dir) => dir switch
    {
        "down" => new(p.X, -p.Y),
        "left" => new(-p.Y, -p.X),
        "right" => new(p.Y, p.X),
        _ => p,
    };

    /// <summary>
    /// Ten corners 36 degrees apart, starting at the top and going anticlockwise, even ones at r
    /// and odd ones at 0.45 r.
    /// </summary>
    private static Vector2[] StarPoints(float r)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return points;
    }

    /// <summary>
    /// Signed distance to a rounded box centred on the origin, where half is its half extents. The
    /// radius is capped at the shorter one, which turns the box into a pill or disc. With half (10,
    /// 10) and radius 4, the centre gives -6 - 4 = -10 and the point (10, 10) gives 5.66 - 4 =
    /// 1.66, outside the rounded corner.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>
    /// Distance to the line between a and b, never negative. Clamping t makes points past an end
    /// measure to that end, which rounds the stroke's tips. The ends must differ, as their squared
    /// distance is the divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * t).Length();
    }

    /// <summary>Signed distance to a simple polygon, negative inside.</summary>
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        // Distances stay squared through the loop, so one square root at the end is enough. At
        // least one corner is needed.
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // The vector from the nearest point of this edge to p, with the projection clamped to
            // the edge's ends.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // One end is tested with >= and the other with <, so a corner level with p isn't
            // counted for both of its edges. Each edge crossed to one side of p flips the sign,
            // and an odd number of crossings means inside. The two accepted cases are rising and
            // falling edges, so the corners may run either way round.
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}
