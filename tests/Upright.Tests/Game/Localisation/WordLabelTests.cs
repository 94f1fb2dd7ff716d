/*
 * Checks how a WordLabel writes the word for its key into the Text beside it, and how LangMgr
 * reads its word files. Label builds a one-object template in memory and instantiates it through
 * the game's loader. The language flag sits on the shared LangMgr instance, so tests that depend
 * on it run inside InEnglish, and the GameStatics collection keeps the class from running in
 * parallel with others of that collection. The bad-file tests need no scene: ReadWords throws,
 * while init logs the error and carries on.
 */
using System.Text.Json;
using Upright.Tests.Game.Shop;

namespace Upright.Tests.Game.Localisation;

[Collection("GameStatics")]
public sealed class WordLabelTests
{
    private static Text Label(Scene scene, string key, bool active = true, bool withText = true)
    {
        // Two dollar signs make double braces the interpolation marks, so single braces stay JSON.
        // The key goes through the serializer so that quotes and backslashes in it are escaped.
        var json = $$"""
            { "name": "Label", "active": {{(active ? "true" : "false")}}, "components": [
              {{(withText ? """{ "type": "Text", "text": "authored" },""" : "")}}
              { "type": "WordLabel", "key": {{JsonSerializer.Serialize(key)}} } ] }
            """;
        var loader = GameLauncher.CreateLoader(new MemoryFiles(new() { ["label.json"] = json }));
        var o = scene.Instantiate(loader.LoadTemplate("label.json"));
        // Without a Text the caller gets a loose new one, so a test that only reads the log needs
        // no null check.
        return o.GetComponent<Text>() ?? new Text();
    }

    /// <summary>
    /// Passing false selects Chinese; it does not mean "leave the language as it is".
    /// </summary>
    private static void InEnglish(bool english, Action body)
    {
        var table = LangMgr.Instance();
        table.init();
        // Read after init, so the finally restores the flag as init left it, even when an assert
        // in the body throws.
        var was = table.isCn;
        table.isCn = !english;
        try { body(); }
        finally { table.isCn = was; }
    }

    [Theory]
    [InlineData(false, "NO THANKS", "不了谢谢")]
    [InlineData(true, "NO THANKS", "No thanks")]
    [InlineData(true, "RANDOM/r/nUNLOCK", "Random\r\nunlock")]
    [InlineData(false, "NOT A WORD", "404Nofund")]
    public void A_label_takes_its_word_when_made(bool english, string key, string shown) =>
        InEnglish(english, () => Assert.Equal(shown, Label(new Scene(), key).text));

    [Fact]
    public void Labels_follow_a_change_of_language_inactive_ones_too_and_destroyed_ones_are_left_alone()
    {
        InEnglish(false, () =>
        {
            var scene = new Scene();
            var shown = Label(scene, "CONTINUE");
            var hidden = Label(scene, "COMPLETE");
            hidden.GameObject.SetActive(false);
            var neverShown = Label(scene, "CONTINUE", active: false);
            var gone = Label(scene, "NO THANKS");
            scene.Destroy(gone.GameObject);
            scene.Step(1);

            // No step follows, so the labels must show the new word without waiting for a frame.
            // The destroyed one keeps the Chinese word it was made with.
            LangMgr.Instance().isCn = false;

            Assert.Equal(("Continue", "Complete", "不了谢谢"), (shown.text, hidden.text, gone.text));
            LangMgr.Instance().isCn = true;
            Assert.Equal(("继续", "完成度"), (shown.text, hidden.text));
            // Made when first shown, in the language of that moment.
            LangMgr.Instance().isCn = false;
            neverShown.GameObject.SetActive(true);
            Assert.Equal("Continue", neverShown.text);
        });
    }

    [Fact]
    public void A_label_without_a_key_or_a_text_is_reported_and_keeps_what_it_had()
    {
        using var log = Log.Capture();
        var scene = new Scene();
        var keyless = Label(scene, "");
        Label(scene, "CONTINUE", withText: false);

        Assert.Equal("authored", keyless.text);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no key", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no text label", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null is the case of no file. In the last row the first object fills columns 1 to 12 and a
    /// space column 13, so the second brace is reported at column 14.
    /// </summary>
    public static TheoryData<string?, string> BadFiles => new()
    {
        { null, "words/cn.json: no word file" },
        { "[]", "words/cn.json: expected one object" },
        { """{ "A": "a", "A": "b" }""", "the key \"A\" is written twice" },
        { """{ "A": 3 }""", "the word for \"A\" is not a string" },
        { """{ "": "a" }""", "an empty key" },
        { """{ "A": "a" """, "words/cn.json: line 1" },
        { """{ "A": "a" } {}""", "words/cn.json: line 1, column 14: malformed JSON" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void A_bad_word_file_is_named_in_a_clear_error(string? text, string says)
    {
        var e = Assert.Throws<FormatException>(() => LangMgr.ReadWords("words/cn.json", text));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_word_file_is_logged_and_the_other_column_still_fills()
    {
        using var log = Log.Capture();
        // A table of its own, so the broken Chinese column never reaches the shared instance.
        var table = new LangMgr();
        table.init(new MemoryFiles(new() { [LangMgr.ChinesePath] = "{ oops", [LangMgr.EnglishPath] = """{ "CONTINUE": "Continue" }""" }));

        Assert.Empty(table.cn);
        // The empty Chinese column gives the not-found text; the lookup does not fall back to the
        // English word.
        Assert.Equal("404Nofund", table.getWord("CONTINUE"));
        table.isCn = false;
        Assert.Equal("Continue", table.getWord("CONTINUE"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("words/cn.json: line 1", StringComparison.Ordinal));
    }
}
