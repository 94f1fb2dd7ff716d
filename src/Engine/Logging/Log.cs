namespace Upright.Engine.Logging;

public enum LogLevel { Log, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>
/// The engine's log. The host picks the sinks; game code only calls Log.Info/Warning/Error,
/// like the engine log the game was designed against.
/// </summary>
public static class Log
{
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    public static void SetSinks(params ILogSink[] newSinks) => sinks = newSinks;

    public static IReadOnlyList<ILogSink> Sinks => sinks;

    public static void Info(string text) => Write(LogLevel.Log, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    private static readonly AsyncLocal<ILogSink?> scoped = new();

    public static void Write(LogLevel level, string text)
    {
        var local = scoped.Value;
        if (local != null) { local.Write(level, text); return; }
        foreach (var sink in sinks) sink.Write(level, text);
    }

    /// <summary>
    /// Sends this async flow's entries (and only them) to a memory sink until disposed,
    /// so tests running side by side each see their own lines.
    /// </summary>
    public static LogCapture Capture()
    {
        var sink = new MemoryLogSink();
        var previous = scoped.Value;
        scoped.Value = sink;
        return new LogCapture(sink, () => scoped.Value = previous);
    }

    /// <summary>
    /// Sends this async flow's entries to the given sink until disposed; a host run inside a test
    /// process writes where that run was told to, not where every other test writes.
    /// </summary>
    public static IDisposable Redirect(ILogSink sink)
    {
        var previous = scoped.Value;
        scoped.Value = sink;
        return new ScopeExit(() => scoped.Value = previous);
    }

    private sealed class ScopeExit(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }

    /// <summary>One line per entry: level word, tab, text with newlines and other control characters escaped.</summary>
    public static string FormatLine(LogLevel level, string text)
    {
        var word = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "log" };
        return word + "\t" + Printable(text, keepTabs: true);
    }

    /// <summary>
    /// The text with newlines as <c>\n</c>/<c>\r</c> and every other control character (C0, DEL, C1) as
    /// <c>\xNN</c>, so that outside input quoted in a message cannot drive the terminal or split the line.
    /// </summary>
    public static string Printable(string text, bool keepTabs = false)
    {
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i], keepTabs)) i++;
        if (i == text.Length) return text;

        var b = new System.Text.StringBuilder(text.Length + 16);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c, keepTabs)) b.Append(c);
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else b.Append(c <= 0xFF ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}");
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c, bool keepTabs) =>
        (c < 0x20 && !(keepTabs && c == '\t')) || c is >= '\x7f' and <= '\x9f';
}

public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();
    public void Write(LogLevel level, string text)
    {
        var line = Log.FormatLine(level, text);
        lock (gate) Console.Out.WriteLine(line);
    }
}

/// <summary>Keeps entries in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Text)> entries = [];

    public void Write(LogLevel level, string text)
    {
        lock (gate) entries.Add((level, text));
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public bool Contains(string text) => Entries.Any(e => e.Text == text);
    public void Clear() { lock (gate) entries.Clear(); }
}

public sealed class LogCapture(MemoryLogSink sink, Action restore) : IDisposable
{
    public MemoryLogSink Sink { get; } = sink;
    public IReadOnlyList<(LogLevel Level, string Text)> Entries => Sink.Entries;
    public bool Contains(string text) => Sink.Contains(text);
    public int Count(string text) => Sink.Entries.Count(e => e.Text == text);
    public void Dispose() => restore();
}
