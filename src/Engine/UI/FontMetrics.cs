using System.Buffers.Binary;

namespace Upright.Engine.UI;

/// <summary>
/// Horizontal advances and vertical extents of a font, in em units, read from an OpenType file's
/// head, hhea, hmtx and cmap tables. Enough to lay text out without a graphics library; the desktop
/// draws glyph by glyph at the positions computed from these numbers, so layout agrees everywhere.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, float> advances;
    private readonly float[] ascii = new float[128];
    private readonly float missingAdvance;

    private FontMetrics(float ascent, float descent, float lineGap, Dictionary<int, float> advances, float missingAdvance, bool estimated)
    {
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.advances = advances;
        this.missingAdvance = missingAdvance;
        IsEstimate = estimated;
        for (var c = 0; c < 128; c++) ascii[c] = advances.TryGetValue(c, out var a) ? a : missingAdvance;
    }

    /// <summary>Height above the baseline, in ems (as the font's horizontal header gives it).</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline, in ems, positive.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Distance between baselines at line spacing 1, in ems.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>True for the fixed per-character guess used when no font file is at hand.</summary>
    public bool IsEstimate { get; }

    public bool HasGlyph(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>Advance width of a character in ems; characters the font lacks advance like its missing-glyph box.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 128) return ascii[codepoint];
        if (advances.TryGetValue(codepoint, out var a)) return a;
        return IsEstimate ? EstimateAdvance(codepoint) : missingAdvance;
    }

    /// <summary>A font-less guess: half an em for Latin, a full em for CJK and full-width forms.</summary>
    public static FontMetrics Estimate { get; } = CreateEstimate();

    private static FontMetrics CreateEstimate()
    {
        var table = new Dictionary<int, float>();
        for (var c = 32; c < 127; c++) table[c] = EstimateAdvance(c);
        return new FontMetrics(0.9f, 0.25f, 0f, table, 0.5f, estimated: true);
    }

    private static float EstimateAdvance(int c) => c switch
    {
        ' ' => 0.25f,
        >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 => 1f,
        _ => 0.55f,
    };

    /// <summary>Reads an OpenType (TrueType or CFF) font file.</summary>
    /// <exception cref="FormatException">The data is not an OpenType font, or a table it needs is missing or cut short.</exception>
    public static FontMetrics Parse(ReadOnlySpan<byte> data)
    {
        try
        {
            return ParseTables(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException("the font file is cut short: a table points past its end");
        }
    }

    private static FontMetrics ParseTables(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new FormatException("not an OpenType font: the file is too short");
        var version = U32(data, 0);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
            throw new FormatException(version == 0x74746366u
                ? "a font collection (.ttc) cannot be read: extract one face into a .ttf or .otf"
                : "not an OpenType font: unknown file signature");
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            var tag = U32(data, rec);
            var offset = (int)U32(data, rec + 8);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // 'head'
                case 0x68686561: hhea = offset; break; // 'hhea'
                case 0x686D7478: hmtx = offset; break; // 'hmtx'
                case 0x636D6170: cmap = offset; break; // 'cmap'
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new FormatException("not a usable font: it lacks one of the tables head, hhea, hmtx, cmap");

        float upm = U16(data, head + 18);
        if (upm <= 0) throw new FormatException("not a usable font: units per em is 0");
        var ascent = I16(data, hhea + 4) / upm;
        var descent = -I16(data, hhea + 6) / upm;
        var lineGap = I16(data, hhea + 8) / upm;
        int numberOfHMetrics = U16(data, hhea + 34);
        if (numberOfHMetrics == 0) throw new FormatException("not a usable font: no horizontal metrics");

        var map = new List<(int Codepoint, int Glyph)>();
        ReadCmap(data, cmap, map);
        var advances = new Dictionary<int, float>(map.Count);
        foreach (var (cp, glyph) in map) advances[cp] = GlyphAdvance(data, hmtx, numberOfHMetrics, glyph) / upm;
        return new FontMetrics(ascent, descent, lineGap, advances, GlyphAdvance(data, hmtx, numberOfHMetrics, 0) / upm, estimated: false);
    }

    // Glyphs past the last full metric share its advance (monospaced tails).
    private static int GlyphAdvance(ReadOnlySpan<byte> data, int hmtx, int numberOfHMetrics, int glyph) =>
        U16(data, hmtx + Math.Min(glyph, numberOfHMetrics - 1) * 4);

    private static void ReadCmap(ReadOnlySpan<byte> data, int cmap, List<(int, int)> map)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            var sub = cmap + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            // Full Unicode tables first, then the basic plane.
            var rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => 0,
            };
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new FormatException("not a usable font: no Unicode character map (format 4 or 12)");

        if (U16(data, best) == 12)
        {
            var groups = (int)U32(data, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + g * 12;
                var start = (int)U32(data, at);
                var end = (int)U32(data, at + 4);
                var glyph = (int)U32(data, at + 8);
                for (var c = start; c <= end && c <= 0x10FFFF; c++) map.Add((c, glyph + (c - start)));
            }
            return;
        }

        var segCount = U16(data, best + 6) / 2;
        var ends = best + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            var delta = I16(data, deltas + s * 2);
            var roAt = rangeOffsets + s * 2;
            int ro = U16(data, roAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, roAt + ro + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map.Add((c, glyph));
            }
        }
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static short I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
