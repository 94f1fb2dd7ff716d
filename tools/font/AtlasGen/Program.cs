/*
 * Turns each .otf or .ttf font in the resources into one packed file of glyph pictures, one
 * picture per baked size. Main finds the repository, loads the fonts in turn and hands each to
 * Bake, which has raylib rasterise and pack the glyphs and returns the file's bytes. Main then
 * writes those bytes or, with --check, only compares them with the file on disk. The exit code is
 * 0 on success, 1 when a check finds a difference and 2 for an unknown argument.
 */
using System.Globalization;
using Raylib_cs;
using Upright.Engine.Resources;
using Upright.Engine.UI;
using Font = Upright.Engine.UI.Font;

namespace Upright.AtlasGen;

/// <summary>
/// Bakes the glyph atlases of every font under src/Game/Resources/fonts/ ("NAME.atlas" beside "NAME.otf"): each
/// font's characters rasterised by raylib at every size of <see cref="FontAtlas.BakedSizes"/>, so the game uploads
/// them instead of rasterising hundreds of glyphs at start-up. Needs no window.
///   dotnet run --project tools/font/AtlasGen [-- --check]
/// </summary>
public static unsafe class Program
{
    // raylib's own padding around glyphs, so that filtered edges do not bleed into a neighbour.
    private const int Padding = 4;

    public static int Main(string[] args)
    {
        var check = args.Contains("--check");
        if (args.Any(a => a != "--check"))
        {
            Console.Error.WriteLine("usage: AtlasGen [--check]");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var resources = new FolderResources(Path.Combine(FindRepo(), "src/Game/Resources"));
        // Stays 0 unless a check fails; the loop carries on after a mismatch, so one run reports
        // all stale atlases.
        var status = 0;
        foreach (var fontPath in resources.List("fonts").Where(p => p.EndsWith(".otf", StringComparison.Ordinal) || p.EndsWith(".ttf", StringComparison.Ordinal)))
        {
            // An unreadable font ends the run with an exception, but atlases already written for
            // earlier fonts stay on disk.
            var font = Font.Load(resources, fontPath) ?? throw new InvalidOperationException($"{fontPath}: cannot read it");
            var bytes = Bake(font);
            var atlasPath = Font.AtlasPathOf(fontPath);
            var output = Path.Combine(resources.Root, atlasPath);
            if (check)
            {
                // A missing file counts as stale, and so does a single differing byte, so the
                // check relies on Bake giving the same bytes for the same font.
                if (File.Exists(output) && File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes))
                    Console.WriteLine($"AtlasGen: {atlasPath} is up to date");
                else
                {
                    Console.Error.WriteLine($"AtlasGen: {atlasPath} is not what the tool bakes now: run tools/font/build-font.sh (or dotnet run --project tools/font/AtlasGen) and commit it");
                    status = 1;
                }
                continue;
            }
            File.WriteAllBytes(output, bytes);
            Console.WriteLine($"AtlasGen: wrote {atlasPath}, {bytes.Length / 1024} KiB");
        }
        return status;
    }

    /// <summary>
    /// The order of codepoints ties everything together: glyphs[i], recs[i] and table[i] all
    /// describe codepoints[i]. The font must have a fullPath, since raylib is given the raw file.
    /// </summary>
    public static byte[] Bake(Font font)
    {
        var file = File.ReadAllBytes(font.fullPath!);
        var codepoints = font.AtlasCodepoints();
        var pictures = new List<PackedImage>();
        foreach (var size in FontAtlas.BakedSizes)
        {
            GlyphInfo* glyphs;
            // Pinned only for this call; the glyphs come back in native memory, which the outer
            // finally releases.
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidOperationException($"{font.path}: raylib could not rasterise it at {size} px");
            try
            {
                Rectangle* recs = null;
                // Skyline packing, then the picture cut to what the glyphs fill: raylib sizes it to a power of two.
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 1);
                try
                {
                    // The copy below counts PackedImage.BytesPerPixel bytes for each pixel, so the
                    // layout has to be settled first.
                    if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
                    int usedW = 0, usedH = 0;
                    for (var i = 0; i < codepoints.Length; i++)
                    {
                        // Finds the furthest right and bottom edges plus padding: a glyph at X
                        // 100, 20 wide, needs 124 columns.
                        usedW = Math.Max(usedW, (int)(recs[i].X + recs[i].Width) + Padding);
                        usedH = Math.Max(usedH, (int)(recs[i].Y + recs[i].Height) + Padding);
                    }
                    // Cropping from (0, 0) leaves the glyph rectangles valid, and the Min keeps
                    // the crop inside the picture when the added padding would pass its edge.
                    Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, Math.Min(usedW, atlas.Width), Math.Min(usedH, atlas.Height)));
                    // Copies the pixels into a managed array, because the native image is freed
                    // before the pictures are packed.
                    var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * PackedImage.BytesPerPixel).ToArray();
                    var table = new AtlasGlyph[codepoints.Length];
                    for (var i = 0; i < codepoints.Length; i++)
                    {
                        var g = glyphs[i];
                        var r = recs[i];
                        table[i] = new AtlasGlyph(g.Value, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY, g.AdvanceX);
                    }
                    var extra = new FontAtlas(size, Padding, table).Encode();
                    pictures.Add(new PackedImage(size.ToString(CultureInfo.InvariantCulture), atlas.Width, atlas.Height, 1, pixels, extra));
                }
                finally
                {
                    // ImageCrop and ImageFormat update atlas in place, so this frees the current
                    // pixels.
                    Raylib.UnloadImage(atlas);
                    Raylib.MemFree(recs);
                }
            }
            finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        }
        return ImagePack.Write(pictures);
    }

    /// <summary>
    /// Walks up from the working directory first, then from the tool's own folder; the nearest
    /// parent holding the solution file wins.
    /// </summary>
    private static string FindRepo()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Upright.sln"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository (Upright.sln)");
    }
}
