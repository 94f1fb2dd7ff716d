using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>A corner of a drawn triangle: where in the graphic's own space (y up), and where in the texture (0,0 top left).</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 UV);

/// <summary>
/// The triangles that draw an image, as plain data (three vertices per triangle), so the desktop draws
/// exactly what tests check. Fills cut the picture in its own normalised square, as engines do:
/// half a radial fill of a wide image ends at the rectangle's corner diagonal, not at 45 degrees.
/// </summary>
public static class ImageMesh
{
    /// <summary>Appends the triangles for an image in a rectangle; nothing for an empty fill.</summary>
    public static void Build(Image image, Rect rect, List<UIVertex> into)
    {
        var sprite = image.sprite;
        var (uvMin, uvMax) = sprite?.uv ?? (Vector2.Zero, Vector2.One);
        if (image.preserveAspect && sprite != null && image.type != Image.Type.Sliced) rect = FitAspect(rect, sprite.size);
        switch (image.type)
        {
            case Image.Type.Sliced when sprite != null && sprite.border != Vector4.Zero:
                Sliced(image, sprite, rect, uvMin, uvMax, into);
                break;
            case Image.Type.Filled:
                Filled(image, rect, uvMin, uvMax, into);
                break;
            default:
                Quad(into, rect, uvMin, uvMax);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's proportions centred in <paramref name="rect"/>.</summary>
    public static Rect FitAspect(Rect rect, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || rect.width <= 0 || rect.height <= 0) return rect;
        var aspect = spriteSize.X / spriteSize.Y;
        var w = rect.width;
        var h = rect.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
    }

    // UVs run top to bottom while positions run bottom to top.
    private static Vector2 UvAt(Vector2 uvMin, Vector2 uvMax, float nx, float ny) =>
        new(uvMin.X + (uvMax.X - uvMin.X) * nx, uvMax.Y - (uvMax.Y - uvMin.Y) * ny);

    private static void Quad(List<UIVertex> into, Rect r, Vector2 uvMin, Vector2 uvMax, float nx0 = 0, float ny0 = 0, float nx1 = 1, float ny1 = 1)
    {
        var a = new UIVertex(new(r.xMin, r.yMin), UvAt(uvMin, uvMax, nx0, ny0));
        var b = new UIVertex(new(r.xMax, r.yMin), UvAt(uvMin, uvMax, nx1, ny0));
        var c = new UIVertex(new(r.xMax, r.yMax), UvAt(uvMin, uvMax, nx1, ny1));
        var d = new UIVertex(new(r.xMin, r.yMax), UvAt(uvMin, uvMax, nx0, ny1));
        into.Add(a); into.Add(b); into.Add(c);
        into.Add(a); into.Add(c); into.Add(d);
    }

    private static void Sliced(Image image, Sprite sprite, Rect rect, Vector2 uvMin, Vector2 uvMax, List<UIVertex> into)
    {
        // Borders in canvas units, shrunk together when the rectangle is smaller than they are.
        var b = sprite.border / (sprite.pixelsPerUnit * MathF.Max(image.pixelsPerUnitMultiplier, 1e-4f));
        var sx = b.X + b.Z > rect.width && b.X + b.Z > 0 ? rect.width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > rect.height && b.Y + b.W > 0 ? rect.height / (b.Y + b.W) : 1f;
        Span<float> xs = [rect.xMin, rect.xMin + b.X * sx, rect.xMax - b.Z * sx, rect.xMax];
        Span<float> ys = [rect.yMin, rect.yMin + b.Y * sy, rect.yMax - b.W * sy, rect.yMax];
        var px = sprite.rect.size;
        Span<float> us = [0, sprite.border.X / px.X, 1 - sprite.border.Z / px.X, 1];
        Span<float> vs = [0, sprite.border.Y / px.Y, 1 - sprite.border.W / px.Y, 1];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && !image.fillCenter) continue;
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            Quad(into, Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), uvMin, uvMax, us[i], vs[j], us[i + 1], vs[j + 1]);
        }
    }

    private static void Filled(Image image, Rect rect, Vector2 uvMin, Vector2 uvMax, List<UIVertex> into)
    {
        var amount = image.fillAmount;
        if (amount <= 0) return;
        switch (image.fillMethod)
        {
            case Image.FillMethod.Horizontal:
            {
                var fromRight = image.fillOrigin == (int)Image.OriginHorizontal.Right;
                var (n0, n1) = fromRight ? (1 - amount, 1f) : (0f, amount);
                Quad(into, Rect.MinMaxRect(rect.x + rect.width * n0, rect.yMin, rect.x + rect.width * n1, rect.yMax), uvMin, uvMax, n0, 0, n1, 1);
                return;
            }
            case Image.FillMethod.Vertical:
            {
                var fromTop = image.fillOrigin == (int)Image.OriginVertical.Top;
                var (n0, n1) = fromTop ? (1 - amount, 1f) : (0f, amount);
                Quad(into, Rect.MinMaxRect(rect.xMin, rect.y + rect.height * n0, rect.xMax, rect.y + rect.height * n1), uvMin, uvMax, 0, n0, 1, n1);
                return;
            }
        }
        if (amount >= 1)
        {
            Quad(into, rect, uvMin, uvMax);
            return;
        }
        var (centre, start, range) = RadialFrame(image.fillMethod, image.fillOrigin, image.fillClockwise);
        var sweep = range * amount * (image.fillClockwise ? -1 : 1);
        Span<Vector2> outline = stackalloc Vector2[8];
        var n = SectorOutline(centre, start, start + sweep, outline);
        var c = new UIVertex(rect.PointAt(centre), UvAt(uvMin, uvMax, centre.X, centre.Y));
        for (var i = 0; i + 1 < n; i++)
        {
            into.Add(c);
            into.Add(new UIVertex(rect.PointAt(outline[i]), UvAt(uvMin, uvMax, outline[i].X, outline[i].Y)));
            into.Add(new UIVertex(rect.PointAt(outline[i + 1]), UvAt(uvMin, uvMax, outline[i + 1].X, outline[i + 1].Y)));
        }
    }

    /// <summary>Centre of the sweep in the unit square, the start angle (radians, counter-clockwise from +x) and the full range.</summary>
    private static (Vector2 Centre, float Start, float Range) RadialFrame(Image.FillMethod method, int origin, bool clockwise)
    {
        const float Pi = MathF.PI;
        switch (method)
        {
            case Image.FillMethod.Radial90:
            {
                // Around a corner, between its two edges; clockwise starts from the edge that is more counter-clockwise.
                var (c, lo) = ((Image.Origin90)(origin & 3)) switch
                {
                    Image.Origin90.BottomLeft => (new Vector2(0, 0), 0f),
                    Image.Origin90.TopLeft => (new Vector2(0, 1), -Pi / 2),
                    Image.Origin90.TopRight => (new Vector2(1, 1), Pi),
                    _ => (new Vector2(1, 0), Pi / 2),
                };
                return (c, clockwise ? lo + Pi / 2 : lo, Pi / 2);
            }
            case Image.FillMethod.Radial180:
            {
                var (c, lo) = ((Image.Origin180)(origin & 3)) switch
                {
                    Image.Origin180.Bottom => (new Vector2(0.5f, 0), 0f),
                    Image.Origin180.Left => (new Vector2(0, 0.5f), -Pi / 2),
                    Image.Origin180.Top => (new Vector2(0.5f, 1), Pi),
                    _ => (new Vector2(1, 0.5f), Pi / 2),
                };
                return (c, clockwise ? lo + Pi : lo, Pi);
            }
            default:
            {
                var start = ((Image.Origin360)(origin & 3)) switch
                {
                    Image.Origin360.Bottom => -Pi / 2,
                    Image.Origin360.Right => 0f,
                    Image.Origin360.Top => Pi / 2,
                    _ => Pi,
                };
                return (new Vector2(0.5f), start, 2 * Pi);
            }
        }
    }

    /// <summary>
    /// Points on the unit square's boundary from angle a0 to a1 as seen from the centre: where the two rays
    /// leave the square and every corner swept in between, in sweep order. Returns how many it wrote.
    /// </summary>
    internal static int SectorOutline(Vector2 centre, float a0, float a1, Span<Vector2> into)
    {
        var n = 0;
        into[n++] = Exit(centre, a0);
        var dir = MathF.Sign(a1 - a0);
        Span<Vector2> corners = [new(1, 1), new(0, 1), new(0, 0), new(1, 0)];
        // Corners sorted by how far along the sweep they come.
        Span<float> along = stackalloc float[4];
        Span<int> order = [0, 1, 2, 3];
        for (var i = 0; i < 4; i++)
        {
            var v = corners[i] - centre;
            if (v.LengthSquared() < 1e-8f) { along[i] = float.MaxValue; continue; }
            var a = MathF.Atan2(v.Y, v.X);
            var t = (a - a0) * dir;
            t %= 2 * MathF.PI;
            if (t < 0) t += 2 * MathF.PI;
            along[i] = t;
        }
        for (var i = 1; i < 4; i++)
            for (var j = i; j > 0 && along[order[j]] < along[order[j - 1]]; j--) (order[j], order[j - 1]) = (order[j - 1], order[j]);
        var total = MathF.Abs(a1 - a0);
        foreach (var i in order)
            if (along[i] > 1e-5f && along[i] < total - 1e-5f) into[n++] = corners[i];
        into[n++] = Exit(centre, a1);
        return n;
    }

    /// <summary>Where a ray from inside (or on the edge of) the unit square leaves it.</summary>
    private static Vector2 Exit(Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }
}
