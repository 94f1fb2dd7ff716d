using System.Globalization;

namespace Upright.Tools.LevelTool.Content;

/// <summary>The colours of the furniture and of the room palettes (wall and floor tints per level).</summary>
internal static class Palette
{
    public const string Oak = "#c8965f";
    public const string OakDark = "#8d6038";
    public const string Walnut = "#9a6240";
    public const string WalnutDark = "#5e3b26";
    public const string Pine = "#dcb27a";
    public const string PineDark = "#b48550";
    public const string Cream = "#efe6d2";
    public const string White = "#f4f4f0";
    public const string Stone = "#d9d4cc";
    public const string Steel = "#b9c0c6";
    /// <summary>A glass table top: pale, and seen through.</summary>
    public const string Glass = "#cfe8eeb0";
    public const string Charcoal = "#33353b";
    public const string Sage = "#86b39b";
    public const string SageDark = "#5f8f77";
    public const string Teal = "#3f8f8c";
    public const string TealLight = "#5fb0ab";
    public const string Navy = "#3d5a80";
    public const string Plum = "#7a5c99";
    public const string PlumLight = "#9479b3";
    public const string Terracotta = "#d9735a";
    public const string Mustard = "#e9b949";
    public const string Cardboard = "#c79a62";
    public const string CardboardLight = "#d7ad75";
    public const string Tape = "#e8d3a4";
    public const string ScreenBlue = "#5aa7e0";
    public const string LampShade = "#fbe7b5";
    public const string Bulb = "#fff3c4";
    public const string Leaf = "#4f9a52";
    public const string LeafLight = "#74b86a";
    public const string Gold = "#f1c232";
    public const string GoldDark = "#c99a17";

    /// <summary>The light top of every surface the bottle can land on.</summary>
    public const string Cap = "#fff6de";

    /// <summary>Wall and floor per level (level n takes entry n mod the count): light walls, darker floors.</summary>
    public static readonly (string Name, string Wall, string Floor)[] Rooms =
    [
        ("Sky", "#a9d3ea", "#7d5a44"),
        ("Peach", "#f6c9a8", "#5d6f7f"),
        ("Mint", "#bfe3c8", "#8a5d3b"),
        ("Lavender", "#cdbfe6", "#4e5b6e"),
        ("Butter", "#f3e2a0", "#6a4a3a"),
        ("Rose", "#f2b8c0", "#4d6a64"),
        ("Sand", "#e6d3b3", "#3f4e63"),
        ("Aqua", "#9fdcd5", "#6b4f3f"),
    ];

    /// <summary>A colour multiplied by k, for a surface's own glow.</summary>
    public static string Scale(string hex, double k)
    {
        var v = uint.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        int C(int shift) => (int)Math.Clamp(Math.Round(((v >> shift) & 0xff) * k), 0, 255);
        return $"#{C(16):x2}{C(8):x2}{C(0):x2}";
    }
}
