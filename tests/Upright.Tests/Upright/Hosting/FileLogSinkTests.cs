
/*
 * Checks the log file sink in a real temporary folder: how old logs are rotated, how a line looks
 * on disk, when it gets there, and what concurrent or late writers leave behind. The rotation
 * tests lay out files by hand, open the sink and read the folder back. Two theories touch no file
 * and call the static line formatter and the static default-folder rule directly.
 */
namespace Upright.Tests.Hosting;

public class FileLogSinkTests
{
    private static string ReadShared(string path)
    {
        // The sink may still hold the file open for writing, so this reader has to share writing
        // as well as reading; File.ReadAllText shares only reading.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Rotation_keeps_the_last_four_runs_and_starts_a_fresh_log()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("upright.log"), "run 5");
        // Slot n gets run 5 - n, so upright.1.log is the newest old run (4) and upright.4.log the
        // oldest (1).
        for (var n = 1; n <= 4; n++) File.WriteAllText(dir.File($"upright.{n}.log"), $"run {5 - n}");

        using (var sink = FileLogSink.OpenRotated(dir.Path))
            sink.Write(LogLevel.Log, "run 6");

        Assert.Equal(["upright.1.log", "upright.2.log", "upright.3.log", "upright.4.log", "upright.log"], dir.Names());
        Assert.Equal("log\trun 6\n", File.ReadAllText(dir.File("upright.log")));
        // Every run has moved up one slot: run 5 is now in slot 1 and run 2 in slot 4, while run 1
        // has dropped off the end.
        for (var n = 1; n <= 4; n++) Assert.Equal($"run {6 - n}", File.ReadAllText(dir.File($"upright.{n}.log")));
    }

    [Fact]
    public void Rotation_with_gaps_moves_what_is_there_and_creates_the_folder()
    {
        using var dir = new TempFolder();
        var logs = Path.Combine(dir.Path, "state", "upright");
        using (FileLogSink.OpenRotated(logs)) { }
        File.WriteAllText(Path.Combine(logs, "upright.log"), "first");

        using (FileLogSink.OpenRotated(logs)) { }

        Assert.Equal("first", File.ReadAllText(Path.Combine(logs, "upright.1.log")));
        Assert.False(File.Exists(Path.Combine(logs, "upright.2.log")));
    }

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written()
    {
        using var dir = new TempFolder();
        using var sink = new FileLogSink(dir.File("upright.log"));
        sink.Write(LogLevel.Warning, "two\nlines");
        sink.Write(LogLevel.Error, "boom");
        // Read while the sink is still open, so a line held back until Dispose would fail here.
        // The line break inside the message must come out as a backslash and an n, or one message
        // would take two lines.
        Assert.Equal("warning\ttwo\\nlines\nerror\tboom\n", ReadShared(dir.File("upright.log")));
    }

    [Theory]
    [InlineData("plain 文字 text", "plain 文字 text")]
    [InlineData("a\tb", "a\tb")]
    [InlineData("bell\u0007 esc\u001b[2J nul\u0000 del\u007f c1\u009b", "bell\\x07 esc\\x1b[2J nul\\x00 del\\x7f c1\\x9b")]
    [InlineData("cr\rlf\n", "cr\\rlf\\n")]
    public void Control_characters_in_a_line_are_written_escaped(string text, string written)
    {
        Assert.Equal("log\t" + written, Log.FormatLine(LogLevel.Log, text));
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        using var dir = new TempFolder();
        using (var sink = new FileLogSink(dir.File("upright.log")))
        {
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 300; i++) sink.Write(LogLevel.Log, $"thread {t} line {i} " + new string('x', 40));
            });
            // Late writes after the run's end are dropped, not thrown.
            sink.Dispose();
            sink.Write(LogLevel.Log, "after");
        }
        var lines = File.ReadAllLines(dir.File("upright.log"));
        Assert.Equal(8 * 300, lines.Length);
        // Two writes mixed together would break the pattern, and so would the late "after", which
        // would also make the count 2401 instead of 8 * 300 = 2400.
        Assert.All(lines, l => Assert.Matches(@"^log\tthread \d line \d+ x{40}$", l));
    }

    [Theory]
    [InlineData("/var/state", "/home/p", "/var/state/upright")]
    [InlineData(null, "/home/p", "/home/p/.local/state/upright")]
    [InlineData("", "/home/p", "/home/p/.local/state/upright")]
    [InlineData("relative/state", "/home/p", "/home/p/.local/state/upright")]
    public void Default_folder_follows_xdg_state_home(string? xdg, string home, string expected)
    {
        // Only an absolute XDG value is used; null, empty and relative ones fall back to
        // .local/state under the home folder.
        Assert.Equal(expected, FileLogSink.DefaultDirectory(xdg, home));
    }
}
