using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// A picture for images: a texture (a PNG in the resources, or a shape drawn by code, "builtin:…"),
/// the part of it to show, and the borders that stay unstretched when the image is sliced.
/// Written in content as a path with optional settings:
/// <c>ui/panel.png?rect=0,0,128,128&amp;border=24&amp;ppu=2</c> or <c>builtin:rounded?radius=24</c>.
/// </summary>
public sealed class Sprite
{
    private Sprite(string texture, Vector2 textureSize, Rect rect, Vector4 border, float pixelsPerUnit, string name)
    {
        this.texture = texture;
        this.textureSize = textureSize;
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    /// <summary>Resources path of the image, or the canonical "builtin:…" description of a drawn shape.</summary>
    public string texture { get; }

    /// <summary>Size of the whole texture in pixels.</summary>
    public Vector2 textureSize { get; }

    /// <summary>The part of the texture shown, in pixels from its top-left corner.</summary>
    public Rect rect { get; }

    /// <summary>Unstretched margins in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Texture pixels per canvas unit (2 draws a 64-pixel picture 32 units wide, crisp on large screens).</summary>
    public float pixelsPerUnit { get; }

    public string name { get; }

    /// <summary>The natural size in canvas units.</summary>
    public Vector2 size => rect.size / pixelsPerUnit;

    public bool IsBuiltin => texture.StartsWith(BuiltinSprites.Prefix, StringComparison.Ordinal);

    /// <summary>Texture coordinates of <see cref="rect"/>: 0,0 top left, 1,1 bottom right.</summary>
    public (Vector2 Min, Vector2 Max) uv =>
        (new Vector2(rect.x / textureSize.X, rect.y / textureSize.Y), new Vector2(rect.xMax / textureSize.X, rect.yMax / textureSize.Y));

    public static Sprite Create(string texture, Vector2 textureSize, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        if (!(textureSize.X > 0 && textureSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(textureSize), textureSize, "a texture has a positive size");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        var r = rect ?? new Rect(0, 0, textureSize.X, textureSize.Y);
        if (r.x < 0 || r.y < 0 || r.width <= 0 || r.height <= 0 || r.xMax > textureSize.X + 0.001f || r.yMax > textureSize.Y + 0.001f)
            throw new ArgumentOutOfRangeException(nameof(rect), r, $"the sprite's rectangle must lie inside the {textureSize.X}×{textureSize.Y} texture");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > r.width || border.Y + border.W > r.height)
            throw new ArgumentOutOfRangeException(nameof(border), border, "borders must be positive and fit inside the sprite");
        var name = texture;
        var slash = name.LastIndexOf('/');
        if (slash >= 0 && !name.StartsWith(BuiltinSprites.Prefix, StringComparison.Ordinal)) name = name[(slash + 1)..];
        return new Sprite(texture, textureSize, r, border, pixelsPerUnit, name);
    }

    /// <summary>Reads a sprite description (see the class summary).</summary>
    /// <exception cref="FormatException">A setting is unknown or malformed, the shape is unknown, or the file is not a PNG.</exception>
    /// <exception cref="FileNotFoundException">No such image in the resources.</exception>
    public static Sprite Parse(string description, IResources resources)
    {
        ArgumentNullException.ThrowIfNull(description);
        var (path, settings) = SplitQuery(description);
        if (path.StartsWith(BuiltinSprites.Prefix, StringComparison.Ordinal))
            return BuiltinSprites.Create(path[BuiltinSprites.Prefix.Length..], settings, description);

        Rect? rect = null;
        Vector4 border = default;
        var ppu = 1f;
        foreach (var (key, value) in settings)
        {
            switch (key)
            {
                case "rect":
                    var r = Numbers(description, key, value, 4);
                    rect = new Rect(r[0], r[1], r[2], r[3]);
                    break;
                case "border":
                    border = Border(description, value);
                    break;
                case "ppu":
                    ppu = Numbers(description, key, value, 1)[0];
                    break;
                default:
                    throw new FormatException($"sprite '{description}': unknown setting '{key}' (an image takes rect, border, ppu)");
            }
        }
        var bytes = resources.LoadBytes(path) ?? throw new FileNotFoundException($"sprite '{description}': no image '{path}' in the resources", path);
        var size = PngSize(bytes) ?? throw new FormatException($"sprite '{description}': '{path}' is not a PNG image");
        try
        {
            return Create(path, size, rect, border, ppu);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new FormatException($"sprite '{description}': {FirstLine(e.Message)}", e);
        }
    }

    internal static string FirstLine(string message)
    {
        var cut = message.IndexOf(" (Parameter", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    internal static (string Path, List<(string Key, string Value)> Settings) SplitQuery(string description)
    {
        var q = description.IndexOf('?');
        var settings = new List<(string, string)>();
        if (q < 0) return (description.Trim(), settings);
        foreach (var part in description[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0) throw new FormatException($"sprite '{description}': '{part}' is not a key=value setting");
            var key = part[..eq].Trim();
            if (settings.Exists(s => s.Item1 == key)) throw new FormatException($"sprite '{description}': '{key}' is given twice");
            settings.Add((key, part[(eq + 1)..].Trim()));
        }
        return (description[..q].Trim(), settings);
    }

    internal static float[] Numbers(string description, string key, string value, int count)
    {
        var parts = value.Split(',');
        if (parts.Length != count) throw new FormatException($"sprite '{description}': '{key}' wants {count} number{(count == 1 ? "" : "s")}, got '{value}'");
        var result = new float[count];
        for (var i = 0; i < count; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
                throw new FormatException($"sprite '{description}': '{key}' has '{parts[i].Trim()}', which is not a number");
        return result;
    }

    /// <summary>One number for all four sides, or left, bottom, right, top.</summary>
    internal static Vector4 Border(string description, string value)
    {
        var n = value.Contains(',') ? Numbers(description, "border", value, 4) : Numbers(description, "border", value, 1);
        return n.Length == 1 ? new Vector4(n[0]) : new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>Width and height from a PNG header, or null when the bytes are not a PNG.</summary>
    internal static Vector2? PngSize(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(signature)) return null;
        var w = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        return w == 0 || h == 0 ? null : new Vector2(w, h);
    }

    public override string ToString() => name;
}
