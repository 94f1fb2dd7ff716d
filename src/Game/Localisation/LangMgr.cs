namespace Upright.Game.Localisation;

/// <summary>
/// The built-in word table: a Chinese and an English column, each from an English key in
/// capitals to the text shown. Chinese answers unless <see cref="isCn"/> is set to false.
/// </summary>
public sealed class LangMgr
{
    public const string NotFound = "404Nofund";

    private static readonly LangMgr instance = new();
    private readonly object gate = new();

    /// <summary>The Chinese column.</summary>
    public readonly Dictionary<string, string> cn = new(StringComparer.Ordinal);

    /// <summary>The English column.</summary>
    public readonly Dictionary<string, string> eng = new(StringComparer.Ordinal);

    /// <summary>Which column answers: Chinese while true (the default), English when set to false.</summary>
    public bool isCn = true;

    // Internal so that tests can use a table of their own; the game uses Instance().
    internal LangMgr() { }

    public static LangMgr Instance() => instance;

    /// <summary>
    /// Fills both columns, Chinese first. A second call meets keys already present and leaves them as
    /// they are rather than throwing.
    /// </summary>
    public void init()
    {
        // The game calls this on its main thread; the lock only keeps tests that run side by side safe.
        lock (gate) Fill();
    }

    private void Fill()
    {
        cn.TryAdd("UNLOCK FOR GEMS", "需要宝石解锁新瓶子");
        cn.TryAdd("WATCH VIDEOS", "正在研发");
        cn.TryAdd("TAP TO CONTINUE", "点击屏幕继续");
        cn.TryAdd("CONTINUE", "继续");
        cn.TryAdd("LEVEL COMPLETED!", "恭喜通关");
        cn.TryAdd("\uFF05COMPLETED", "\uFF05完成度");
        cn.TryAdd("NO THANKS", "不了谢谢");
        cn.TryAdd("COMPLETE", "完成度");
        cn.TryAdd("RARE BOTTLES", "特殊瓶子");
        cn.TryAdd("RANDOM/r/nUNLOCK", "随机解锁");

        eng.TryAdd("UNLOCK FOR GEMS", "Unlock for gems");
        eng.TryAdd("WATCH VIDEOS", "Coming soon");
        eng.TryAdd("TAP TO CONTINUE", "Tap to continue");
        eng.TryAdd("CONTINUE", "Continue");
        eng.TryAdd("LEVEL COMPLETED!", "Level completed");
        eng.TryAdd("\uFF05COMPLETED", "\uFF05Completed");
        eng.TryAdd("NO THANKS", "No thanks");
        eng.TryAdd("COMPLETE", "Complete");
        eng.TryAdd("RARE BOTTLES", "Rare bottles");
        // The key spells "/r/n" with slashes; the English text has a real line break.
        eng.TryAdd("RANDOM/r/nUNLOCK", "Random\r\nunlock");
    }

    /// <summary>The text for the key (exact, case-sensitive) in the column in use, else "404Nofund".</summary>
    public string getWord(string key)
    {
        var column = isCn ? cn : eng;
        lock (gate) return column.TryGetValue(key, out var word) ? word : NotFound;
    }
}
