using System.Globalization;
using System.Text;

namespace Upright.Engine.Logging;

/// <summary>
/// Writes each entry as one <see cref="Log.FormatLine"/> line to a file, flushed at once so that a crash
/// leaves every line before it. Any thread may write.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "upright.log";

    /// <summary>How many earlier runs' logs <see cref="OpenRotated"/> keeps beside the current one.</summary>
    public const int KeptRuns = 4;

    private readonly object gate = new();
    private StreamWriter? writer;

    /// <summary>Opens (and empties) the file at that path, creating its folder.</summary>
    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>
    /// Shifts the earlier logs in that folder along (upright.log → upright.1.log … upright.4.log, the oldest dropped)
    /// and opens a fresh upright.log.
    /// </summary>
    public static FileLogSink OpenRotated(string directory, int keep = KeptRuns)
    {
        Directory.CreateDirectory(directory);
        Rotate(directory, keep);
        return new FileLogSink(System.IO.Path.Combine(directory, FileName));
    }

    internal static void Rotate(string directory, int keep)
    {
        string Numbered(int n) => System.IO.Path.Combine(directory, n == 0
            ? FileName
            : $"upright.{n.ToString(CultureInfo.InvariantCulture)}.log");

        if (keep <= 0) return;
        File.Delete(Numbered(keep));
        for (var n = keep - 1; n >= 0; n--)
        {
            var from = Numbered(n);
            if (File.Exists(from)) File.Move(from, Numbered(n + 1));
        }
    }

    /// <summary><c>$XDG_STATE_HOME/upright/</c>, or <c>~/.local/state/upright/</c> when that is unset.</summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(Environment.GetEnvironmentVariable("XDG_STATE_HOME"),
                         Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDirectory(string? xdgStateHome, string home)
    {
        // A relative value is invalid by the XDG rules and is ignored.
        var root = !string.IsNullOrEmpty(xdgStateHome) && System.IO.Path.IsPathRooted(xdgStateHome)
            ? xdgStateHome
            : System.IO.Path.Combine(home, ".local", "state");
        return System.IO.Path.Combine(root, "upright");
    }

    public void Write(LogLevel level, string text)
    {
        var line = Log.FormatLine(level, text);
        lock (gate)
        {
            if (writer == null) return;
            try { writer.WriteLine(line); }
            // A full disk must not take the game down with it; the console still has the line.
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
