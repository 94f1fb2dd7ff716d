using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Upright.Engine.UI;

/// <summary>One picture of a pack: grey and alpha bytes, two a pixel, rows top to bottom, followed by each smaller
/// mipmap level down to 1×1 when it has levels; <see cref="Extra"/> is what the pack's tool stored beside it.</summary>
public sealed record PackedImage(string Key, int Width, int Height, int Levels, byte[] Pixels, byte[] Extra)
{
    public const int BytesPerPixel = 2;

    /// <summary>Bytes of a mipmap chain of this many levels, each level half the one above (at least 1 pixel).</summary>
    public static int ChainSize(int width, int height, int levels)
    {
        var size = 0;
        for (var i = 0; i < levels; i++)
        {
            size += width * height * BytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return size;
    }

    /// <summary>Levels of a full chain down to 1×1.</summary>
    public static int FullChain(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Adds the smaller levels to a grey-alpha picture: each pixel the mean of the 2×2 above it, grey
    /// weighted by alpha so that clear pixels do not darken the edges.</summary>
    public static byte[] WithMipmaps(byte[] level0, int width, int height)
    {
        var levels = FullChain(width, height);
        var chain = new byte[ChainSize(width, height, levels)];
        level0.CopyTo(chain, 0);
        int from = 0, to = width * height * BytesPerPixel, w = width, h = height;
        for (var l = 1; l < levels; l++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            for (var x = 0; x < nw; x++)
            {
                int grey = 0, alpha = 0;
                for (var dy = 0; dy < 2; dy++)
                for (var dx = 0; dx < 2; dx++)
                {
                    var sx = Math.Min(w - 1, 2 * x + dx);
                    var sy = Math.Min(h - 1, 2 * y + dy);
                    var i = from + (sy * w + sx) * BytesPerPixel;
                    grey += chain[i] * chain[i + 1];
                    alpha += chain[i + 1];
                }
                var o = to + (y * nw + x) * BytesPerPixel;
                chain[o] = (byte)(alpha == 0 ? 255 : (grey + alpha / 2) / alpha);
                chain[o + 1] = (byte)((alpha + 2) / 4);
            }
            from = to;
            to += nw * nh * BytesPerPixel;
            (w, h) = (nw, nh);
        }
        return chain;
    }
}

/// <summary>
/// Pictures made ahead of time by a tool of ours (drawn shapes, font atlases), read back without drawing
/// anything. A file holds an index, then each picture's bytes compressed on their own so that one can be
/// read without the others, each with a checksum: a damaged file is refused with a message that says where.
/// </summary>
public sealed class ImagePack
{
    private static readonly byte[] magic = "UPIMGPK1"u8.ToArray();

    private sealed record Entry(string Key, int Width, int Height, int Levels, int ExtraLength, int Offset, int Length, ulong Hash);

    private readonly string name;
    // The whole file when it was given in memory; otherwise the file is read a picture at a time.
    private readonly byte[]? file;
    private readonly string? path;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private ImagePack(string name, byte[]? file, string? path)
    {
        this.name = name;
        this.file = file;
        this.path = path;
    }

    public IEnumerable<string> Keys => entries.Keys;

    public int Count => entries.Count;

    public bool Contains(string key) => entries.ContainsKey(key);

    /// <exception cref="FormatException">The index is damaged: the message names the file and the place.</exception>
    public static ImagePack Read(string name, byte[] file)
    {
        var pack = new ImagePack(name, file, null);
        pack.Index(file, file.Length);
        return pack;
    }

    /// <summary>A pack on disk: only its index is read now, each picture when it is asked for.</summary>
    /// <exception cref="FormatException">The index is damaged.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static ImagePack Open(string name, string path)
    {
        var pack = new ImagePack(name, null, path);
        using var handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        // The index is a few kilobytes at the head; a head too short for it is read again whole.
        var head = new byte[(int)Math.Min(length, 64 * 1024)];
        RandomAccess.Read(handle, head, 0);
        try { pack.Index(head, length); }
        catch (FormatException) when (head.Length < length)
        {
            head = new byte[length];
            RandomAccess.Read(handle, head, 0);
            pack.entries.Clear();
            pack.Index(head, length);
        }
        return pack;
    }

    private void Index(byte[] head, long fileLength)
    {
        var r = new Reader(head, name);
        if (head.Length < magic.Length || !head.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new FormatException($"image pack '{name}': not an image pack of this version (it should start with \"UPIMGPK1\")");
        r.Skip(magic.Length);
        var count = r.Int32("the number of pictures");
        if (count < 0 || count > 100_000) throw new FormatException($"image pack '{name}': {count} pictures is not a number it holds");
        var index = new List<(string, int, int, int, int, int, ulong)>(count);
        for (var i = 0; i < count; i++)
        {
            var key = r.Text($"the name of picture {i + 1}");
            var w = r.UInt16($"the width of '{key}'");
            var h = r.UInt16($"the height of '{key}'");
            var levels = r.Byte($"the levels of '{key}'");
            if (w == 0 || h == 0 || levels == 0 || levels > PackedImage.FullChain(w, h))
                throw new FormatException($"image pack '{name}': picture '{key}' is {w}×{h} with {levels} levels, which cannot be");
            var extra = r.Int32($"the extra length of '{key}'");
            var length = r.Int32($"the stored length of '{key}'");
            var hash = r.UInt64($"the checksum of '{key}'");
            if (extra < 0 || length < 0) throw new FormatException($"image pack '{name}': picture '{key}' has a negative length");
            index.Add((key, w, h, levels, extra, length, hash));
        }
        long offset = r.Position;
        foreach (var (key, w, h, levels, extra, length, hash) in index)
        {
            if (length > fileLength - offset)
                throw new FormatException($"image pack '{name}': the file ends inside picture '{key}' (cut short?)");
            if (!entries.TryAdd(key, new Entry(key, w, h, levels, extra, (int)offset, length, hash)))
                throw new FormatException($"image pack '{name}': picture '{key}' is there twice");
            offset += length;
        }
        if (offset != fileLength) throw new FormatException($"image pack '{name}': {fileLength - offset} bytes after the last picture");
    }

    /// <summary>The picture stored under a key, or null when the pack has none.</summary>
    /// <exception cref="FormatException">The picture's bytes are damaged.</exception>
    public PackedImage? Get(string key) => Get(key, null);

    /// <summary>With a pool, the pixels are read into an array rented from it, which may be longer than the
    /// picture: give it back once the picture is uploaded (a large atlas then costs its bytes only once).</summary>
    /// <exception cref="FormatException">The picture's bytes are damaged.</exception>
    public PackedImage? Get(string key, ArrayPool<byte>? pool)
    {
        if (!entries.TryGetValue(key, out var e)) return null;
        var pixelLength = PackedImage.ChainSize(e.Width, e.Height, e.Levels);
        var data = pool?.Rent(pixelLength) ?? new byte[pixelLength];
        byte[] extraBytes;
        try { extraBytes = Inflate(e, data.AsSpan(0, pixelLength)); }
        catch (FormatException)
        {
            pool?.Return(data);
            throw;
        }
        return new PackedImage(key, e.Width, e.Height, e.Levels, data, extraBytes);
    }

    /// <summary>A picture's size and levels, without reading it; null when the pack has none of that key.</summary>
    public PackedImage? Describe(string key) =>
        entries.TryGetValue(key, out var e) ? new PackedImage(key, e.Width, e.Height, e.Levels, [], []) : null;

    /// <summary>Reads a picture's pixels into memory the caller holds (<see cref="PackedImage.ChainSize"/> bytes
    /// of it, as <see cref="Describe"/> gives); returns what the tool stored beside them. Safe beside other reads.</summary>
    /// <exception cref="KeyNotFoundException">The pack has no picture of that key.</exception>
    /// <exception cref="FormatException">The picture's bytes are damaged.</exception>
    public byte[] ReadInto(string key, Span<byte> pixels)
    {
        var e = entries[key];
        var pixelLength = PackedImage.ChainSize(e.Width, e.Height, e.Levels);
        if (pixels.Length < pixelLength) throw new ArgumentException($"picture '{key}' needs {pixelLength} bytes", nameof(pixels));
        return Inflate(e, pixels[..pixelLength]);
    }

    // The pixels into their place and the extra bytes after them, checked against the stored checksum.
    private byte[] Inflate(Entry e, Span<byte> pixels)
    {
        var extra = new byte[e.ExtraLength];
        var expected = pixels.Length + extra.Length;
        try
        {
            using var z = new ZLibStream(Stored(e), CompressionMode.Decompress);
            var read = Fill(z, pixels) + Fill(z, extra);
            if (read != expected || z.ReadByte() != -1)
                throw new FormatException($"image pack '{name}': picture '{e.Key}' does not hold the {expected} bytes its index gives");
        }
        catch (InvalidDataException x)
        {
            throw new FormatException($"image pack '{name}': picture '{e.Key}' is damaged ({x.Message})", x);
        }
        if (Fnv(extra, Fnv(pixels)) != e.Hash)
            throw new FormatException($"image pack '{name}': picture '{e.Key}' is damaged (its checksum does not match)");
        return extra;
    }

    private static int Fill(Stream z, Span<byte> into)
    {
        var read = 0;
        while (read < into.Length)
        {
            var n = z.Read(into[read..]);
            if (n == 0) break;
            read += n;
        }
        return read;
    }

    private MemoryStream Stored(Entry e)
    {
        if (file != null) return new MemoryStream(file, e.Offset, e.Length, writable: false);
        var bytes = new byte[e.Length];
        try
        {
            using var handle = File.OpenHandle(path!);
            if (RandomAccess.Read(handle, bytes, e.Offset) != e.Length) throw new InvalidDataException("the file is shorter than its index says");
        }
        catch (IOException x) { throw new FormatException($"image pack '{name}': picture '{e.Key}' cannot be read ({x.Message})", x); }
        return new MemoryStream(bytes, writable: false);
    }

    /// <summary>The bytes of a pack; the same pictures in the same order give the same bytes.</summary>
    public static byte[] Write(IEnumerable<PackedImage> images)
    {
        var list = images.ToList();
        var head = new MemoryStream();
        var body = new MemoryStream();
        head.Write(magic);
        WriteInt(head, list.Count);
        Span<byte> b = stackalloc byte[8];
        foreach (var image in list)
        {
            if (image.Width is < 1 or > ushort.MaxValue || image.Height is < 1 or > ushort.MaxValue || image.Levels is < 1 or > 255
                || image.Pixels.Length != PackedImage.ChainSize(image.Width, image.Height, image.Levels))
                throw new ArgumentException($"picture '{image.Key}': its size, levels and bytes do not agree");
            var data = image.Pixels.Concat(image.Extra).ToArray();
            var packed = new MemoryStream();
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
            var key = Encoding.UTF8.GetBytes(image.Key);
            BinaryPrimitives.WriteUInt16LittleEndian(b, checked((ushort)key.Length));
            head.Write(b[..2]);
            head.Write(key);
            BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)image.Width);
            head.Write(b[..2]);
            BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)image.Height);
            head.Write(b[..2]);
            head.WriteByte((byte)image.Levels);
            WriteInt(head, image.Extra.Length);
            WriteInt(head, (int)packed.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(b, Fnv(data));
            head.Write(b);
            packed.Position = 0;
            packed.CopyTo(body);
        }
        body.Position = 0;
        body.CopyTo(head);
        return head.ToArray();
    }

    private static void WriteInt(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    // FNV-1a, 64 bits: enough to tell a damaged picture from a sound one. Bytes in two pieces: the second goes on from the first.
    private static ulong Fnv(ReadOnlySpan<byte> data, ulong h = 14695981039346656037UL)
    {
        foreach (var b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    private ref struct Reader(byte[] data, string name)
    {
        public int Position { get; private set; }

        public void Skip(int n) => Position += n;

        private ReadOnlySpan<byte> Take(int n, string what)
        {
            if (n > data.Length - Position) throw new FormatException($"image pack '{name}': the file ends inside {what} (cut short?)");
            var span = data.AsSpan(Position, n);
            Position += n;
            return span;
        }

        public byte Byte(string what) => Take(1, what)[0];
        public int UInt16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));
        public int Int32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));
        public ulong UInt64(string what) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, what));

        public string Text(string what)
        {
            var n = UInt16(what);
            try { return new UTF8Encoding(false, true).GetString(Take(n, what)); }
            catch (DecoderFallbackException) { throw new FormatException($"image pack '{name}': {what} is not UTF-8"); }
        }
    }
}

/// <summary>A pack read from the resources once: absent is fine (pictures are then made at run time), a damaged
/// index is said once, as an error that names the file.</summary>
public sealed class ImagePackFile
{
    public static ImagePackFile None { get; } = new(null);

    private ImagePackFile(ImagePack? pack) => Pack = pack;

    public ImagePack? Pack { get; }

    public static ImagePackFile? Open(IResources resources, string path)
    {
        try
        {
            if (resources.FullPath(path) is { } full) return new ImagePackFile(ImagePack.Open(path, full));
            var bytes = resources.LoadBytes(path);
            return bytes == null ? null : new ImagePackFile(ImagePack.Read(path, bytes));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{e.Message}; its pictures are made at run time instead");
            return None;
        }
    }

    /// <summary>A pack at a path on disk, found by other means than the resources (a font's atlas beside it).</summary>
    public static ImagePackFile OpenFile(string name, string fullPath)
    {
        try { return new ImagePackFile(ImagePack.Open(name, fullPath)); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{e.Message}; its pictures are made at run time instead");
            return None;
        }
    }
}
