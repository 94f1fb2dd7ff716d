
/*
 * Pins how Color reads hex text, blends and turns into bytes. Rows of Hex with a null colour must
 * be refused by TryParseHex and make FromHex throw. The other rows must also come back unchanged
 * through ToHex and FromHex.
 */
namespace Upright.Tests.Engine.Templates;

public class ColorTests
{
    public static TheoryData<string, Color?> Hex => new()
    {
        { "#ff0000", Color.Red },
        { "00ff00", Color.Green },
        { "#0000ff80", new Color(0, 0, 1, 128 / 255f) },
        { "#FFFFFF", Color.White },
        { "#fff", null },
        { "#12345", null },
        { "#gg0000", null },
        { "", null },
        { "#ff0000ff00", null },
    };

    [Theory]
    [MemberData(nameof(Hex))]
    public void Hex_colours_parse_or_are_refused(string text, Color? expected)
    {
        Assert.Equal(expected.HasValue, Color.TryParseHex(text, out var c));
        if (expected is { } e)
        {
            Assert.Equal(e, c);
            Assert.Equal(c, Color.FromHex(c.ToHex()));
        }
        else Assert.Throws<FormatException>(() => Color.FromHex(text));
    }

    [Fact]
    public void Lerp_clamps_and_bytes_round()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // 3 acts as 1 here, whereas LerpUnclamped runs on past white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3));
        Assert.Equal(new Color(2, 2, 2), Color.LerpUnclamped(Color.Black, Color.White, 2));
        // Channels are held to 0..1, scaled by 255 and rounded: 0.5 gives 127.5 and so 128.
        Assert.Equal(((byte)255, (byte)128, (byte)0, (byte)255), new Color(1.2f, 0.5f, -1).ToBytes());
    }
}
