/*
 * Turns a child count and a rectangle into grid positions, in canvas units. Arrange first counts
 * the children that take part, asks CountCells for the columns and rows, and aligns the resulting
 * block inside the padding. It then walks the children again in sibling order and hands each one
 * its cell through SetDriven. No layout result is kept here, so each pass depends only on the
 * settings, the children and the rectangle passed in.
 */
using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>Margins inside a layout group, in canvas units.</summary>
public struct RectOffset
{
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) => (this.left, this.right, this.top, this.bottom) = (left, right, top, bottom);

    public int left { get; set; }
    public int right { get; set; }
    public int top { get; set; }
    public int bottom { get; set; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Places the active children in a grid of equal cells, row by row from the top left (the shop's tile pages).
/// Each child's anchors, size and position are set by the grid; what the child says of them is overwritten.
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }

    public RectOffset padding { get; set; }
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    public Axis startAxis { get; set; } = Axis.Horizontal;

    /// <summary>Where the block of cells sits when it is smaller than the rectangle.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public Constraint constraint { get; set; } = Constraint.Flexible;
    /// <summary>
    /// Clamped to at least 1 because CountCells divides by it.
    /// </summary>
    public int constraintCount { get => field; set => field = Math.Max(1, value); } = 2;

    /// <summary>Columns and rows the grid uses for a number of children in a rectangle.</summary>
    public (int Columns, int Rows) CountCells(int children, in Rect rect)
    {
        if (children <= 0) return (0, 0);
        int cols, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Min(constraintCount, children);
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (children + constraintCount - 1) / constraintCount;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Min(constraintCount, children);
                cols = (children + constraintCount - 1) / constraintCount;
                break;
            default:
                // n cells have only n - 1 gaps, so one extra spacing makes the division exact:
                // width 320, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps float
                // rounding from losing a cell that just fits.
                var width = rect.width - padding.horizontal + spacing.X + 0.001f;
                var height = rect.height - padding.vertical + spacing.Y + 0.001f;
                // At least one cell even when the rectangle is too small, which also keeps the
                // divisions below from dividing by zero.
                var fitX = Math.Max(1, (int)MathF.Floor(width / (cellSize.X + spacing.X)));
                var fitY = Math.Max(1, (int)MathF.Floor(height / (cellSize.Y + spacing.Y)));
                if (startAxis == Axis.Horizontal)
                {
                    cols = Math.Min(fitX, children);
                    rows = (children + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Min(fitY, children);
                    cols = (children + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    void ILayoutGroup.Arrange(Transform self, in Rect rect)
    {
        var count = 0;
        for (var i = 0; i < self.ChildCount; i++)
            if (IsLaidOut(self.GetChild(i))) count++;
        if (count == 0) return;
        var (cols, rows) = CountCells(count, rect);
        // Along the start axis the cells of one line; the other count follows.
        var perLine = startAxis == Axis.Horizontal ? cols : rows;
        var blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        var blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Negative when the block is larger than the padded rectangle; centred or far alignment
        // then pushes it out past the left or top edge.
        var freeW = rect.width - padding.horizontal - blockW;
        var freeH = rect.height - padding.vertical - blockH;
        // Reads the anchor's number as three per row, so 5 gives fx 1 and fy 0.5: right edge,
        // halfway down.
        var fx = (int)childAlignment % 3 * 0.5f;
        var fy = (int)childAlignment / 3 * 0.5f;
        var left = padding.left + freeW * fx;
        var top = padding.top + freeH * fy;
        var flipX = startCorner is Corner.UpperRight or Corner.LowerRight;
        var flipY = startCorner is Corner.LowerLeft or Corner.LowerRight;

        var index = 0;
        for (var i = 0; i < self.ChildCount; i++)
        {
            var child = self.GetChild(i);
            if (!IsLaidOut(child)) continue;
            var rt = child.GameObject.GetComponent<RectTransform>()!;
            int col, row;
            if (startAxis == Axis.Horizontal) { col = index % perLine; row = index / perLine; }
            else { row = index % perLine; col = index / perLine; }
            // Mirrors within the whole grid, so a short last line also starts from the far side:
            // with 3 columns, column 0 becomes 2.
            if (flipX) col = cols - 1 - col;
            if (flipY) row = rows - 1 - row;
            var x = left + col * (cellSize.X + spacing.X);
            var y = top + row * (cellSize.Y + spacing.Y);
            var pivot = rt.pivot;
            // y counts down from the top edge, while the position is negated to count up from the
            // top-left anchor. Pivot Y is measured from the cell's bottom, hence 1 - pivot.Y: y
            // 110, height 100 and pivot 0.5 give -160.
            var pos = new Vector2(x + pivot.X * cellSize.X, -(y + (1 - pivot.Y) * cellSize.Y));
            rt.SetDriven(new Vector2(0, 1), new Vector2(0, 1), cellSize, pos, rect);
            index++;
        }
    }

    /// <summary>
    /// Both passes of Arrange must use this same test, or indices would no longer match the counted
    /// cells; it also guarantees the RectTransform that the second pass fetches.
    /// </summary>
    private static bool IsLaidOut(Transform child) =>
        child.GameObject.ActiveSelf && !child.GameObject.IsDestroyed && child.GameObject.GetComponent<RectTransform>() != null;
}
