using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Upright.Engine.Desktop;

/// <summary>
/// One picture of a pack read into memory of its own, outside the collector's heap, and given back to the system
/// as soon as it is uploaded: pictures read ahead of their upload, side by side, do not stay in the process's
/// memory after it. A picture white throughout keeps its alpha alone (half the bytes).
/// </summary>
internal sealed unsafe class NativePicture : IDisposable
{
    private byte* pixels;
    private nuint mapped;

    private NativePicture(PackedImage info, byte* pixels, nuint mapped)
    {
        Info = info;
        this.pixels = pixels;
        this.mapped = mapped;
    }

    /// <summary>Key, size, levels and the extra bytes; its pixels are here, not in it.</summary>
    public PackedImage Info { get; }

    public bool AlphaOnly { get; private set; }

    /// <summary>The pack's picture, or null when it has none of that key.</summary>
    /// <exception cref="FormatException">The picture is damaged.</exception>
    public static NativePicture? Read(ImagePack pack, string key, bool keepGrey = false)
    {
        if (pack.Describe(key) is not { } shape) return null;
        var length = PackedImage.ChainSize(shape.Width, shape.Height, shape.Levels);
        var memory = Allocate((nuint)length, out var mapped);
        byte[] extra;
        try { extra = pack.ReadInto(key, new Span<byte>(memory, length)); }
        catch
        {
            Free(memory, mapped);
            throw;
        }
        var picture = new NativePicture(shape with { Extra = extra }, memory, mapped);
        if (!keepGrey && GlDirect.CanSwizzle && AllWhite(new ReadOnlySpan<byte>(memory, length)))
        {
            // Each alpha moves to half its place: reading runs ahead of writing.
            var n = length / PackedImage.BytesPerPixel;
            for (var i = 0; i < n; i++) memory[i] = memory[2 * i + 1];
            picture.AlphaOnly = true;
            picture.ReleaseAfter((nuint)n);
        }
        return picture;
    }

    /// <summary>Uploads it with the levels it has; null when the driver refuses it.</summary>
    public Texture2D? Upload()
    {
        if (pixels == null) throw new ObjectDisposedException(nameof(NativePicture));
        var format = AlphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
        var rl = new RlImage { Data = pixels, Width = Info.Width, Height = Info.Height, Mipmaps = Info.Levels, Format = format };
        var t = Raylib.LoadTextureFromImage(rl);
        if (!Raylib.IsTextureValid(t)) return null;
        if (AlphaOnly) GlDirect.WhiteWithAlpha(t.Id);
        return t;
    }

    // Grey and alpha alternate: every grey byte 255.
    private static bool AllWhite(ReadOnlySpan<byte> greyAlpha)
    {
        var pairs = MemoryMarshal.Cast<byte, ushort>(greyAlpha);
        var i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var mask = new System.Numerics.Vector<ushort>(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            for (; i + System.Numerics.Vector<ushort>.Count <= pairs.Length; i += System.Numerics.Vector<ushort>.Count)
                if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<ushort>(pairs[i..]) & mask, mask)) return false;
        }
        for (; i < pairs.Length; i++)
            if (greyAlpha[2 * i] != 255) return false;
        return true;
    }

    public void Dispose()
    {
        if (pixels == null) return;
        Free(pixels, mapped);
        pixels = null;
    }

    private static void Free(byte* memory, nuint mapped)
    {
        if (mapped > 0) munmap(memory, mapped);
        else NativeMemory.Free(memory);
    }

    // On Linux the pages are the process's own mapping, so that giving them back is certain (the C library's
    // allocator may keep freed blocks); elsewhere the C library's heap.
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20, MadvDontNeed = 4;
    private static readonly nuint PageSize = (nuint)Environment.SystemPageSize;

    private static byte* Allocate(nuint length, out nuint mapped)
    {
        if (OperatingSystem.IsLinux())
        {
            var size = Math.Max(PageSize, (length + PageSize - 1) / PageSize * PageSize);
            var p = mmap(null, size, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
            if (p != (void*)-1)
            {
                mapped = size;
                return (byte*)p;
            }
        }
        mapped = 0;
        return (byte*)NativeMemory.Alloc(Math.Max(length, 1));
    }

    // The whole pages past the bytes still used go back at once.
    private void ReleaseAfter(nuint used)
    {
        if (mapped == 0) return;
        var keep = Math.Max(PageSize, (used + PageSize - 1) / PageSize * PageSize);
        if (keep < mapped) madvise(pixels + keep, mapped - keep, MadvDontNeed);
    }

    [DllImport("libc", SetLastError = false)]
    private static extern void* mmap(void* address, nuint length, int protection, int flags, int fd, nint offset);

    [DllImport("libc", SetLastError = false)]
    private static extern int munmap(void* address, nuint length);

    [DllImport("libc", SetLastError = false)]
    private static extern int madvise(void* address, nuint length, int advice);
}
