
/*
 * Pins down the word table behind the game's texts: init fills a Chinese and an English column,
 * isCn picks the column, and getWord looks up a key in it. A key that is not found gives the text
 * "404Nofund" instead of an exception. Most tests build their own table, and only the last one
 * uses the process-wide instance.
 */
namespace Upright.Tests.Game.Localisation;

[Collection("GameStatics")]
public sealed class LangMgrTests
{
    private static LangMgr Filled()
    {
        var table = new LangMgr();
        table.init();
        return table;
    }

    /// <summary>
    /// Keys match character by character. Lower case, a trailing space, an ASCII percent sign in
    /// place of U+FF05, or real line breaks in place of the literal "/r/n" each miss.
    /// </summary>
    [Theory]
    [InlineData("UNLOCK FOR GEMS", "需要宝石解锁新瓶子")]
    [InlineData("WATCH VIDEOS", "正在研发")]
    [InlineData("TAP TO CONTINUE", "点击屏幕继续")]
    [InlineData("CONTINUE", "继续")]
    [InlineData("LEVEL COMPLETED!", "恭喜通关")]
    [InlineData("\uFF05COMPLETED", "\uFF05完成度")]
    [InlineData("NO THANKS", "不了谢谢")]
    [InlineData("COMPLETE", "完成度")]
    [InlineData("RARE BOTTLES", "特殊瓶子")]
    [InlineData("RANDOM/r/nUNLOCK", "随机解锁")]
    [InlineData("no thanks", "404Nofund")]
    [InlineData("No Thanks", "404Nofund")]
    [InlineData("%COMPLETED", "404Nofund")]
    [InlineData("RANDOM\r\nUNLOCK", "404Nofund")]
    [InlineData("NO THANKS ", "404Nofund")]
    [InlineData("", "404Nofund")]
    public void Chinese_words(string key, string word) => Assert.Equal(word, Filled().getWord(key));

    /// <summary>
    /// The key "RANDOM/r/nUNLOCK" holds slashes and letters, while its English word holds a real
    /// carriage return and line feed.
    /// </summary>
    [Theory]
    [InlineData("UNLOCK FOR GEMS", "Unlock for gems")]
    [InlineData("WATCH VIDEOS", "Coming soon")]
    [InlineData("TAP TO CONTINUE", "Tap to continue")]
    [InlineData("CONTINUE", "Continue")]
    [InlineData("LEVEL COMPLETED!", "Level completed")]
    [InlineData("\uFF05COMPLETED", "\uFF05Completed")]
    [InlineData("NO THANKS", "No thanks")]
    [InlineData("COMPLETE", "Complete")]
    [InlineData("RARE BOTTLES", "Rare bottles")]
    [InlineData("RANDOM/r/nUNLOCK", "Random\r\nunlock")]
    [InlineData("continue", "404Nofund")]
    public void English_words_when_selected(string key, string word)
    {
        var table = Filled();
        // Switching after init is enough, because both columns are already filled.
        table.isCn = false;
        Assert.Equal(word, table.getWord(key));
    }

    [Fact]
    public void The_exact_characters()
    {
        var table = Filled();
        // Single also fails if a second key with this ending appears.
        Assert.Equal(0xFF05, table.cn.Keys.Single(k => k.EndsWith("COMPLETED", StringComparison.Ordinal) && k != "LEVEL COMPLETED!")[0]);
        Assert.Equal("Random\r\nunlock".ToCharArray(), table.eng["RANDOM/r/nUNLOCK"].ToCharArray());
        Assert.Equal(['R', 'a', 'n', 'd', 'o', 'm', '\r', '\n'], table.eng["RANDOM/r/nUNLOCK"][..8].ToCharArray());
        Assert.Equal("37" + "\uFF05完成度", 37 + table.getWord("\uFF05COMPLETED"));
    }

    [Fact]
    public void Both_columns_start_with_the_ten_keys_code_asks_for_in_order()
    {
        string[] keys =
        [
            "UNLOCK FOR GEMS", "WATCH VIDEOS", "TAP TO CONTINUE", "CONTINUE", "LEVEL COMPLETED!",
            "\uFF05COMPLETED", "NO THANKS", "COMPLETE", "RARE BOTTLES", "RANDOM/r/nUNLOCK",
        ];
        var table = Filled();
        // Only the first ten keys and their order are fixed; more may follow them.
        Assert.Equal(keys, table.cn.Keys.Take(10));
        Assert.Equal(keys, table.eng.Keys.Take(10));
    }

    [Fact]
    public void Before_init_every_word_is_not_found()
    {
        var table = new LangMgr();
        // Chinese is the default column even while the table is empty.
        Assert.True(table.isCn);
        Assert.Empty(table.cn);
        Assert.Empty(table.eng);
        Assert.Equal("404Nofund", table.getWord("NO THANKS"));
    }

    [Fact]
    public void A_second_init_keeps_the_table_and_does_not_throw()
    {
        var table = Filled();
        var (cn, eng) = (table.cn.Count, table.eng.Count);
        // A marked word shows whether init writes over entries; equal counts alone would not
        // reveal a refill.
        table.cn["NO THANKS"] = "changed";
        table.init();
        Assert.Equal((cn, eng), (table.cn.Count, table.eng.Count));
        Assert.Equal("changed", table.getWord("NO THANKS"));
    }

    [Fact]
    public void Instance_is_one_table_for_the_process()
    {
        Assert.Same(LangMgr.Instance(), LangMgr.Instance());
        // The shared table may already be filled by an earlier test, which is harmless because a
        // repeated init keeps it. The Chinese word below also needs isCn to be true on it, so
        // tests that switch the language must put it back.
        LangMgr.Instance().init();
        Assert.Equal("继续", LangMgr.Instance().getWord("CONTINUE"));
    }
}
