using System.Numerics;
using System.Runtime.InteropServices;
using System.Buffers;
using System.Globalization;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Image = Upright.Engine.UI.Image;
using Transform = Upright.Engine.Core.Transform;
using Font = Upright.Engine.UI.Font;
using EngineFont = Upright.Engine.UI.Font;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Upright.Engine.Desktop;

/// <summary>A font loaded for drawing at one size: the atlas, and where each character's glyph sits in it.</summary>
internal sealed class LoadedFont
{
    private readonly Dictionary<int, int> index;
    private readonly HashSet<int> reported = [];
    private readonly string name;

    public LoadedFont(Texture2D texture, FontAtlas atlas, FontMetrics metrics, string name, RlFont? owner, bool ownsTexture)
    {
        Texture = texture;
        Atlas = atlas;
        Metrics = metrics;
        this.name = name;
        Owner = owner;
        OwnsTexture = ownsTexture;
        index = new Dictionary<int, int>(atlas.Glyphs.Length);
        for (var i = 0; i < atlas.Glyphs.Length; i++) index.TryAdd(atlas.Glyphs[i].Codepoint, i);
    }

    public Texture2D Texture { get; }
    public FontAtlas Atlas { get; }
    public FontMetrics Metrics { get; }

    /// <summary>The raylib font that holds the texture, when raylib rasterised it here.</summary>
    public RlFont? Owner { get; }
    public bool OwnsTexture { get; }

    /// <summary>A character's glyph; '?' (or the first glyph) for those the atlas lacks, said once each.</summary>
    public ref readonly AtlasGlyph GlyphOf(int codepoint)
    {
        if (!index.TryGetValue(codepoint, out var i))
        {
            if (reported.Add(codepoint))
                Log.Warning($"font '{name}' has no '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}): add it to the texts and rebuild the font (tools/font)");
            i = index.TryGetValue('?', out var q) ? q : 0;
        }
        return ref Atlas.Glyphs[i];
    }

    public static unsafe FontAtlas FromRaylib(RlFont font)
    {
        var glyphs = new AtlasGlyph[font.GlyphCount];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            glyphs[i] = new AtlasGlyph(g.Value, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY, g.AdvanceX);
        }
        return new FontAtlas(font.BaseSize, font.GlyphPadding, glyphs);
    }
}

/// <summary>
/// The canvas's GPU resources, made on first use and kept until the pass is disposed: sprite textures
/// (files and drawn shapes) and fonts, each font at the sizes the texts on screen need, so that text is drawn
/// from glyphs rasterised close to the pixels it covers (on a scaled display too).
/// </summary>
internal sealed unsafe class CanvasTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int Size), LoadedFont> fonts = new();
    private readonly Dictionary<string, ImagePackFile> atlasFiles = new(StringComparer.Ordinal);
    private readonly SortedSet<int> sizesLoaded = [];

    /// <summary>Every atlas size loaded, kept after the pass is disposed (for tests).</summary>
    public IReadOnlyCollection<int> FontSizesLoaded => sizesLoaded;
    private LoadedFont? fallback;
    private ImagePackFile? builtinPack;
    private OneBuffer scratch = new();

    public uint White => Rlgl.GetTextureIdDefault();

    /// <summary>The sprite's texture, or null when it cannot be had (logged once).</summary>
    public Texture2D? For(Scene scene, Sprite sprite)
    {
        if (textures.TryGetValue(sprite.texture, out var cached)) return cached;
        Texture2D? result;
        if (sprite.IsBuiltin && Packed(scene, sprite.texture) is { } packed) result = packed;
        else
        {
            result = sprite.IsBuiltin ? Builtin(sprite.texture) : FromFile(scene, sprite.texture);
            if (result is { } t)
            {
                Raylib.GenTextureMipmaps(&t);
                result = t;
            }
        }
        if (result is { } r)
        {
            Raylib.SetTextureFilter(r, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(r, TextureWrap.Clamp);
        }
        textures[sprite.texture] = result;
        return result;
    }

    // The shapes that content names come drawn, with their mipmaps, from the pack; others are drawn here.
    private Texture2D? Packed(Scene scene, string description)
    {
        if (builtinPack == null)
        {
            builtinPack = ImagePackFile.Open(scene.Resources, BuiltinSprites.PackPath) ?? ImagePackFile.None;
        }
        PackedImage? image;
        try { image = builtinPack.Pack?.Get(description, scratch); }
        catch (FormatException e)
        {
            Log.Error($"{e.Message}; the shape is drawn here instead (rerun tools/SpriteGen)");
            return null;
        }
        return image == null ? null : Upload(image);
    }

    /// <summary>
    /// Uploads a grey-alpha picture with the levels it has; null when the driver refuses it. One that is white
    /// throughout (text, most shapes) goes up as its alpha alone, read back as white: the same samples in half the
    /// memory. Its pixels are then rewritten in place.
    /// </summary>
    /// <param name="keepGrey">Upload the grey as well, white or not (to compare against).</param>
    internal static Texture2D? Upload(PackedImage image, bool keepGrey = false)
    {
        var size = PackedImage.ChainSize(image.Width, image.Height, image.Levels);
        var alphaOnly = !keepGrey && GlDirect.CanSwizzle && AllWhite(image.Pixels.AsSpan(0, size));
        if (alphaOnly)
        {
            // Each alpha moves to half its place: reading runs ahead of writing.
            var p = image.Pixels;
            for (int i = 0, n = size / PackedImage.BytesPerPixel; i < n; i++) p[i] = p[2 * i + 1];
        }
        fixed (byte* data = image.Pixels)
        {
            var format = alphaOnly ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            var rl = new RlImage { Data = data, Width = image.Width, Height = image.Height, Mipmaps = image.Levels, Format = format };
            var t = Raylib.LoadTextureFromImage(rl);
            if (!Raylib.IsTextureValid(t)) return null;
            if (alphaOnly) GlDirect.WhiteWithAlpha(t.Id);
            return t;
        }
    }

    // Grey and alpha alternate: every grey byte 255.
    private static bool AllWhite(ReadOnlySpan<byte> greyAlpha)
    {
        var pairs = MemoryMarshal.Cast<byte, ushort>(greyAlpha);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<ushort>(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
            for (; i + Vector<ushort>.Count <= pairs.Length; i += Vector<ushort>.Count)
                if (!Vector.EqualsAll(new Vector<ushort>(pairs[i..]) & mask, mask)) return false;
        }
        for (; i < pairs.Length; i++)
            if (greyAlpha[2 * i] != 255) return false;
        return true;
    }

    private static Texture2D? FromFile(Scene scene, string path)
    {
        var full = scene.Resources.FullPath(path);
        if (full == null)
        {
            Log.Error($"sprite texture '{path}': no such file in the resources");
            return null;
        }
        var t = Raylib.LoadTexture(full);
        if (Raylib.IsTextureValid(t)) return t;
        Log.Error($"sprite texture '{path}': could not be read as an image");
        return null;
    }

    private static Texture2D? Builtin(string description)
    {
        var pixels = BuiltinSprites.Render(description, out var w, out var h);
        fixed (byte* data = pixels)
        {
            var image = new RlImage { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            return Raylib.IsTextureValid(t) ? t : null;
        }
    }

    /// <summary>
    /// The font's atlas for text that covers this many pixels from ascent to descent: the baked size nearest above
    /// it, from the atlases the font tool made; rasterised here at that size when they are missing or damaged, and
    /// at the real size when the text is larger than every baked size.
    /// </summary>
    public LoadedFont For(EngineFont font, float pixels)
    {
        if (font.fullPath == null) return Fallback();
        var size = FontAtlas.SizeFor(pixels);
        // Past the baked sizes, steps of 32 pixels keep the number of atlases small.
        if (size == 0) size = Math.Min(MaxRasterSize, (int)MathF.Ceiling(pixels / 32f) * 32);
        if (fonts.TryGetValue((font.fullPath, size), out var cached)) return cached;
        var loaded = Baked(font, size) ?? Rasterised(font, size);
        fonts[(font.fullPath, size)] = loaded;
        sizesLoaded.Add(size);
        return loaded;
    }

    private const int MaxRasterSize = 512;

    private LoadedFont? Baked(EngineFont font, int size)
    {
        if (font.atlasPath == null) return null;
        if (!atlasFiles.TryGetValue(font.atlasPath, out var file))
        {
            file = ImagePackFile.OpenFile(Font.AtlasPathOf(font.path), font.atlasPath);
            atlasFiles[font.atlasPath] = file;
        }
        PackedImage? image = null;
        try
        {
            image = file.Pack?.Get(size.ToString(CultureInfo.InvariantCulture), scratch);
            if (image == null) return null;
            var atlas = FontAtlas.Decode(font.path, image);
            if (Upload(image) is not { } texture)
            {
                Log.Error($"font atlas of '{font.path}' at {size} px: the driver refused the texture; it is rasterised instead");
                return null;
            }
            // Drawn near the size it was made for: plain bilinear is sharp, and mipmaps would only cost.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new LoadedFont(texture, atlas, font.metrics, font.path, owner: null, ownsTexture: true);
        }
        catch (FormatException e)
        {
            Log.Error($"{e.Message}; the font is rasterised instead (rerun tools/font/build-font.sh)");
            return null;
        }
        finally
        {
            if (image != null) scratch.Return(image.Pixels);
        }
    }

    private LoadedFont Rasterised(EngineFont font, int size)
    {
        var codepoints = font.AtlasCodepoints();
        var rl = Raylib.LoadFontEx(font.fullPath!, size, codepoints, codepoints.Length);
        if (rl.GlyphCount == 0 || !Raylib.IsFontValid(rl))
        {
            Log.Error($"font '{font.path}': raylib could not load it; texts fall back to its own font");
            return Fallback();
        }
        Raylib.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);
        return new LoadedFont(rl.Texture, LoadedFont.FromRaylib(rl), font.metrics, font.path, rl, ownsTexture: false);
    }

    private LoadedFont Fallback()
    {
        if (fallback != null) return fallback;
        var rl = Raylib.GetFontDefault();
        // The library's own font is small and pixel-drawn; the estimate's proportions are close enough for it.
        return fallback = new LoadedFont(rl.Texture, LoadedFont.FromRaylib(rl), FontMetrics.Estimate, "raylib default", owner: null, ownsTexture: false);
    }

    /// <summary>One buffer for every picture read from a pack, grown to the largest: pictures are uploaded one at a
    /// time, and a pool would keep one of each size.</summary>
    private sealed class OneBuffer : ArrayPool<byte>
    {
        private byte[] buffer = [];

        public override byte[] Rent(int minimumLength) =>
            buffer.Length >= minimumLength ? buffer : buffer = GC.AllocateUninitializedArray<byte>(minimumLength);

        public override void Return(byte[] array, bool clearArray = false) { }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var f in fonts.Values.Distinct())
        {
            if (f.Owner is { } rl) Raylib.UnloadFont(rl);
            else if (f.OwnsTexture) Raylib.UnloadTexture(f.Texture);
        }
        fonts.Clear();
        atlasFiles.Clear();
        fallback = null;
        builtinPack = null;
        scratch = new();
    }
}
