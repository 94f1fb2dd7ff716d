
namespace Upright.Hosting;

/// <summary>One <see cref="Log.FormatLine"/> line per entry to a text writer (standard output in a real run).</summary>
public sealed class WriterLogSink(TextWriter writer) : ILogSink
{
    private readonly object gate = new();

    public void Write(LogLevel level, string text)
    {
        var line = Log.FormatLine(level, text);
        lock (gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }
}

/// <summary>Hands every entry to each of its sinks, in order.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        foreach (var sink in sinks) sink.Write(level, text);
    }
}
