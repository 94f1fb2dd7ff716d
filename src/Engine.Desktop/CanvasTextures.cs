using System.Numerics;
using System.Runtime.InteropServices;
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
        if (builtinPack.Pack is not { } pack) return null;
        NativePicture? picture;
        try { picture = Take(pack, description) ?? NativePicture.Read(pack, description); }
        catch (FormatException e)
        {
            Log.Error($"{e.Message}; the shape is drawn here instead (rerun tools/SpriteGen)");
            return null;
        }
        using (picture) return picture?.Upload();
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

    // Pictures the next draws will want, read on a worker meanwhile; only this thread touches the lists, and the
    // results only once the worker is done.
    private readonly List<(ImagePack Pack, string Key)> wanted = [];
    private readonly HashSet<(ImagePack, string)> wantedSet = [];
    private Dictionary<(ImagePack, string), (NativePicture? Picture, FormatException? Error)>? read;
    private Task? reading;

    /// <summary>
    /// Starts reading, on a worker, the packed pictures that these canvases will ask for and that are not loaded
    /// yet (sprites and the font atlases of their texts), while the passes below them draw. Cheap when everything
    /// is loaded, as in a steady frame.
    /// </summary>
    public void ReadAhead(Scene scene, List<Canvas> canvases, float pixelScale)
    {
        if (reading != null) return;
        wanted.Clear();
        wantedSet.Clear();
        foreach (var canvas in canvases)
        {
            var items = canvas.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Color.A <= 0.002f && item.Source is not ParticleSystem) continue;
                switch (item.Source)
                {
                    case Image { sprite: { } s }: WantSprite(scene, s); break;
                    case ParticleSystem { sprite: { } s }: WantSprite(scene, s); break;
                    case Text text when text.Layout.Glyphs.Count > 0: WantFont(text.EffectiveFont, CanvasRenderer.TextPixels(text, item, pixelScale)); break;
                }
            }
        }
        if (wanted.Count == 0) return;
        var jobs = wanted.ToArray();
        reading = Task.Run(() =>
        {
            var results = new Dictionary<(ImagePack, string), (NativePicture?, FormatException?)>(jobs.Length);
            foreach (var job in jobs)
            {
                try { results[job] = (NativePicture.Read(job.Pack, job.Key), null); }
                catch (FormatException e) { results[job] = (null, e); }
            }
            read = results;
        });
    }

    private void WantSprite(Scene scene, Sprite sprite)
    {
        if (!sprite.IsBuiltin || textures.ContainsKey(sprite.texture)) return;
        builtinPack ??= ImagePackFile.Open(scene.Resources, BuiltinSprites.PackPath) ?? ImagePackFile.None;
        if (builtinPack.Pack is { } pack && pack.Contains(sprite.texture) && wantedSet.Add((pack, sprite.texture))) wanted.Add((pack, sprite.texture));
    }

    private void WantFont(EngineFont font, float pixels)
    {
        if (font.fullPath == null || font.atlasPath == null) return;
        var size = FontAtlas.SizeFor(pixels);
        if (size == 0 || fonts.ContainsKey((font.fullPath, size))) return;
        var pack = AtlasFile(font).Pack;
        var key = size.ToString(CultureInfo.InvariantCulture);
        if (pack != null && pack.Contains(key) && wantedSet.Add((pack, key))) wanted.Add((pack, key));
    }

    // A picture read ahead: waits for the worker; a damaged one throws here, as reading it here would have.
    private NativePicture? Take((ImagePack, string) key)
    {
        if (reading == null || !wantedSet.Contains(key)) return null;
        reading.Wait();
        if (!read!.Remove(key, out var r)) return null;
        if (r.Error != null) throw r.Error;
        return r.Picture;
    }

    private NativePicture? Take(ImagePack pack, string key) => Take((pack, key));

    /// <summary>Pictures read ahead and not asked for after all give their memory back.</summary>
    public void EndFrame()
    {
        if (reading == null) return;
        reading.Wait();
        foreach (var (picture, _) in read!.Values) picture?.Dispose();
        read = null;
        reading = null;
        wanted.Clear();
        wantedSet.Clear();
    }

    private ImagePackFile AtlasFile(EngineFont font)
    {
        if (!atlasFiles.TryGetValue(font.atlasPath!, out var file))
        {
            file = ImagePackFile.OpenFile(Font.AtlasPathOf(font.path), font.atlasPath!);
            atlasFiles[font.atlasPath!] = file;
        }
        return file;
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
        var file = AtlasFile(font);
        if (file.Pack is not { } pack) return null;
        NativePicture? picture = null;
        try
        {
            var key = size.ToString(CultureInfo.InvariantCulture);
            picture = Take(pack, key) ?? NativePicture.Read(pack, key);
            if (picture == null) return null;
            var atlas = FontAtlas.Decode(font.path, picture.Info);
            if (picture.Upload() is not { } texture)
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
            picture?.Dispose();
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

    public void Dispose()
    {
        EndFrame();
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
    }
}
