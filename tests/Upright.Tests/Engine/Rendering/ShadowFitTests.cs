using System.Numerics;

namespace Upright.Tests.Engine.Rendering;

public class ShadowFitTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.55f));
    private const int Resolution = 2048;

    // Map coordinates (0–1 across, 0–1 deep) of a world point.
    private static Vector3 InMap(ShadowView s, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), s.ViewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W * 0.5f + new Vector3(0.5f);
    }

    [Fact]
    public void A_view_that_slides_along_moves_the_map_by_whole_texels_and_keeps_its_size()
    {
        var fixedPoint = new Vector3(3.3f, 0.7f, 1.9f);
        ShadowView? first = null;
        float firstFraction = 0;
        for (var i = 0; i < 40; i++)
        {
            // A camera following the bottle: by odd steps, never a whole texel.
            var seen = new Bounds(new Vector3(1 + i * 0.0137f, 3, 2), new Vector3(6, 4, 5));
            var s = ShadowFit.Fit(Sun, seen, Resolution, casterReach: 20);
            var texel = InMap(s, fixedPoint).X * Resolution;
            var fraction = texel - MathF.Floor(texel);
            if (first == null)
            {
                first = s;
                firstFraction = fraction;
                continue;
            }
            Assert.Equal(first.Value.TexelSize, s.TexelSize);
            // The same world point falls on the same spot within its texel: edges do not crawl.
            var drift = MathF.Abs(fraction - firstFraction);
            Assert.True(MathF.Min(drift, 1 - drift) < 0.02f, $"step {i}: the point moved {drift:0.000} of a texel");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]        // small: one size step
    [InlineData(5f, 2f, -3f, 9f, 4f, 6f)]
    [InlineData(-100f, 1f, 4f, 14f, 6f, 3f)]     // far down the chain of rooms
    public void Every_corner_of_the_seen_box_lies_inside_the_map(float cx, float cy, float cz, float ex, float ey, float ez)
    {
        var seen = new Bounds(new Vector3(cx, cy, cz), new Vector3(ex, ey, ez));
        var s = ShadowFit.Fit(Sun, seen, Resolution, casterReach: 20);
        for (var i = 0; i < 8; i++)
        {
            var corner = seen.Center + seen.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var m = InMap(s, corner);
            Assert.InRange(m.X, 0f, 1f);
            Assert.InRange(m.Y, 0f, 1f);
            Assert.InRange(m.Z, 0f, 1f);
        }
        Assert.Equal(0, s.TexelSize * Resolution % ShadowFit.SizeStep, 3);
    }

    [Fact]
    public void Casters_up_the_light_within_reach_are_in_the_map_and_those_beyond_are_not()
    {
        var seen = new Bounds(new Vector3(0, 2, 0), new Vector3(3, 2, 3));
        var s = ShadowFit.Fit(Sun, seen, Resolution, casterReach: 10);
        var top = seen.Center - Sun * 8;
        Assert.InRange(InMap(s, top).Z, 0f, 1f);
        // Nearer the light than the near plane: clipped away.
        Assert.True(InMap(s, seen.Center - Sun * 30).Z < 0);
        // Nearer the light means nearer in the map: what is above shadows what is below.
        Assert.True(InMap(s, top).Z < InMap(s, seen.Center).Z);
    }

    [Fact]
    public void The_seen_region_is_the_view_cut_down_to_its_content()
    {
        var rotation = Quaternion.Identity;
        // Looking along +z from the origin, 60° up and down, square: at 10 ahead it spans ±5.77.
        var content = new Bounds(new Vector3(0, 0, 6), new Vector3(2, 1, 2));
        var cut = ShadowFit.SeenRegion(Vector3.Zero, rotation, 60, 1, 0.3f, 10, content);
        Assert.Equal(content.Min, cut.Min);
        Assert.Equal(content.Max, cut.Max);

        // Content half out of the view's depth is cut at it.
        var deep = new Bounds(new Vector3(0, 0, 12), new Vector3(1, 1, 4));
        cut = ShadowFit.SeenRegion(Vector3.Zero, rotation, 60, 1, 0.3f, 10, deep);
        Assert.Equal(10, cut.Max.Z, 3);
        Assert.Equal(8, cut.Min.Z, 3);

        // Nothing in common: the whole view is kept.
        var behind = new Bounds(new Vector3(0, 0, -20), new Vector3(1));
        cut = ShadowFit.SeenRegion(Vector3.Zero, rotation, 60, 1, 0.3f, 10, behind);
        Assert.Equal(10, cut.Max.Z, 3);
        Assert.Equal(5.77f, cut.Max.Y, 2);
    }
}
