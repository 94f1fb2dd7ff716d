/*
 * Checks that image packs return the pictures written to them, build smaller levels correctly and
 * refuse damaged data with a useful message. Most tests share TwoPictures, a small pack made with
 * Solid, and read it whole, cut or altered. Faults in the index or the length show when the pack
 * is opened, while damaged pixels show only when that picture is read. The last test compares a
 * picture in the built-in pack with one drawn afresh.
 */
namespace Upright.Tests.Engine.UI;

public class ImagePackTests
{
    /// <summary>
    /// Each pixel is a grey byte followed by an alpha byte. The full chain of smaller levels is
    /// built from the first level, so the level count and the pixel length agree.
    /// </summary>
    private static PackedImage Solid(string key, int w, int h, byte grey, byte alpha, byte[]? extra = null)
    {
        var level0 = new byte[w * h * 2];
        for (var i = 0; i < w * h; i++) (level0[2 * i], level0[2 * i + 1]) = (grey, alpha);
        return new PackedImage(key, w, h, PackedImage.FullChain(w, h), PackedImage.WithMipmaps(level0, w, h), extra ?? []);
    }

    /// <summary>
    /// Picture b is written last, so the tests that cut bytes off the end expect its name in the
    /// message.
    /// </summary>
    private static readonly byte[] TwoPictures = ImagePack.Write([Solid("builtin:a", 5, 3, 200, 255, [1, 2, 3]), Solid("b", 1, 1, 0, 0)]);

    [Fact]
    public void Pictures_come_back_as_written_with_their_levels_and_extra_bytes()
    {
        var pack = ImagePack.Read("t.pack", TwoPictures);
        Assert.Equal(["b", "builtin:a"], pack.Keys.Order(StringComparer.Ordinal));
        var a = pack.Get("builtin:a")!;
        // The sides halve, rounding down but not below 1: 5×3, 2×1, 1×1, which makes three levels.
        Assert.Equal((5, 3, 3), (a.Width, a.Height, a.Levels));
        Assert.Equal(PackedImage.ChainSize(5, 3, 3), a.Pixels.Length);
        Assert.Equal([1, 2, 3], a.Extra);
        Assert.Null(pack.Get("c"));
        // Writing the pictures again in the same order must give the same bytes, so nothing is
        // lost in reading and the output does not vary between runs.
        Assert.Equal(TwoPictures, ImagePack.Write([a, pack.Get("b")!]));
        // Read into memory the caller holds: the same bytes, after a description that reads nothing.
        Assert.Equal((5, 3, 3), (pack.Describe("builtin:a")!.Width, pack.Describe("builtin:a")!.Height, pack.Describe("builtin:a")!.Levels));
        Assert.Null(pack.Describe("c"));
        var into = new byte[a.Pixels.Length];
        Assert.Equal([1, 2, 3], pack.ReadInto("builtin:a", into));
        Assert.Equal(a.Pixels, into);
    }

    [Fact]
    public void Smaller_levels_weigh_grey_by_alpha_so_clear_pixels_do_not_darken_edges()
    {
        // Left column white and opaque, right column black and clear: the level below is white, half covered.
        byte[] level0 = [255, 255, 0, 0, 255, 255, 0, 0];
        var chain = PackedImage.WithMipmaps(level0, 2, 2);
        // The first level takes 2 × 2 × 2 = 8 bytes, so the rest is the single pixel below it.
        // Only the opaque white pixels count towards the grey, which stays 255 where a plain
        // average would give 128. Alpha is the plain average, 127.5 rounded up.
        Assert.Equal([255, 128], chain[8..]);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "wrong start", f => [.. "PNG"u8, .. f[3..]], "should start with" },
        { "cut in the index", f => f[..20], "ends inside" },
        { "cut in the pictures", f => f[..^4], "ends inside picture 'b'" },
        { "bytes after the end", f => [.. f, 0], "1 bytes after the last picture" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_index_is_refused_with_what_is_wrong(string what, Func<byte[], byte[]> spoil, string message)
    {
        // No picture is asked for here: reading the pack has to find these faults by itself.
        var e = Assert.Throws<FormatException>(() => ImagePack.Read("sprites/builtin.pack", spoil(TwoPictures)));
        Assert.Contains("sprites/builtin.pack", e.Message);
        Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_damaged_picture_is_refused_when_it_is_read_and_the_others_still_read()
    {
        // Pictures are stored in order: the last bytes of the file belong to the last one.
        var bytes = ImagePack.Write([Solid("b", 4, 4, 9, 9), Solid("builtin:a", 64, 64, 255, 255)]);
        var spoilt = (byte[])bytes.Clone();
        // Changes one byte and keeps the length, so the index still passes and the fault lies
        // inside the last picture.
        spoilt[^10] ^= 0x5A;
        var damaged = ImagePack.Read("p", spoilt);
        var e = Assert.Throws<FormatException>(() => damaged.Get("builtin:a"));
        Assert.Contains("image pack 'p': picture 'builtin:a'", e.Message);
        // All levels of a 64×64 picture take 10922 bytes, so this buffer of 16384 is large enough
        // and the damage is what makes the read fail.
        Assert.Equal(e.Message, Assert.Throws<FormatException>(() => damaged.ReadInto("builtin:a", new byte[64 * 64 * 2 * 2])).Message);
        Assert.Equal(ImagePack.Read("p", bytes).Get("b")!.Pixels, damaged.Get("b")!.Pixels);
    }

    [Fact]
    public void A_pack_on_disk_reads_like_one_in_memory_and_a_cut_one_is_refused()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, TwoPictures);
            // The first argument is the name used in messages, and the second is where the bytes
            // are.
            var pack = ImagePack.Open("t.pack", path);
            Assert.Equal(ImagePack.Read("t.pack", TwoPictures).Get("builtin:a")!.Pixels, pack.Get("builtin:a")!.Pixels);
            // The first pack is still in scope, so opening a pack must not keep the file locked
            // against writing.
            File.WriteAllBytes(path, TwoPictures[..^3]);
            Assert.Contains("ends inside picture 'b'", Assert.Throws<FormatException>(() => ImagePack.Open("t.pack", path)).Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_shapes_the_content_names_are_in_the_committed_pack_drawn_as_the_shape_code_draws_them()
    {
        var resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var pack = ImagePack.Read(BuiltinSprites.PackPath, resources.LoadBytes(BuiltinSprites.PackPath)!);
        Assert.True(pack.Count > 20);
        const string rounded = "builtin:rounded?radius=24&scale=2";
        // Compares every byte with a fresh drawing, so a change to how this shape is drawn fails
        // here until the pack is built again.
        Assert.Equal(BuiltinSprites.RenderPacked(rounded).Pixels, pack.Get(rounded)!.Pixels);
    }
}
