/*
 * Exercises the settings store against real files in a temporary folder that is deleted after each
 * test. A store reads its file when constructed, keeps int, float and string values in memory, and
 * writes them back on Flush only if something changed. Most tests therefore set values, flush, and
 * open a second store to see what reached the disk. The rest prepare a damaged, odd or missing
 * file first and check that the store moves it aside, logs once and starts empty. The clock is
 * fixed, so names of files moved aside can be predicted.
 */
using System.Text;
using System.Text.Json;

namespace Upright.Tests.Engine.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Appears in the names of files moved aside, down to the millisecond: this value gives
    /// 20240506101112345.
    /// </summary>
    private static readonly DateTime Stamp = new(2024, 5, 6, 10, 11, 12, 345, DateTimeKind.Local);

    public void Dispose() => folder.Dispose();

    private string SettingsPath => folder.File(FileSettingsStore.FileName);

    /// <summary>
    /// Each call builds a new store from the folder, so whatever it returns has come from the disk
    /// and not from another store's memory.
    /// </summary>
    private FileSettingsStore Open() => new(folder.Path, () => Stamp);

    [Fact]
    public void Values_survive_a_flush_and_a_reopen()
    {
        var store = Open();
        store.SetInt("PlayCount", 12);
        store.SetInt("min", int.MinValue);
        store.SetFloat("ppKick", 0.1f);
        store.SetString("GameData_save_v001", "{\"Gems\":5,\"x\":\"a\\\"b\"}");
        // Mixes what a JSON writer must escape (control characters, quotes, a backslash) with
        // non-ASCII text and a slash, and has to come back unchanged.
        store.SetString("text", "中文 ％ é \r\n\t\u0001 \"quoted\" \\ </script>");
        store.SetString("empty", "");
        store.SetInt("same", 1);
        // Keys are separate for each type: this must not replace the int stored under the same
        // name.
        store.SetString("same", "s");
        store.Flush();

        var again = Open();
        Assert.Equal(12, again.GetInt("PlayCount"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0.1f, again.GetFloat("ppKick"));
        Assert.Equal("{\"Gems\":5,\"x\":\"a\\\"b\"}", again.GetString("GameData_save_v001"));
        Assert.Equal("中文 ％ é \r\n\t\u0001 \"quoted\" \\ </script>", again.GetString("text"));
        // A stored empty string counts as present, which the returned bool shows and the text
        // alone would not.
        Assert.True(again.TryGetString("empty", out var empty));
        Assert.Equal("", empty);
        Assert.Equal(1, again.GetInt("same"));
        Assert.Equal("s", again.GetString("same"));
    }

    [Fact]
    public void Floats_round_trip_bit_for_bit()
    {
        // Edge cases of the type: both zeros, the smallest and largest magnitudes, a subnormal
        // (1e-38), and NaN and the infinities, which JSON has no number for. 16777217 does not fit
        // a float's 24-bit precision and is already 16777216 here.
        var values = new List<float>
        {
            0f, -0f, 1f, -1f, 0.1f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
            1e-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        };
        // A fixed seed makes a failing value turn up again on the next run.
        var random = new Random(7);
        while (values.Count < 2000)
        {
            // Next() gives 31 random bits and the shifted 0 or 1 supplies the sign bit, so values
            // spread over all exponents and not just over a small range.
            var f = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
            if (float.IsFinite(f)) values.Add(f);
        }

        var store = Open();
        for (var i = 0; i < values.Count; i++) store.SetFloat("f" + i, values[i]);
        store.Flush();

        var again = Open();
        for (var i = 0; i < values.Count; i++)
        {
            // The default is an unlikely value, so a lost key cannot pass for a stored 0.
            var read = again.GetFloat("f" + i, 12345f);
            // NaN never equals itself and its exact bits are not promised. The rest are compared
            // as bits, because == would take -0 for 0.
            if (float.IsNaN(values[i])) Assert.True(float.IsNaN(read));
            else Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(read));
        }
    }

    [Fact]
    public void The_file_is_utf8_json_with_the_three_sections()
    {
        var store = Open();
        store.SetInt("i", 3);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "中");
        store.Flush();

        var bytes = File.ReadAllBytes(SettingsPath);
        // These three bytes are the UTF-8 byte order mark, which the store accepts on reading but
        // must not write.
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        using var doc = JsonDocument.Parse(bytes);
        Assert.Equal(["int", "float", "string"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, doc.RootElement.GetProperty("int").GetProperty("i").GetInt32());
        Assert.Equal(2.5f, doc.RootElement.GetProperty("float").GetProperty("f").GetSingle());
        Assert.Equal("中", doc.RootElement.GetProperty("string").GetProperty("s").GetString());
        // Looks at the raw text, since an escaped character would have passed the parsed check
        // above.
        Assert.Contains("中", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void Flush_leaves_the_whole_file_and_no_temp_file()
    {
        var store = Open();
        for (var round = 0; round < 20; round++)
        {
            store.SetInt("round", round);
            store.SetString("big", new string('x', 10_000 + round));
            store.Flush();

            // Checked after each flush, so a temp file left behind in any round shows up at once.
            Assert.Equal([FileSettingsStore.FileName], folder.Names());
            using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
            Assert.Equal(round, doc.RootElement.GetProperty("int").GetProperty("round").GetInt32());
            Assert.Equal(10_000 + round, doc.RootElement.GetProperty("string").GetProperty("big").GetString()!.Length);
        }
    }

    [Fact]
    public void Flush_replaces_the_file_by_rename_rather_than_rewriting_it()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        // A reader holding the old file keeps seeing the old, whole content: the new file is another inode.
        using var oldReader = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var oldBytes = File.ReadAllBytes(SettingsPath);

        store.SetInt("a", 2);
        store.Flush();

        // Ten bytes longer than the old content, so that a file which had grown under the reader
        // would be noticed.
        var seenByOldReader = new byte[oldBytes.Length + 10];
        var n = oldReader.Read(seenByOldReader);
        Assert.Equal(oldBytes, seenByOldReader[..n]);
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Fact]
    public void Flush_without_changes_writes_nothing()
    {
        var store = Open();
        // Nothing has been set, so the flush must not even create an empty file.
        store.Flush();
        Assert.Empty(folder.Names());

        store.SetInt("a", 1);
        store.Flush();
        // Deleting the file is the probe: a flush that writes would bring it back.
        File.Delete(SettingsPath);
        store.Flush();
        Assert.Empty(folder.Names());

        store.SetInt("a", 1); // the same value is no change
        store.Flush();
        Assert.Empty(folder.Names());

        // Removing a key is a change, so the file is written although the store is now empty.
        store.DeleteKey("a");
        store.Flush();
        Assert.Equal([FileSettingsStore.FileName], folder.Names());
    }

    [Fact]
    public void A_failed_flush_is_logged_once_leaves_no_temp_file_and_is_retried()
    {
        var inner = Path.Combine(folder.Path, "inner");
        var store = new FileSettingsStore(inner);
        store.SetInt("a", 1);
        // The constructor made this folder. Putting a plain file in its place makes the next
        // flushes fail.
        Directory.Delete(inner);
        File.WriteAllText(inner, "a file where the folder was");

        using var cap = Log.Capture();
        store.Flush();
        store.Flush();
        // Two flushes failed, yet only the first is logged, so a store flushed often does not
        // flood the log.
        var line = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(inner, line.Text);
        Assert.Equal("a file where the folder was", File.ReadAllText(inner));

        // With the obstacle gone, the same store must create the folder again and write the value
        // it still holds. No new SetInt is needed, so a failed flush has to leave the change
        // pending.
        File.Delete(inner);
        store.Flush();
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(inner).Select(Path.GetFileName));
        Assert.Equal(1, new FileSettingsStore(inner).GetInt("a"));
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        var nested = Path.Combine(folder.Path, "a", "b", "upright");
        var store = new FileSettingsStore(nested);
        // The folder exists as soon as the store is constructed, before any flush.
        Assert.True(Directory.Exists(nested));
        store.SetInt("x", 1);
        store.Flush();
        Assert.Equal(1, new FileSettingsStore(nested).GetInt("x"));
    }

    [Fact]
    public void A_temp_file_left_by_a_cut_off_flush_is_removed_and_the_real_file_kept()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        // Half a document, as left when writing stops midway. Opening must delete it and take the
        // values from the settings file beside it.
        File.WriteAllText(SettingsPath + ".tmp", "{\"int\":{\"a\":");

        var again = Open();
        Assert.Equal(1, again.GetInt("a"));
        Assert.Equal([FileSettingsStore.FileName], folder.Names());
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"int\":{\"a\":4}}")]);
        using var cap = Log.Capture();
        Assert.Equal(4, Open().GetInt("a"));
        Assert.Empty(cap.Entries);
    }

    /// <summary>
    /// None of these count as damage: sections may be missing or empty, an int may be -0, a float
    /// may have an exponent or be the text "NaN", and white space may surround the document.
    /// Nothing is logged and the file stays in place.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"int\":{}}")]
    [InlineData("{\"string\":{\"s\":\"x\"}}")]
    [InlineData("  {\"int\":{\"a\":-0},\"float\":{\"f\":1e-3,\"n\":\"NaN\"}}\n")]
    public void Partial_but_well_formed_files_are_read(string text)
    {
        File.WriteAllText(SettingsPath, text);
        using var cap = Log.Capture();
        Open();
        Assert.Empty(cap.Entries);
        Assert.Equal([FileSettingsStore.FileName], folder.Names());
    }

    /// <summary>
    /// Pairs a label with raw bytes, because invalid UTF-8 cannot be expressed as a string. Several
    /// cases are well-formed JSON that still breaks the store's rules, such as an unknown section
    /// or a wrong value type. 2147483648 is one more than int.MaxValue, and 1e39 exceeds the
    /// largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("this is not json") },
        { "truncated", Encoding.UTF8.GetBytes("{\"int\":{\"PlayCount\":3},\"string\":{\"GameData_save_v001\":\"{\\\"Gems\\\"") },
        { "array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "int section not an object", Encoding.UTF8.GetBytes("{\"int\":\"x\"}") },
        { "invalid UTF-8 in a value", [.. Encoding.UTF8.GetBytes("{\"string\":{\"s\":\""), 0xFF, 0xFE, 0xC3, .. Encoding.UTF8.GetBytes("\"}}")] },
        { "invalid UTF-8 in a key", [.. Encoding.UTF8.GetBytes("{\"int\":{\""), 0xC0, 0xAF, .. Encoding.UTF8.GetBytes("\":1}}")] },
        { "empty file", [] },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "a string", Encoding.UTF8.GetBytes("\"settings\"") },
        { "int with a fraction", Encoding.UTF8.GetBytes("{\"int\":{\"a\":1.5}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"int\":{\"a\":2147483648}}") },
        { "int as text", Encoding.UTF8.GetBytes("{\"int\":{\"a\":\"1\"}}") },
        { "float out of range", Encoding.UTF8.GetBytes("{\"float\":{\"a\":1e39}}") },
        { "float as unknown text", Encoding.UTF8.GetBytes("{\"float\":{\"a\":\"fast\"}}") },
        { "string as number", Encoding.UTF8.GetBytes("{\"string\":{\"a\":1}}") },
        { "string as null", Encoding.UTF8.GetBytes("{\"string\":{\"a\":null}}") },
        { "unknown section", Encoding.UTF8.GetBytes("{\"bool\":{\"a\":true}}") },
        { "duplicate key", Encoding.UTF8.GetBytes("{\"int\":{\"a\":1,\"a\":2}}") },
        { "duplicate section", Encoding.UTF8.GetBytes("{\"int\":{},\"int\":{}}") },
        { "trailing comma", Encoding.UTF8.GetBytes("{\"int\":{\"a\":1,}}") },
        { "comment", Encoding.UTF8.GetBytes("{/* c */\"int\":{}}") },
        { "two documents", Encoding.UTF8.GetBytes("{}{}") },
        { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 500) + new string(']', 500)) },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string damage, byte[] bytes)
    {
        File.WriteAllBytes(SettingsPath, bytes);
        var aside = SettingsPath + ".unreadable-20240506101112345";

        using var cap = Log.Capture();
        var store = Open();

        Assert.Equal(aside, store.KeptAsidePath);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The label serves only as the failure message, to tell which case broke.
        Assert.False(File.Exists(SettingsPath), damage);
        var line = Assert.Single(cap.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(aside, line.Text);
        // Reading is all or nothing. The truncated case holds a complete PlayCount before the cut,
        // and the duplicate key case a valid first "a", yet neither may survive.
        Assert.False(store.HasKey("a"));
        Assert.False(store.HasKey("PlayCount"));
        Assert.False(store.HasKey("s"));

        // The next flush writes a new file and leaves the kept one as it was.
        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Fact]
    public void A_kept_aside_file_is_never_overwritten_a_counter_is_added()
    {
        // The fixed clock gives all three files the same stamp, so the second and third must take
        // -1 and -2. Each Open moves the file away, which frees the path for the next write.
        var stem = SettingsPath + ".unreadable-20240506101112345";
        File.WriteAllText(SettingsPath, "first");
        Open();
        File.WriteAllText(SettingsPath, "second");
        Open();
        File.WriteAllText(SettingsPath, "third");
        var third = Open();

        Assert.Equal("first", File.ReadAllText(stem));
        Assert.Equal("second", File.ReadAllText(stem + "-1"));
        Assert.Equal("third", File.ReadAllText(stem + "-2"));
        Assert.Equal(stem + "-2", third.KeptAsidePath);
    }

    [Theory]
    [InlineData("folder", "not a regular file (a folder)")]
    [InlineData("fifo", "not a regular file (a FIFO)")]
    [InlineData("link to /dev/zero", "not a regular file (a character device)")]
    [InlineData("too large", "larger than 16 MiB")]
    public void What_is_not_a_small_regular_file_is_moved_aside_unread(string kind, string reason)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(SettingsPath); break;
            // Opening a FIFO for reading normally waits for a writer, so a store that tried to
            // read this one would hang the test.
            case "fifo": Assert.Equal(0, Mkfifo(SettingsPath)); break;
            // Reading this device never reaches an end, so the store must judge the link's target
            // by its kind before reading.
            case "link to /dev/zero": File.CreateSymbolicLink(SettingsPath, "/dev/zero"); break;
            default:
                // Sparse: refused by its size before a byte is read.
                using (var f = File.Create(SettingsPath)) f.SetLength(FileSettingsStore.MaxFileBytes + 1);
                break;
        }
        using var cap = Log.Capture();
        var store = Open();

        Assert.Equal(SettingsPath + ".unreadable-20240506101112345", store.KeptAsidePath);
        // Path.Exists also accepts folders and special files, where File.Exists would say no to a
        // folder.
        Assert.True(Path.Exists(store.KeptAsidePath));
        Assert.Contains($"({reason})", Assert.Single(cap.Entries).Text);
        // The link itself is moved, still pointing at its target, and not a copy of what it leads
        // to.
        if (kind == "link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(store.KeptAsidePath).LinkTarget);
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("a"));
    }

    /// <summary>
    /// The default mode is octal 600: read and write for the owner only. A result of 0 means
    /// success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode = 0x180);

    [Fact]
    public void Default_directory_follows_xdg_data_home()
    {
        var sep = Path.DirectorySeparatorChar;
        Assert.Equal($"/data{sep}upright{sep}", FileSettingsStore.DefaultDirectory("/data", "/home/p"));
        // A data home that is null, empty or relative is ignored, and the path under the user's
        // home is used instead. The result ends in a separator either way.
        Assert.Equal($"/home/p{sep}.local{sep}share{sep}upright{sep}", FileSettingsStore.DefaultDirectory(null, "/home/p"));
        Assert.Equal($"/home/p{sep}.local{sep}share{sep}upright{sep}", FileSettingsStore.DefaultDirectory("", "/home/p"));
        Assert.Equal($"/home/p{sep}.local{sep}share{sep}upright{sep}", FileSettingsStore.DefaultDirectory("relative/dir", "/home/p"));
        // Without arguments the start of the path depends on the machine, so only its end is
        // checked.
        Assert.EndsWith($"upright{sep}", FileSettingsStore.DefaultDirectory());
    }

    [Fact]
    public void Directory_fsync_works_here()
    {
        // Elsewhere the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(DirectorySync.Fsync(folder.Path));
        // A path that does not exist is reported as false and not by an exception.
        Assert.False(DirectorySync.Fsync(folder.File("missing")));
    }
}
