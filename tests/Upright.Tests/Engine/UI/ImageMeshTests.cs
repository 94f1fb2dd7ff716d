/*
 * Checks the triangles that ImageMesh builds for filled and sliced images, and how a sprite is
 * fitted to a rectangle. Mesh runs the builder and returns a flat list of vertices, three to a
 * triangle. Area and Covers then judge the shape by its size and by sample points, so the radial
 * tests do not depend on how it is cut into triangles. The linear and sliced tests compare exact
 * positions and texture coordinates instead.
 */
using Sprite = Upright.Engine.UI.Sprite;
using System.Numerics;

namespace Upright.Tests.Engine.UI;

public class ImageMeshTests
{
    /// <summary>
    /// With sides of 100, positions read as percentages and the full area is 10000.
    /// </summary>
    private static readonly Rect Square = new(0, 0, 100, 100);

    private static List<UIVertex> Mesh(Image image, Rect? rect = null)
    {
        var v = new List<UIVertex>();
        ImageMesh.Build(image, rect ?? Square, v);
        return v;
    }

    private static Image Filled(Image.FillMethod method, float amount, int origin = 0, bool clockwise = true) => new()
    {
        type = Image.Type.Filled, fillMethod = method, fillAmount = amount, fillOrigin = origin, fillClockwise = clockwise,
    };

    /// <summary>
    /// Adds half the cross product of two sides for each triangle. The absolute value makes the
    /// winding irrelevant, and overlapping triangles count twice, so a mesh that folds over itself
    /// shows up as too large.
    /// </summary>
    private static float Area(List<UIVertex> v)
    {
        float a = 0;
        for (var i = 0; i < v.Count; i += 3)
        {
            var (p, q, r) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>Whether a point lies in one of the triangles.</summary>
    private static bool Covers(List<UIVertex> v, Vector2 pt)
    {
        for (var i = 0; i < v.Count; i += 3)
        {
            var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            // The sign tells on which side of the line from o to p the point q lies.
            float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
            var d1 = Cross(a, b, pt);
            var d2 = Cross(b, c, pt);
            var d3 = Cross(c, a, pt);
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            // A point inside has the same side for all three edges, whichever way the triangle
            // winds. Zero counts as neither side, so a point on an edge is covered.
            if (!(neg && pos)) return true;
        }
        return false;
    }

    public static TheoryData<Image.FillMethod, int, float, Rect> Linear => new()
    {
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, new Rect(0, 0, 25, 100) },
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, new Rect(75, 0, 25, 100) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.6f, new Rect(0, 0, 100, 60) },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.6f, new Rect(0, 40, 100, 60) },
    };

    [Theory, MemberData(nameof(Linear))]
    public void Linear_fills_cut_the_quad_and_its_texture_from_their_origin(Image.FillMethod method, int origin, float amount, Rect expected)
    {
        var v = Mesh(Filled(method, amount, origin));
        // Six vertices are one quad: a linear fill shortens the quad and adds no more pieces.
        Assert.Equal(6, v.Count);
        var min = v.Select(x => x.Position).Aggregate(Vector2.Min);
        var max = v.Select(x => x.Position).Aggregate(Vector2.Max);
        // Here y grows upwards, so 0.6 from the bottom spans 0 to 60 and 0.6 from the top spans 40
        // to 100.
        LayoutTests.AssertRect(expected, Rect.MinMaxRect(min.X, min.Y, max.X, max.Y));
        // Texture coordinates follow the cut (v runs top to bottom).
        foreach (var x in v)
            Assert.Equal(new Vector2(x.Position.X / 100, 1 - x.Position.Y / 100), x.UV);
    }

    public static TheoryData<Image.FillMethod, int, bool, float, Vector2, Vector2> Radial => new()
    {
        // method, origin, clockwise, amount → a point that is filled, a point that is not
        // From the bottom, clockwise: the lower left quarter first.
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.25f, new(20, 30), new(80, 30) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, false, 0.25f, new(80, 30), new(20, 30) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.5f, new(80, 50), new(20, 50) },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Right, true, 0.75f, new(50, 10), new(90, 60) },
        // Around the lower left corner, clockwise from the left edge: at half, the part above the diagonal.
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, true, 0.5f, new(20, 80), new(80, 20) },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f, new(20, 50), new(80, 50) },
    };

    [Theory, MemberData(nameof(Radial))]
    public void Radial_fills_sweep_from_their_origin_in_their_direction(Image.FillMethod method, int origin, bool clockwise, float amount,
        Vector2 filled, Vector2 empty)
    {
        var v = Mesh(Filled(method, amount, origin, clockwise));
        Assert.True(Covers(v, filled), $"{filled} should be filled");
        Assert.False(Covers(v, empty), $"{empty} should be empty");
        // The two points show where the fill lies and the area shows how far it goes: 0.25 must
        // cover 2500.
        Assert.Equal(amount * 100 * 100, Area(v), 1);
    }

    /// <summary>
    /// These amounts are whole eighths of a turn, which end at a corner or the middle of a side,
    /// where the share of the area equals the share of the angle. One eighth is a triangle of 50 ×
    /// 50 / 2 = 1250. Between such points the two shares differ, so an amount like 0.1 would not
    /// suit this test.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.125f, 1250)]
    [InlineData(0.875f, 8750)]
    [InlineData(1f, 10000)]
    public void A_square_radial_fill_covers_its_share_of_the_area(float amount, float area)
    {
        Assert.Equal(area, Area(Mesh(Filled(Image.FillMethod.Radial360, amount))), 0);
    }

    [Fact]
    public void Fill_amounts_are_clamped_to_zero_and_one()
    {
        var image = new Image { fillAmount = 1.7f };
        Assert.Equal(1, image.fillAmount);
        image.fillAmount = -2;
        Assert.Equal(0, image.fillAmount);
        // NaN fails every comparison, so a plain clamp would let it through. It has to end as
        // zero, or it would spread into the vertex positions.
        image.fillAmount = float.NaN;
        Assert.Equal(0, image.fillAmount);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        // A 100-pixel sprite at 2 pixels per unit with 20-pixel borders: 10-unit corners.
        var sprite = Sprite.Create("ui/panel.png", new Vector2(100, 100), border: new Vector4(20), pixelsPerUnit: 2);
        var image = new Image { sprite = sprite, type = Image.Type.Sliced };
        var v = Mesh(image, new Rect(0, 0, 300, 60));
        // Two cuts each way make nine cells of six vertices.
        Assert.Equal(9 * 6, v.Count);
        var xs = v.Select(p => p.Position.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 290f, 300f], xs);
        var us = v.Select(p => p.UV.X).Distinct().Order().ToArray();
        // Texture cuts depend on the sprite's pixels alone, 20 / 100 = 0.2, and not on the pixels
        // per unit or the size of the rectangle.
        Assert.Equal([0f, 0.2f, 0.8f, 1f], us);

        // Smaller than its borders: they shrink together, nothing folds over.
        var tiny = Mesh(image, new Rect(0, 0, 10, 60)).Select(p => p.Position.X).Distinct().Order().ToArray();
        // Two borders of 10 do not fit in a width of 10, so each shrinks to 5. They meet in the
        // middle, which leaves three distinct positions instead of four.
        Assert.Equal([0f, 5f, 10f], tiny);

        image.fillCenter = false;
        // Without the centre, one cell of the nine is left out.
        Assert.Equal(8 * 6, Mesh(image, new Rect(0, 0, 300, 60)).Count);
    }

    [Fact]
    public void Preserving_the_aspect_centres_the_sprite_in_the_rectangle()
    {
        var sprite = Sprite.Create("ui/wide.png", new Vector2(200, 100));
        // The width limits the scale to 100 / 200 = 0.5, which gives a height of 50. The 50 left
        // over is split into 25 above and below.
        var fitted = ImageMesh.FitAspect(new Rect(0, 0, 100, 100), sprite.size);
        LayoutTests.AssertRect(new Rect(0, 25, 100, 50), fitted);
    }
}
