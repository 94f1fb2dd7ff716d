using System.Buffers.Binary;

namespace Upright.Engine.UI;

/// <summary>Where one character's glyph sits in an atlas and how it stands on the line, in atlas pixels.</summary>
public readonly record struct AtlasGlyph(int Codepoint, int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance);

/// <summary>
/// A font's glyphs rasterised at one pixel size (ascent to descent) into one picture, as the font tool bakes
/// them into "NAME.atlas" (an <see cref="ImagePack"/> with one picture a size, keyed by the size) and as the
/// desktop draws them. The canvas picks the size nearest above the pixels a text really covers.
/// </summary>
public sealed class FontAtlas
{
    /// <summary>The sizes the tool bakes: each within 1.5× of the next, so a text is never drawn much smaller than it was rasterised.</summary>
    public static readonly int[] BakedSizes = [16, 24, 32, 48, 64, 96, 128];

    private const int GlyphBytes = 4 + 4 * 2 + 3 * 2;

    public FontAtlas(int size, int padding, AtlasGlyph[] glyphs)
    {
        Size = size;
        Padding = padding;
        Glyphs = glyphs;
    }

    public int Size { get; }
    public int Padding { get; }
    public AtlasGlyph[] Glyphs { get; }

    /// <summary>The baked size for text that covers this many pixels from ascent to descent; 0 when it is larger than all.</summary>
    public static int SizeFor(float pixels)
    {
        foreach (var s in BakedSizes)
            if (s >= pixels * 0.98f) return s;
        return 0;
    }

    public byte[] Encode()
    {
        var bytes = new byte[4 + Glyphs.Length * GlyphBytes];
        var b = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(b, checked((ushort)Size));
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], checked((ushort)Padding));
        var o = 4;
        foreach (var g in Glyphs)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b[o..], g.Codepoint);
            BinaryPrimitives.WriteUInt16LittleEndian(b[(o + 4)..], checked((ushort)g.X));
            BinaryPrimitives.WriteUInt16LittleEndian(b[(o + 6)..], checked((ushort)g.Y));
            BinaryPrimitives.WriteUInt16LittleEndian(b[(o + 8)..], checked((ushort)g.Width));
            BinaryPrimitives.WriteUInt16LittleEndian(b[(o + 10)..], checked((ushort)g.Height));
            BinaryPrimitives.WriteInt16LittleEndian(b[(o + 12)..], checked((short)g.OffsetX));
            BinaryPrimitives.WriteInt16LittleEndian(b[(o + 14)..], checked((short)g.OffsetY));
            BinaryPrimitives.WriteInt16LittleEndian(b[(o + 16)..], checked((short)g.Advance));
            o += GlyphBytes;
        }
        return bytes;
    }

    /// <summary>The glyph table stored beside an atlas picture, checked against the picture it describes.</summary>
    /// <exception cref="FormatException">The table is damaged or does not fit the picture.</exception>
    public static FontAtlas Decode(string name, PackedImage image)
    {
        var b = image.Extra.AsSpan();
        if (b.Length < 4 || (b.Length - 4) % GlyphBytes != 0)
            throw new FormatException($"font atlas '{name}' size {image.Key}: its glyph table is {b.Length} bytes, not a whole number of glyphs");
        var size = BinaryPrimitives.ReadUInt16LittleEndian(b);
        var padding = BinaryPrimitives.ReadUInt16LittleEndian(b[2..]);
        if (size.ToString(System.Globalization.CultureInfo.InvariantCulture) != image.Key)
            throw new FormatException($"font atlas '{name}': the picture '{image.Key}' holds glyphs of size {size}");
        var glyphs = new AtlasGlyph[(b.Length - 4) / GlyphBytes];
        var o = 4;
        for (var i = 0; i < glyphs.Length; i++, o += GlyphBytes)
        {
            var g = new AtlasGlyph(
                BinaryPrimitives.ReadInt32LittleEndian(b[o..]),
                BinaryPrimitives.ReadUInt16LittleEndian(b[(o + 4)..]), BinaryPrimitives.ReadUInt16LittleEndian(b[(o + 6)..]),
                BinaryPrimitives.ReadUInt16LittleEndian(b[(o + 8)..]), BinaryPrimitives.ReadUInt16LittleEndian(b[(o + 10)..]),
                BinaryPrimitives.ReadInt16LittleEndian(b[(o + 12)..]), BinaryPrimitives.ReadInt16LittleEndian(b[(o + 14)..]),
                BinaryPrimitives.ReadInt16LittleEndian(b[(o + 16)..]));
            if (g.X + g.Width > image.Width || g.Y + g.Height > image.Height)
                throw new FormatException($"font atlas '{name}' size {size}: the glyph of U+{g.Codepoint:X4} lies outside the {image.Width}×{image.Height} picture");
            glyphs[i] = g;
        }
        return new FontAtlas(size, padding, glyphs);
    }
}
