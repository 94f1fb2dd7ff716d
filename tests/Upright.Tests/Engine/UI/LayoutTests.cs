/*
 * Checks the canvas and rectangle geometry by building a small scene for one window size, placing
 * rectangles in it and comparing the results with numbers worked out by hand. Two units are in
 * play: authored positions and sizes are canvas units against a 1080×1920 reference, while
 * screenRect is in window pixels, so a 540×960 window halves them. Screen rectangles count y
 * downwards from the top of the window, whereas anchored positions and world positions count it
 * upwards. The theories draw their cases from the static tables next to them, and the helpers at
 * the end compare with a tolerance because the scaling is floating point.
 */
using System.Numerics;

namespace Upright.Tests.Engine.UI;

public class LayoutTests
{
    /// <summary>
    /// The two ratios are window width / 1080 and window height / 1920. Expand takes the smaller,
    /// Shrink the larger, and a match of 0 takes the width ratio. For 1920×1080 they are 1.7778 and
    /// 0.5625; a match of 0.5 gives their geometric mean, sqrt(1.7778 × 0.5625) = 1. The canvas
    /// size is the window divided by the scale, so Expand gives 1920 / 0.5625 = 3413.33 wide.
    /// </summary>
    public static TheoryData<float, float, Canvas.ScreenMatchMode, float, float, float, float> Scales => new()
    {
        // window, mode, match → scale, canvas width, canvas height
        { 540, 960, Canvas.ScreenMatchMode.Expand, 0.5f, 0.5f, 1080, 1920 },
        { 1080, 1920, Canvas.ScreenMatchMode.Expand, 0.5f, 1f, 1080, 1920 },
        // Landscape: the portrait reference stays whole, the canvas grows wide.
        { 1920, 1080, Canvas.ScreenMatchMode.Expand, 0.5f, 0.5625f, 3413.33f, 1920 },
        { 1920, 1080, Canvas.ScreenMatchMode.Shrink, 0.5f, 1.7778f, 1080, 607.5f },
        { 1920, 1080, Canvas.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f, 1920, 1080 },
        { 1920, 1080, Canvas.ScreenMatchMode.MatchWidthOrHeight, 0f, 1.7778f, 1080, 607.5f },
        { 720, 1560, Canvas.ScreenMatchMode.Expand, 0.5f, 0.6667f, 1080, 2340 },
    };

    [Theory, MemberData(nameof(Scales))]
    public void The_canvas_scales_the_reference_resolution_to_the_window(float w, float h, Canvas.ScreenMatchMode mode, float match,
        float scale, float canvasW, float canvasH)
    {
        var ui = new UiScene(w, h);
        ui.Canvas.screenMatchMode = mode;
        ui.Canvas.matchWidthOrHeight = match;
        // Compared to three decimals because the table holds rounded ratios such as 1.7778 for
        // 16/9.
        Assert.Equal(scale, ui.Canvas.scaleFactor, 3);
        var r = ui.Canvas.CanvasRect;
        Assert.Equal(canvasW, r.width, 0.1f);
        Assert.Equal(canvasH, r.height, 0.1f);
    }

    /// <summary>
    /// The expected y is measured from the top edge. For the bottom-right case in 540×960 the
    /// margin is 20 × 0.5 = 10 pixels, so x = 540 - 10 - 100 = 430 and y = 960 - 10 - 50 = 900. In
    /// the wide window the stretched case is (3413.33 - 80) × 0.5625 = 1875 pixels across.
    /// </summary>
    public static TheoryData<string, float, float, Rect> Anchors => new()
    {
        // A 200×100 rectangle anchored to the top left, 20 units in; pixels follow the scale (0.5, then 0.5625).
        { "top-left", 540, 960, new Rect(10, 10, 100, 50) },
        { "top-left", 1920, 1080, new Rect(11.25f, 11.25f, 112.5f, 56.25f) },
        // Anchored to the bottom right with the pivot there.
        { "bottom-right", 540, 960, new Rect(430, 900, 100, 50) },
        { "bottom-right", 1920, 1080, new Rect(1796.25f, 1012.5f, 112.5f, 56.25f) },
        // Stretched across the width with 40-unit margins, 100 high, 300 up from the centre.
        { "stretch-x", 540, 960, new Rect(20, 305, 500, 50) },
        { "stretch-x", 1920, 1080, new Rect(22.5f, 343.125f, 1875f, 56.25f) },
        // The whole window.
        { "full", 540, 960, new Rect(0, 0, 540, 960) },
        { "full", 1920, 1080, new Rect(0, 0, 1920, 1080) },
    };

    /// <summary>
    /// The arguments are anchor min, anchor max, anchored position and size delta; without a pivot
    /// the rectangle is placed by its centre. On a stretched axis the size is added to the span
    /// between the anchors, which is why a width of -80 leaves 40 units free on both sides. A name
    /// that is not listed falls through to the full-window rectangle, so a misspelt kind does not
    /// throw.
    /// </summary>
    private static RectTransform Place(UiScene ui, string kind) => kind switch
    {
        "top-left" => ui.Rect(kind, new(0, 1), new(0, 1), new(20, -20), new(200, 100), pivot: new(0, 1)),
        "bottom-right" => ui.Rect(kind, new(1, 0), new(1, 0), new(-20, 20), new(200, 100), pivot: new(1, 0)),
        "stretch-x" => ui.Rect(kind, new(0, 0.5f), new(1, 0.5f), new(0, 300), new(-80, 100)),
        _ => ui.Rect(kind, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero),
    };

    [Theory, MemberData(nameof(Anchors))]
    public void Anchored_rectangles_land_where_the_window_puts_them(string kind, float w, float h, Rect expected)
    {
        var ui = new UiScene(w, h);
        var rt = Place(ui, kind);
        AssertRect(expected, rt.screenRect);
    }

    /// <summary>
    /// Anchoring has to be worked out again from the authored values after a resize. If the layout
    /// wrote its result back into them, the position and size would drift with the window.
    /// </summary>
    [Fact]
    public void Resizing_the_window_moves_anchored_rectangles_on_the_next_frame_and_keeps_authored_values()
    {
        var ui = new UiScene(540, 960);
        var rt = Place(ui, "bottom-right");
        // Lays out once at the old size, so the second frame has to notice a change and not merely
        // do a first layout.
        ui.Frame();
        ui.Resize(1920, 1080);
        ui.Frame();
        AssertRect(new Rect(1796.25f, 1012.5f, 112.5f, 56.25f), rt.screenRect);
        Assert.Equal(new Vector2(-20, 20), rt.anchoredPosition);
        Assert.Equal(new Vector2(200, 100), rt.sizeDelta);
    }

    /// <summary>
    /// The size delta is offsetMax - offsetMin, and the position is offsetMin + size × pivot. First
    /// row: size = (-30 - 10, -40 - 20) = (-40, -60), position = (10 - 20, 20 - 30) = (-10, -10).
    /// With the pivot at (0, 0) the position is offsetMin itself.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Offsets => new()
    {
        // pivot, start position, start size, new offsetMin, new offsetMax → position, size (stretched in a 1080×1920 parent)
        { new(0.5f), Vector2.Zero, Vector2.Zero, new(10, 20), new(-30, -40), new(-10, -10), new(-40, -60) },
        { new(0, 0), Vector2.Zero, Vector2.Zero, new(10, 20), new(-30, -40), new(10, 20), new(-40, -60) },
        { new(1, 1), new(5, 5), new(-10, -10), new(0, 0), new(0, 0), Vector2.Zero, Vector2.Zero },
    };

    [Theory, MemberData(nameof(Offsets))]
    public void Offsets_are_the_corners_against_the_anchors(Vector2 pivot, Vector2 position, Vector2 size, Vector2 offsetMin, Vector2 offsetMax,
        Vector2 expectedPosition, Vector2 expectedSize)
    {
        var ui = new UiScene(540, 960);
        var rt = ui.Rect("r", Vector2.Zero, Vector2.One, position, size, pivot);
        // The two setters run one after the other, and both offsets are read back below, so
        // setting the second must not disturb the first.
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        AssertVector(expectedPosition, rt.anchoredPosition);
        AssertVector(expectedSize, rt.sizeDelta);
        AssertVector(offsetMin, rt.offsetMin);
        AssertVector(offsetMax, rt.offsetMax);
        // The anchors span the whole parent, so the resulting size is the 1080×1920 canvas plus
        // the size delta.
        var r = rt.rect;
        Assert.Equal(1080 + expectedSize.X, r.width, 3);
        Assert.Equal(1920 + expectedSize.Y, r.height, 3);
    }

    [Fact]
    public void Setting_one_offset_keeps_the_opposite_corner_in_place()
    {
        var ui = new UiScene(540, 960);
        var rt = ui.Rect("r", new(0.5f), new(0.5f), new(100, 0), new(200, 100));
        var before = rt.screenRect;
        // The width grows from 200 to 250 and the centred pivot has to move from 100 to 125 to
        // hold the left edge still. Changing the size alone would push both edges out by 25 units.
        rt.offsetMax = rt.offsetMax + new Vector2(50, 0);
        var after = rt.screenRect;
        Assert.Equal(before.xMin, after.xMin, 3);
        Assert.Equal(before.xMax + 25, after.xMax, 3); // 50 units at scale 0.5
    }

    /// <summary>
    /// The transform and the anchored position are two views of one placement, so writing through
    /// either the local or the world position must show up in anchoredPosition.
    /// </summary>
    [Fact]
    public void Moving_the_transform_moves_the_rectangle_and_its_anchored_position()
    {
        var ui = new UiScene(540, 960);
        var rt = ui.Rect("r", new(0, 1), new(0, 1), new(100, -100), new(100, 100));
        // World positions of canvas objects are window pixels with y up, as for an overlay canvas.
        Assert.Equal(new Vector3(50, 910, 0), rt.Transform.Position);
        // Local positions are in canvas units, so 40 here adds 40 to the anchored x.
        rt.Transform.LocalPosition += new Vector3(40, 0, 0);
        Assert.Equal(new Vector2(140, -100), rt.anchoredPosition);
        // World positions are in window pixels, so this is the middle of the window: 270 / 0.5 =
        // 540 units right of the top left anchor and (480 - 960) / 0.5 = -960 units from it
        // vertically.
        rt.Transform.Position = new Vector3(270, 480, 0);
        Assert.Equal(new Vector2(540, -960), rt.anchoredPosition);
        AssertRect(new Rect(245, 455, 50, 50), rt.screenRect);
    }

    [Fact]
    public void Scale_on_the_transform_shrinks_around_the_pivot()
    {
        var ui = new UiScene(540, 960);
        // With the pivot at its bottom left corner the rectangle starts at the window's centre
        // (270, 480) and extends right and up. Its side is 200 × 0.5 local scale × 0.5 canvas
        // scale = 50 pixels, which puts the top edge at 480 - 50 = 430.
        var rt = ui.Rect("r", new(0.5f), new(0.5f), Vector2.Zero, new(200, 200), pivot: new(0, 0));
        rt.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(270, 430, 50, 50), rt.screenRect);
        Assert.True(rt.TryGetScreenCenter(out var centre));
        Assert.Equal(new Vector2(295, 455), centre);
    }

    [Fact]
    public void Size_with_current_anchors_sets_the_width_whatever_the_stretch()
    {
        var ui = new UiScene(540, 960);
        // The anchors span half of the 1080-unit canvas, 540 units. A final width of 45 therefore
        // needs a size delta of 45 - 540 = -495.
        var rt = ui.Rect("r", new(0.25f, 0), new(0.75f, 1), Vector2.Zero, new(0, 0));
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 45);
        Assert.Equal(45, rt.rect.width, 3);
        Assert.Equal(45 - 540, rt.sizeDelta.X, 3);
    }

    /// <summary>
    /// The grid owns the position and size of its active children and overrides what they were
    /// authored with. Inactive children take no cell, so those after them close up.
    /// </summary>
    [Fact]
    public void A_grid_places_active_children_row_by_row_from_the_top_left()
    {
        var ui = new UiScene(540, 960);
        var page = ui.Rect("Page", new(0.5f), new(0.5f), Vector2.Zero, new(700, 700));
        var grid = page.GameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 150);
        grid.spacing = new Vector2(20, 10);
        // The order is left, right, top, bottom. The first cell therefore starts at -350 + 10 =
        // -340 across and 350 - 30 = 320 up from the page's centre.
        grid.padding = new RectOffset(10, 10, 30, 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        // The position of 999 and size of 1 are deliberately far from any cell, so a tile the grid
        // failed to place could not pass.
        var tiles = Enumerable.Range(0, 5).Select(i => ui.Rect($"Tile{i}", new(0.5f), new(0.5f), new(999, 999), new(1, 1), parent: page)).ToList();
        // Sits between Tile4 and Tile5 among the children. If it were given a cell, Tile5 would
        // land in the third row and not at column 2, row 1.
        var hidden = ui.Rect("Hidden", new(0.5f), new(0.5f), Vector2.Zero, new(1, 1), parent: page);
        hidden.GameObject.SetActive(false);
        tiles.Add(ui.Rect("Tile5", new(0.5f), new(0.5f), Vector2.Zero, new(1, 1), parent: page));
        ui.Frame();

        // The page's top left is 350 units left of and above the centre; cells go right, then down.
        var expected = new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1) };
        for (var i = 0; i < tiles.Count; i++)
        {
            // A step is the cell plus the spacing: 220 across and 160 down. Tile4 at (1, 1) is at
            // x = 270 + (-340 + 220) × 0.5 = 210 and y = 480 - (320 - 160) × 0.5 = 400, and a
            // 200×150 cell covers 100×75 pixels.
            var (col, row) = expected[i];
            AssertRect(new Rect(270 + (-340 + col * 220) * 0.5f, 480 - (320 - row * 160) * 0.5f, 100, 75), tiles[i].screenRect);
        }
    }

    /// <summary>
    /// Compares the four numbers separately to within 0.01 and prints both rectangles on failure,
    /// so a wrong edge can be told from a wrong size.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Uses the distance between the vectors, so small rounding in both components counts together
    /// against the limit.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");
}
