using System.Text;

namespace Upright.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One character placed in a text's rectangle: its pen position on the baseline, in the text's own space (y up).</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline);

/// <summary>What a text lays out with.</summary>
public readonly record struct TextSettings(
    FontMetrics Metrics, float FontSize, float LineSpacing, TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow, VerticalWrapMode VerticalOverflow);

/// <summary>
/// Breaks a text into lines and places its characters: line breaks at "\n", "\r\n" and "\r"; wrapping at
/// spaces and between CJK characters (never before closing or after opening punctuation); alignment in nine
/// positions. Reuses its buffers, so laying the same text out again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> glyphs = [];
    private readonly List<Line> lines = [];
    private readonly List<int> runes = [];

    // Lines cut inside a word because it was wider than the rectangle.
    private int forcedBreaks;

    private readonly record struct Line(int Start, int End, float Width);

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    public int LineCount => lines.Count;

    /// <summary>Font size the glyphs were placed at (the best-fit size when that is on).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <summary>Lays a text out in a rectangle.</summary>
    public void Build(string text, in TextSettings s, in Rect rect)
    {
        Decode(text);
        BreakLines(s, rect.width);
        Place(s, rect);
    }

    /// <summary>The largest whole size from min to max at which the text fits the rectangle (min when none does).</summary>
    public void BuildBestFit(string text, in TextSettings s, in Rect rect, int minSize, int maxSize)
    {
        Decode(text);
        if (maxSize < minSize) maxSize = minSize;
        int lo = minSize, hi = maxSize, best = minSize;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var trial = s with { FontSize = mid };
            BreakLines(trial, rect.width);
            if (Fits(trial, rect)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        var chosen = s with { FontSize = best };
        BreakLines(chosen, rect.width);
        Place(chosen, rect);
    }

    private bool Fits(in TextSettings s, in Rect rect)
    {
        var lineHeight = s.Metrics.LineHeight * s.FontSize * s.LineSpacing;
        if (forcedBreaks > 0 || lines.Count * lineHeight > rect.height + 0.01f) return false;
        foreach (var l in lines)
            if (l.Width > rect.width + 0.01f) return false;
        return true;
    }

    private void Decode(string text)
    {
        runes.Clear();
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out var used) != System.Buffers.OperationStatus.Done)
            {
                runes.Add(0xFFFD);
                i += Math.Max(used, 1);
                continue;
            }
            i += used;
            if (r.Value == '\r')
            {
                // "\r\n" is one break, as is a lone "\r".
                if (i < text.Length && text[i] == '\n') i++;
                runes.Add('\n');
            }
            else runes.Add(r.Value == '\t' ? ' ' : r.Value);
        }
    }

    private void BreakLines(in TextSettings s, float maxWidth)
    {
        lines.Clear();
        forcedBreaks = 0;
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && maxWidth > 0;
        var size = s.FontSize;
        var start = 0;
        while (start <= runes.Count)
        {
            var end = runes.IndexOf('\n', start);
            if (end < 0) end = runes.Count;
            if (!wrap) lines.Add(new Line(start, end, Measure(s.Metrics, start, end) * size));
            else WrapParagraph(s.Metrics, size, start, end, maxWidth);
            start = end + 1;
        }
    }

    private void WrapParagraph(FontMetrics m, float size, int start, int end, float maxWidth)
    {
        var lineStart = start;
        while (true)
        {
            float width = 0;
            var breakAt = -1;
            var i = lineStart;
            for (; i < end; i++)
            {
                var c = runes[i];
                if (i > lineStart && CanBreakBefore(i)) breakAt = i;
                var advance = m.Advance(c) * size;
                // Spaces may hang past the edge; they are trimmed off the line's end.
                if (c != ' ' && width + advance > maxWidth + 0.01f && i > lineStart) break;
                width += advance;
            }
            if (i >= end)
            {
                lines.Add(new Line(lineStart, end, TrimmedWidth(m, size, lineStart, end)));
                return;
            }
            var cut = breakAt > lineStart ? breakAt : i;
            if (breakAt <= lineStart) forcedBreaks++;
            lines.Add(new Line(lineStart, cut, TrimmedWidth(m, size, lineStart, cut)));
            lineStart = cut;
            while (lineStart < end && runes[lineStart] == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    /// <summary>A line may start at i when the previous character is a space, or either side is CJK, punctuation permitting.</summary>
    private bool CanBreakBefore(int i)
    {
        var prev = runes[i - 1];
        var c = runes[i];
        if (c == ' ') return false;
        if (prev == ' ') return true;
        if (!IsCjk(prev) && !IsCjk(c)) return false;
        return !IsClosing(c) && !IsOpening(prev);
    }

    private static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool IsClosing(int c) => c is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』'
        or '】' or '》' or '〉' or '％' or '…' or '·' or '~' or '～' or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '%' or '”' or '’';

    private static bool IsOpening(int c) => c is '（' or '「' or '『' or '【' or '《' or '〈' or '(' or '[' or '“' or '‘';

    private float Measure(FontMetrics m, int start, int end)
    {
        float w = 0;
        for (var i = start; i < end; i++) w += m.Advance(runes[i]);
        return w;
    }

    private float TrimmedWidth(FontMetrics m, float size, int start, int end)
    {
        while (end > start && runes[end - 1] == ' ') end--;
        return Measure(m, start, end) * size;
    }

    private void Place(in TextSettings s, in Rect rect)
    {
        glyphs.Clear();
        FontSize = s.FontSize;
        var m = s.Metrics;
        var size = s.FontSize;
        var lineHeight = m.LineHeight * size * s.LineSpacing;
        var visible = lines.Count;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
            visible = Math.Min(visible, Math.Max(0, (int)MathF.Floor((rect.height + 0.01f) / lineHeight)));
        var total = visible * lineHeight;
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;
        var top = row switch
        {
            0 => rect.yMax,
            1 => rect.yMax - (rect.height - total) * 0.5f,
            _ => rect.yMin + total,
        };
        // The line's extra height is shared above and below its glyphs.
        var ascentOffset = (lineHeight - (m.Ascent + m.Descent) * size) * 0.5f + m.Ascent * size;
        float widest = 0;
        for (var li = 0; li < visible; li++)
        {
            var line = lines[li];
            widest = MathF.Max(widest, line.Width);
            var x = column switch
            {
                0 => rect.xMin,
                1 => rect.xMin + (rect.width - line.Width) * 0.5f,
                _ => rect.xMax - line.Width,
            };
            var baseline = top - li * lineHeight - ascentOffset;
            for (var i = line.Start; i < line.End; i++)
            {
                var c = runes[i];
                if (c != ' ') glyphs.Add(new PlacedGlyph(c, x, baseline));
                x += m.Advance(c) * size;
            }
        }
        Width = widest;
        Height = total;
    }
}
