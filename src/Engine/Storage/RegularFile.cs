using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Upright.Engine.Storage;

/// <summary>
/// Reads files the player hands us (a script, the settings file) only when they are regular files of a bounded
/// size: a FIFO would block the open forever, <c>/dev/zero</c> would fill the memory.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there (or a folder on the way is missing).</exception>
    /// <exception cref="InvalidDataException">Not a regular file, or larger than the cap; the message says which.</exception>
    /// <exception cref="IOException">It could not be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = Open(path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        // The size was checked at the open, but a file may grow while we read it.
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw TooLarge(maxBytes);
        }
        return buffer.ToArray();
    }

    /// <summary>"1 MiB", "16 MiB", or bytes when it is not a whole number of them.</summary>
    public static string Describe(long bytes) =>
        bytes % (1024 * 1024) == 0
            ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MiB"
            : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static InvalidDataException TooLarge(long maxBytes) => new($"larger than {Describe(maxBytes)}");

    private static SafeFileHandle Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        // Non-blocking, so that opening a FIFO with no writer returns at once instead of waiting for one.
        var fd = open(path, ORdOnly | ONonBlock | OCloExec);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Stat(fd) is { } st)
            {
                if ((st.Mode & SIfMt) != SIfReg) throw new InvalidDataException($"not a regular file ({KindOf(st.Mode)})");
                if (st.Size < 0) throw new InvalidDataException("not a regular file");
            }
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception ErrorFor(int errno, string path) => errno switch
    {
        ENoEnt or ENotDir => new FileNotFoundException($"no file at {path}", path),
        EAcces or EPerm => new UnauthorizedAccessException($"no permission to read {path}"),
        _ => new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static string KindOf(uint mode) => (mode & SIfMt) switch
    {
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "an unknown kind of file",
    };

    // struct stat differs between processors; st_mode and st_size are at these offsets on the two we run on.
    private static (uint Mode, long Size)? Stat(int fd)
    {
        var modeOffset = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
        if (modeOffset < 0) return null;
        var buffer = new byte[256];
        try
        {
            if (fstat(fd, buffer) != 0) throw new IOException($"cannot read what the file is: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return (BitConverter.ToUInt32(buffer, modeOffset), BitConverter.ToInt64(buffer, 48));
    }

    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const uint SIfMt = 0xF000;
    private const uint SIfReg = 0x8000;
    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EAcces = 13;
    private const int ENotDir = 20;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int fstat(int fd, byte[] buffer);
}
