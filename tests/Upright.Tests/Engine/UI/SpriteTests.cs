/*
 * Pins down how a sprite is described in one string: a file path or a built-in shape, then
 * optional settings after a question mark. Two tables feed Sprite.Parse, one with the expected
 * measurements and one with the expected error text. The other tests take BuiltinSprites through
 * its two steps: Get yields the measurements and a texture, and Render turns that texture into
 * pixels.
 */
using Sprite = Upright.Engine.UI.Sprite;
using System.Numerics;

namespace Upright.Tests.Engine.UI;

public class SpriteTests
{
    /// <summary>A 64×32 PNG header is all the canvas reads of an image file.</summary>
    private static readonly byte[] PngHeader =
        [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0];

    /// <summary>
    /// Compares the whole path, so a file is found only once the settings have been cut off the
    /// description.
    /// </summary>
    private sealed class OneFile(string path, byte[] bytes) : IResources
    {
        public bool Exists(string p) => p == path;
        public string? LoadText(string p) => null;
        public byte[]? LoadBytes(string p) => p == path ? bytes : null;
        public string? FullPath(string p) => null;
    }

    private static readonly IResources Files = new OneFile("ui/button.png", PngHeader);

    /// <summary>
    /// Size is pixels divided by pixels per unit: a 32-pixel rect at ppu 2 gives 16. The border
    /// stays in pixels: radius 24 at scale 2 is 48, and one more makes 49.
    /// </summary>
    public static TheoryData<string, Vector2, Vector4, float> Good => new()
    {
        // description → natural size in canvas units, border in pixels, pixels per unit
        { "ui/button.png", new(64, 32), Vector4.Zero, 1 },
        { "ui/button.png?rect=0,0,32,32&border=8&ppu=2", new(16, 16), new(8), 2 },
        { "ui/button.png?border=1,2,3,4", new(64, 32), new(1, 2, 3, 4), 1 },
        { "builtin:rounded?radius=24", new(50, 50), new(49), 2 },
        { "builtin:circle", new(64, 64), new(64), 2 },
        { "builtin:white?scale=1", new(8, 8), Vector4.Zero, 1 },
        { "builtin:gradient?dir=left&length=100", new(100, 2), Vector4.Zero, 2 },
    };

    [Theory, MemberData(nameof(Good))]
    public void Sprites_are_described_by_path_and_settings(string description, Vector2 size, Vector4 border, float ppu)
    {
        var s = Sprite.Parse(description, Files);
        Assert.Equal(size, s.size);
        Assert.Equal(border, s.border);
        Assert.Equal(ppu, s.pixelsPerUnit);
    }

    /// <summary>
    /// border=40 fails because two opposite borders would need 80 pixels of a 64×32 texture.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { "ui/missing.png", "no image 'ui/missing.png'" },
        { "ui/button.png?tint=red", "unknown setting 'tint'" },
        { "ui/button.png?rect=0,0,100,100", "must lie inside the 64×32 texture" },
        { "ui/button.png?border=40", "borders must be positive and fit" },
        { "ui/button.png?ppu=two", "'two', which is not a number" },
        { "ui/button.png?rect=1,2,3", "'rect' wants 4 numbers" },
        { "builtin:blob", "no built-in shape 'blob'; there are white, rounded" },
        { "builtin:rounded?size=3", "'rounded' has no setting 'size' (it takes radius, scale)" },
        { "builtin:triangle?dir=north", "dir is one of up, down, left, right" },
        { "builtin:circle?size=0", "size is from 1 to 1024" },
    };

    [Theory, MemberData(nameof(Bad))]
    public void Bad_descriptions_say_what_is_wrong(string description, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => Sprite.Parse(description, Files));
        // ThrowsAny lets every exception type through, so this line narrows it to the two that are
        // allowed.
        Assert.True(e is FormatException or FileNotFoundException);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Equivalent_descriptions_share_one_texture()
    {
        // Defaults spelled out, in whatever order, must lead to the same texture, or one picture
        // would count as two.
        Assert.Equal(BuiltinSprites.Get("builtin:rounded").texture, BuiltinSprites.Get("builtin:rounded?scale=2&radius=24").texture);
        Assert.NotEqual(BuiltinSprites.Get("builtin:rounded").texture, BuiltinSprites.Get("builtin:rounded?radius=12").texture);
    }

    [Theory]
    [InlineData("builtin:rounded?radius=24")]
    [InlineData("builtin:circle?size=32")]
    [InlineData("builtin:star")]
    [InlineData("builtin:gem")]
    [InlineData("builtin:check")]
    public void Built_in_shapes_are_white_with_an_opaque_middle_and_clear_corners(string description)
    {
        var s = BuiltinSprites.Get(description);
        var pixels = BuiltinSprites.Render(s.texture, out var w, out var h);
        Assert.Equal((int)s.textureSize.X, w);
        Assert.Equal(w * h * 4, pixels.Length);
        // Rows follow one another, four bytes a pixel with alpha last: (2, 1) in an image 64 wide
        // is byte (64 + 2) * 4 + 3 = 267.
        byte AlphaAt(int x, int y) => pixels[(y * w + x) * 4 + 3];
        Assert.Equal(0, AlphaAt(0, 0));
        Assert.Equal(0, AlphaAt(w - 1, h - 1));
        var covered = Enumerable.Range(0, w * h).Count(i => pixels[i * 4 + 3] > 128);
        // At least a twentieth of the pixels must be more than half opaque, 204 of 4096 for 64 ×
        // 64, which catches a nearly empty drawing but leaves room for thin shapes.
        Assert.InRange(covered, w * h / 20, w * h);
        if (!description.Contains("check")) Assert.Equal(255, AlphaAt(w / 2, h / 2));
    }

    [Fact]
    public void Every_built_in_shape_renders()
    {
        foreach (var name in BuiltinSprites.Names)
        {
            var s = BuiltinSprites.Get(BuiltinSprites.Prefix + name);
            var pixels = BuiltinSprites.Render(s.texture, out _, out _);
            // Index % 4 == 3 keeps the alpha bytes, and one above 200 is enough. Looping over
            // Names brings a newly listed shape under this test by itself.
            Assert.Contains(pixels.Where((_, i) => i % 4 == 3), a => a > 200);
        }
    }
}
