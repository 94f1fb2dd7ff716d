using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Image = Upright.Engine.UI.Image;
using Transform = Upright.Engine.Core.Transform;
using Font = Upright.Engine.UI.Font;
using EngineFont = Upright.Engine.UI.Font;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Upright.Engine.Desktop;

/// <summary>A font loaded for drawing: the atlas, and where each character's glyph sits in it.</summary>
internal sealed unsafe class LoadedFont(RlFont font, Dictionary<int, int> glyphs, FontMetrics metrics, bool owned, string name)
{
    private readonly HashSet<int> reported = [];

    public RlFont Font { get; } = font;
    public FontMetrics Metrics { get; } = metrics;
    public bool Owned { get; } = owned;

    /// <summary>The glyph index of a character; '?' (or the first glyph) for those the atlas lacks, said once each.</summary>
    public int IndexOf(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var i)) return i;
        if (reported.Add(codepoint))
            Log.Warning($"font '{name}' has no '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}): add it to the texts and rebuild the font (tools/font)");
        return glyphs.TryGetValue('?', out var q) ? q : 0;
    }
}

/// <summary>
/// The canvas's GPU resources, made on first use and kept until the pass is disposed: sprite textures
/// (files and drawn shapes) and fonts. Fonts are rasterised once at a large size with every character of
/// their charset file and mipmapped, so text stays crisp at every canvas scale.
/// </summary>
internal sealed unsafe class CanvasTextures : IDisposable
{
    /// <summary>Pixel height of the rasterised glyphs (ascent to descent).</summary>
    public const int FontAtlasSize = 96;

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedFont> fonts = new(StringComparer.Ordinal);
    private LoadedFont? fallback;
    private ImagePackFile? builtinPack;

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
        try { image = builtinPack.Pack?.Get(description); }
        catch (FormatException e)
        {
            Log.Error($"{e.Message}; the shape is drawn here instead (rerun tools/SpriteGen)");
            return null;
        }
        return image == null ? null : Upload(image);
    }

    /// <summary>Uploads a grey-alpha picture with the levels it has; null when the driver refuses it.</summary>
    internal static Texture2D? Upload(PackedImage image)
    {
        fixed (byte* data = image.Pixels)
        {
            var rl = new RlImage { Data = data, Width = image.Width, Height = image.Height, Mipmaps = image.Levels, Format = PixelFormat.UncompressedGrayAlpha };
            var t = Raylib.LoadTextureFromImage(rl);
            return Raylib.IsTextureValid(t) ? t : null;
        }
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

    public LoadedFont For(EngineFont font)
    {
        if (font.fullPath == null) return Fallback();
        if (fonts.TryGetValue(font.fullPath, out var cached)) return cached;
        var codepoints = Charset(font);
        var rl = Raylib.LoadFontEx(font.fullPath, FontAtlasSize, codepoints, codepoints.Length);
        LoadedFont loaded;
        if (rl.GlyphCount == 0 || !Raylib.IsFontValid(rl))
        {
            Log.Error($"font '{font.path}': raylib could not load it; texts fall back to its own font");
            loaded = Fallback();
        }
        else
        {
            Raylib.GenTextureMipmaps(&rl.Texture);
            Raylib.SetTextureFilter(rl.Texture, TextureFilter.Trilinear);
            loaded = new LoadedFont(rl, IndexGlyphs(rl), font.metrics, owned: true, font.path);
        }
        fonts[font.fullPath] = loaded;
        return loaded;
    }

    private LoadedFont Fallback()
    {
        if (fallback != null) return fallback;
        var rl = Raylib.GetFontDefault();
        // The library's own font is small and pixel-drawn; the estimate's proportions are close enough for it.
        return fallback = new LoadedFont(rl, IndexGlyphs(rl), FontMetrics.Estimate, owned: false, "raylib default");
    }

    private static Dictionary<int, int> IndexGlyphs(RlFont font)
    {
        var map = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++) map.TryAdd(font.Glyphs[i].Value, i);
        return map;
    }

    /// <summary>Printable ASCII and Latin-1, and every character of the charset file beside the font.</summary>
    private static int[] Charset(EngineFont font)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        if (font.charsetPath != null && File.Exists(font.charsetPath))
        {
            foreach (var rune in File.ReadAllText(font.charsetPath, Encoding.UTF8).EnumerateRunes())
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
        }
        else Log.Warning($"font '{font.path}': no {EngineFont.CharsetFileName} beside it; only Latin characters are drawn");
        // Only what the face has: the rest would be empty boxes in the atlas.
        return set.Where(c => font.metrics.HasGlyph(c) || c == ' ').ToArray();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        foreach (var f in fonts.Values.Distinct())
            if (f.Owned) Raylib.UnloadFont(f.Font);
        fonts.Clear();
        fallback = null;
        builtinPack = null;
    }
}
