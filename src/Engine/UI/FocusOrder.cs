using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// The order keyboard and controller focus moves in, over boxes in window pixels (y down): Tab reads them
/// like a page, row by row and left to right; an arrow goes to the nearest box that lies that way.
/// </summary>
public static class FocusOrder
{
    /// <summary>Indices of <paramref name="boxes"/> in reading order.</summary>
    public static int[] Reading(IReadOnlyList<Rect> boxes)
    {
        var byTop = Enumerable.Range(0, boxes.Count).OrderBy(i => boxes[i].center.Y).ThenBy(i => boxes[i].center.X).ToList();
        var order = new List<int>(boxes.Count);
        var row = new List<int>();
        var rowTop = 0f;
        var rowHeight = 0f;
        foreach (var i in byTop)
        {
            var b = boxes[i];
            // One row while the centres are closer than half the shorter of the two heights.
            if (row.Count > 0 && b.center.Y - rowTop > MathF.Min(rowHeight, b.height) * 0.5f)
            {
                order.AddRange(row.OrderBy(j => boxes[j].center.X));
                row.Clear();
            }
            if (row.Count == 0) { rowTop = b.center.Y; rowHeight = b.height; }
            row.Add(i);
        }
        order.AddRange(row.OrderBy(j => boxes[j].center.X));
        return order.ToArray();
    }

    /// <summary>
    /// The box nearest <paramref name="from"/> in <paramref name="direction"/> (a unit step in window pixels,
    /// y down), or −1 when nothing lies that way. A box straight ahead beats a nearer one off to the side.
    /// </summary>
    public static int Nearest(Rect from, Vector2 direction, IReadOnlyList<Rect> boxes, int skip = -1)
    {
        var best = -1;
        var bestScore = float.MaxValue;
        var side = new Vector2(-direction.Y, direction.X);
        for (var i = 0; i < boxes.Count; i++)
        {
            if (i == skip) continue;
            var b = boxes[i];
            var d = b.center - from.center;
            var ahead = Vector2.Dot(d, direction);
            // Ahead of the near edge by a little, so that neighbours in the same row are not above or below.
            var reach = MathF.Abs(direction.X) * (from.width + b.width) + MathF.Abs(direction.Y) * (from.height + b.height);
            if (ahead < reach * 0.25f) continue;
            var across = MathF.Abs(Vector2.Dot(d, side));
            // Boxes that share the band in front of the focus are "straight ahead": the sideways miss is what
            // is left outside the band.
            var band = (MathF.Abs(direction.X) * (from.height + b.height) + MathF.Abs(direction.Y) * (from.width + b.width)) * 0.5f;
            var miss = MathF.Max(0, across - band);
            var score = ahead + across * 0.5f + miss * 4f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
