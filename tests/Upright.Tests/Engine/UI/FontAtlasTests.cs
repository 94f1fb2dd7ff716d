/*
 * Checks the choice of a baked glyph size, the glyph tables stored with atlas pictures, and the
 * font atlases kept with the resources. The table tests use Picture to wrap an encoded atlas in a
 * blank image, then decode it again or expect a refusal. The last test goes the whole way from a
 * font through its image pack to the decoded glyphs.
 */
using EngineFont = Upright.Engine.UI.Font;

namespace Upright.Tests.Engine.UI;

public class FontAtlasTests
{
    /// <summary>
    /// Sizes below the smallest take 16, and a slight overshoot is let through: 16.2 still takes
    /// 16, while 17 moves up to 24. Zero means that no baked size is large enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.2f, 16)]
    [InlineData(17f, 24)]
    [InlineData(100f, 128)]
    [InlineData(128f, 128)]
    [InlineData(140f, 0)]
    public void Text_takes_the_baked_size_nearest_above_the_pixels_it_covers(float pixels, int size) =>
        Assert.Equal(size, FontAtlas.SizeFor(pixels));

    /// <summary>
    /// The pixels are blank, at two bytes each, because decoding is tested on the table in the
    /// extra bytes. The key is the glyph size as text and must agree with the table.
    /// </summary>
    private static PackedImage Picture(string key, int w, int h, FontAtlas atlas) =>
        new(key, w, h, 1, new byte[w * h * 2], atlas.Encode());

    [Fact]
    public void A_glyph_table_comes_back_as_written()
    {
        // A negative number and a code point beyond ASCII make sure that signs and wider values
        // survive the trip.
        var atlas = new FontAtlas(24, 4, [new('A', 1, 2, 10, 12, -1, 3, 11), new(0x4E2D, 12, 0, 20, 22, 0, 1, 24)]);
        var back = FontAtlas.Decode("f", Picture("24", 64, 32, atlas));
        Assert.Equal((24, 4), (back.Size, back.Padding));
        Assert.Equal(atlas.Glyphs, back.Glyphs);
    }

    /// <summary>
    /// The last case starts at x 60 and is 10 wide, so it ends at 70 in a picture 64 wide. The
    /// second puts a table of size 24 under the key 32.
    /// </summary>
    public static TheoryData<string, Func<PackedImage>, string> Damaged => new()
    {
        { "cut table", () => Picture("24", 64, 32, new FontAtlas(24, 4, [new('A', 0, 0, 1, 1, 0, 0, 1)])) with { Extra = new byte[9] }, "not a whole number of glyphs" },
        { "wrong size", () => Picture("32", 64, 32, new FontAtlas(24, 4, [])), "holds glyphs of size 24" },
        { "glyph outside", () => Picture("24", 64, 32, new FontAtlas(24, 4, [new('A', 60, 0, 10, 10, 0, 0, 10)])), "U+0041 lies outside the 64×32 picture" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_glyph_table_is_refused_with_what_is_wrong(string what, Func<PackedImage> picture, string message)
    {
        var e = Assert.Throws<FormatException>(() => FontAtlas.Decode("fonts/UprightSans.otf", picture()));
        // The message has to name both the font and the fault, so that a bad file can be found
        // from the error alone.
        Assert.True(e.Message.Contains(message) && e.Message.Contains("fonts/UprightSans.otf"), $"{what}: {e.Message}");
    }

    [Theory]
    [InlineData("fonts/UprightSans.otf")]
    [InlineData("fonts/UprightSans-Bold.otf")]
    public void The_committed_atlases_hold_every_character_of_the_font_at_every_baked_size(string path)
    {
        var resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var font = EngineFont.Load(resources, path)!;
        var pack = ImagePack.Read(font.atlasPath!, File.ReadAllBytes(font.atlasPath!));
        var wanted = font.AtlasCodepoints();
        foreach (var size in FontAtlas.BakedSizes)
        {
            var atlas = FontAtlas.Decode(path, pack.Get(size.ToString(System.Globalization.CultureInfo.InvariantCulture))!);
            // Compares whole sequences, so a missing, extra or reordered character fails. A change
            // to the font's character set needs new atlases at each baked size.
            Assert.Equal(wanted, atlas.Glyphs.Select(g => g.Codepoint));
        }
    }
}
