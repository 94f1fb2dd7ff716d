
/*
 * Checks text layout from font figures to placed glyphs: line breaking, alignment, best fit,
 * truncation, and the rebuilding of a label's layout when its text or size changes. Most layout
 * tests use the estimated metrics, whose round widths allow the expected values to be worked out
 * by hand, and go through Lay to build a layout and Lines to read it back. The game's own font is
 * loaded from the repository to check real advances, and RepoRoot also serves the template tests.
 */
namespace Upright.Tests.Engine.UI;

public class TextTests
{
    private static readonly FontMetrics Estimate = FontMetrics.Estimate;

    /// <summary>The game's font from the repository (tests read it like the desktop does).</summary>
    internal static Font GameFont()
    {
        var resources = new FolderResources(Path.Combine(RepoRoot(), "src", "Game", "Resources"));
        return Font.Load(resources, "fonts/UprightSans.otf") ?? throw new InvalidOperationException("the game font is missing");
    }

    internal static string RepoRoot()
    {
        // Climbs from the test output folder until the solution file appears; GetDirectoryName
        // gives null at the root, which ends the search with the exception instead of looping.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Upright.sln"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no repository above the tests");
        return dir;
    }

    /// <summary>
    /// The size is fixed at 20, and the default height of 1000 keeps vertical limits out of tests
    /// that are not about them.
    /// </summary>
    private static TextLayout Lay(string text, float width, TextAnchor anchor = TextAnchor.UpperLeft, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap,
        float height = 1000, FontMetrics? metrics = null, VerticalWrapMode vertical = VerticalWrapMode.Overflow)
    {
        var layout = new TextLayout();
        layout.Build(text, new TextSettings(metrics ?? Estimate, 20, 1, anchor, wrap, vertical), new Rect(0, 0, width, height));
        return layout;
    }

    /// <summary>The text of each line, rebuilt from the placed glyphs (spaces dropped).</summary>
    private static string[] Lines(TextLayout l) => l.Glyphs.GroupBy(g => g.Baseline).OrderByDescending(g => g.Key)
        .Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.Codepoint)))).ToArray();

    /// <summary>
    /// At width 90, "tap to" takes 33 + 5 + 22 = 60 and "continue" 88, so they cannot share a line.
    /// At width 80 four CJK characters would fit exactly, but 幕 moves down so that 。 does not start
    /// a line. Likewise 57 would still fit after 完成度 (60 + 22 = 82), yet it goes down to stay with
    /// its ％.
    /// </summary>
    public static TheoryData<string, float, string[]> Breaks => new()
    {
        // Estimate: Latin 11 units a character at size 20, spaces 5, CJK 20.
        { "one\ntwo\r\nthree\rfour", 1000, ["one", "two", "three", "four"] },
        { "tap to continue", 90, ["tapto", "continue"] },
        { "tap to continue", 1000, ["taptocontinue"] },
        { "unbreakable", 50, ["unbr", "eaka", "ble"] },
        // CJK breaks between characters, but never before a closing mark.
        { "恭喜通关获得钻石", 70, ["恭喜通", "关获得", "钻石"] },
        { "点击屏幕。继续", 80, ["点击屏", "幕。继续"] },
        { "Level 3 完成度57％", 90, ["Level3", "完成度", "57％"] },
    };

    [Theory, MemberData(nameof(Breaks))]
    public void Lines_break_at_line_breaks_spaces_and_between_CJK_characters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width)));
    }

    [Fact]
    public void A_text_may_overflow_instead_of_wrapping()
    {
        var l = Lay("tap to continue", 40, wrap: HorizontalWrapMode.Overflow);
        Assert.Equal(1, l.LineCount);
        // Unwrapped, the text is 13 * 11 + 2 * 5 = 153 wide.
        Assert.True(l.Width > 40);
    }

    /// <summary>
    /// For MiddleRight, x is 100 - 33 = 67; the block's top is at 100 - (100 - 23) / 2 = 61.5, and
    /// 18 below that is 43.5. The four rows touch each horizontal and each vertical alignment at
    /// least once.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Anchors => new()
    {
        // "abc" is 33 wide, one line 23 high (1.15 em), its baseline 18 below the line's top, in a 100 × 100 rectangle.
        { TextAnchor.UpperLeft, 0, 82 },
        { TextAnchor.UpperCenter, 33.5f, 82 },
        { TextAnchor.MiddleRight, 67, 43.5f },
        { TextAnchor.LowerCenter, 33.5f, 5 },
    };

    [Theory, MemberData(nameof(Anchors))]
    public void Alignment_places_the_block_in_nine_positions(TextAnchor anchor, float x, float baseline)
    {
        var l = Lay("abc", 100, anchor, height: 100);
        Assert.Equal(x, l.Glyphs[0].X, 3);
        Assert.Equal(baseline, l.Glyphs[0].Baseline, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var layout = new TextLayout();
        var settings = new TextSettings(Estimate, 40, 1, TextAnchor.MiddleCenter, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow);
        // The 40 in the settings gives way to a search from 10 to 60. At 22 the word is 8 * 0.55 *
        // 22 = 96.8 wide; at 23 it would be 101.2.
        layout.BuildBestFit("continue", settings, new Rect(0, 0, 100, 100), 10, 60);
        // 8 Latin characters at 0.55 em fit 100 units up to size 22; a word is never split to fit bigger.
        Assert.Equal(22, layout.FontSize);
        Assert.Equal(1, layout.LineCount);
    }

    [Fact]
    public void Truncating_drops_the_lines_that_do_not_fit()
    {
        // Lines are 23 high, so two take 46 of the 50 units and a third would need 69.
        var l = Lay("a\nb\nc", 100, height: 50, vertical: VerticalWrapMode.Truncate);
        Assert.Equal(["a", "b"], Lines(l));
    }

    [Fact]
    public void The_game_font_gives_real_advances_for_latin_and_chinese()
    {
        var font = GameFont();
        var m = font.metrics;
        // Rules out the estimate first, so that the figures below are known to come from the font
        // file.
        Assert.False(m.IsEstimate);
        Assert.InRange(m.Ascent + m.Descent, 1.0f, 1.6f);
        Assert.True(m.HasGlyph('继'));
        // Advances are in ems: a Chinese character is one em wide, so the six laid out below at
        // size 20 make 120.
        Assert.Equal(1f, m.Advance('继'), 2);
        Assert.InRange(m.Advance('i'), 0.15f, 0.4f);
        Assert.True(m.Advance('W') > m.Advance('i'));
        Assert.NotNull(font.charsetPath);
        var wide = Lay("点击屏幕继续", 1000, metrics: m);
        Assert.Equal(6 * 20, wide.Width, 1);
    }

    /// <summary>
    /// Three bytes fail on length alone; the twelve-byte rows get past that check and are refused
    /// further on, each for its own reason.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 0, 0, 0, 0, 0, 0, 0 }, "collection")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "lacks one of the tables")]
    public void Files_that_are_not_fonts_are_refused_with_the_reason(byte[] data, string reason)
    {
        var e = Assert.Throws<FormatException>(() => FontMetrics.Parse(data));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_label_lays_out_again_only_when_something_changed()
    {
        var ui = new UiScene();
        var rt = ui.Rect("Label", new(0.5f), new(0.5f), default, new(400, 100));
        var text = rt.GameObject.AddComponent<Text>();
        text.text = "第一行\n第二行";
        ui.Frame();
        var first = text.Layout;
        Assert.Equal(2, first.LineCount);
        text.text = "一行";
        ui.Frame();
        Assert.Equal(1, text.Layout.LineCount);
        // The text stays the same here. The width alone drops from 400 to 20, too narrow for both
        // characters side by side, so a change of size must lead to a new layout too.
        rt.sizeDelta = new(20, 100);
        ui.Frame();
        Assert.Equal(2, text.Layout.LineCount);
    }
}
