using System.Globalization;
using System.Runtime.InteropServices;

namespace Upright.Engine.Storage;

/// <summary>
/// The settings store kept in one file, <c>settings.json</c>, in a folder of the player's.
/// Flush replaces the file atomically and durably; a file that cannot be read is kept aside under a
/// new name and never overwritten or deleted.
/// </summary>
public sealed class FileSettingsStore : SettingsStoreBase
{
    public const string FileName = "settings.json";

    /// <summary>A larger file is not read (it is kept aside like a damaged one): ours are a few kilobytes.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;
    private const string TempSuffix = ".tmp";
    private const string UnreadableInfix = ".unreadable-";

    /// <summary>The folder that holds the file (full path).</summary>
    public string DirectoryPath { get; }

    /// <summary>The settings file (full path).</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at start-up was moved, if one was.</summary>
    public string? KeptAsidePath { get; private set; }

    // Set when an unreadable file could not be moved aside: writing would overwrite it.
    private bool writeBlocked;
    private bool blockReported;
    private bool failureReported;

    private readonly Func<DateTime> clock;

    public FileSettingsStore(string directory) : this(directory, () => DateTime.Now) { }

    /// <param name="clock">Local time for the names of kept-aside files.</param>
    internal FileSettingsStore(string directory, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        this.clock = clock;
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, FileName);
        Directory.CreateDirectory(DirectoryPath);
        // A temp file is only left by a flush that was cut off; the real file is still whole.
        TryDelete(FilePath + TempSuffix);
        Load();
        ProbeWritable();
    }

    /// <summary>Why changes cannot be saved right now (a read-only or full folder), or null while they can.</summary>
    public override string? SaveProblem
    {
        get { lock (Gate) return saveProblem; }
    }

    /// <summary>True when changes are still only in memory after the last flush.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (Gate) return Dirty; }
    }

    private string? saveProblem;

    // Found at start, the player can be told before any progress is made that it would be lost.
    private void ProbeWritable()
    {
        if (writeBlocked)
        {
            saveProblem = $"{FilePath} could not be read nor moved aside, and it is not overwritten";
            return;
        }
        var temp = FilePath + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveProblem = $"cannot write in {DirectoryPath}: {e.Message}";
        }
        TryDelete(temp);
    }

    /// <summary><c>$XDG_DATA_HOME/upright/</c>, or <c>~/.local/share/upright/</c> when that is unset.</summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                         Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDirectory(string? xdgDataHome, string home)
    {
        // The XDG rules say a relative value is invalid and is to be ignored.
        var root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "upright") + Path.DirectorySeparatorChar;
    }

    public override void Flush()
    {
        lock (Gate)
        {
            if (!Dirty) return;
            if (writeBlocked)
            {
                if (!blockReported)
                    Log.Error($"Settings are not saved: {FilePath} could not be read nor moved aside, and it is not overwritten.");
                blockReported = true;
                return;
            }

            var bytes = SettingsFileFormat.Write(Tables);
            var temp = FilePath + TempSuffix;
            try
            {
                Directory.CreateDirectory(DirectoryPath);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, FilePath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                // Still dirty: the next flush tries again. One line per run of failures, not per flush.
                if (!failureReported) Log.Error($"Could not save settings to {FilePath}: {e.Message}");
                failureReported = true;
                saveProblem = $"could not save to {FilePath}: {e.Message}";
                return;
            }
            Dirty = false;
            failureReported = false;
            saveProblem = null;
            // The rename is durable only once the folder's entry is on disk too.
            DirectorySync.Fsync(DirectoryPath);
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            KeepAside(e.Message);
            return;
        }

        try
        {
            Tables = SettingsFileFormat.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            Tables = new SettingsTables();
            KeepAside(e.Message);
        }
    }

    private void KeepAside(string reason)
    {
        var stamp = clock().ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        Exception? failure = null;
        for (var n = 0; n < 1000; n++)
        {
            var target = FilePath + UnreadableInfix + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                // Without overwrite the move fails rather than replace a file that appeared meanwhile.
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
                else File.Move(FilePath, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
                break;
            }
            KeptAsidePath = target;
            DirectorySync.Fsync(DirectoryPath);
            Log.Warning($"Settings file {FilePath} could not be read ({reason}); it was moved to {target} and the settings start empty.");
            return;
        }

        writeBlocked = true;
        Log.Error($"Settings file {FilePath} could not be read ({reason}) nor moved aside ({failure?.Message ?? "no free name"}); " +
                  "the settings start empty and will not be saved over it.");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>fsync of a folder, so that a rename in it survives a power cut. Best effort.</summary>
internal static class DirectorySync
{
    private const int ORdOnly = 0;

    public static bool Fsync(string directory)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            var fd = open(directory, ORdOnly | ODirectory());
            if (fd < 0) return false;
            try { return fsync(fd) == 0; }
            finally { _ = close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }

    // O_DIRECTORY differs between systems and processors; 0 (no check) is safe where unknown.
    private static int ODirectory()
    {
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()) return 0x100000;
        if (OperatingSystem.IsLinux())
        {
            return RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 or Architecture.X86 => 0x10000,
                Architecture.Arm64 or Architecture.Arm => 0x4000,
                _ => 0,
            };
        }
        return 0;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int close(int fd);
}
