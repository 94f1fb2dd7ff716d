namespace Upright.Engine.UI;

/// <summary>
/// A font file from the resources. Headless, only its metrics are read (for layout); the desktop renderer
/// loads the file itself, once, with every character of the charset file that sits beside it.
/// </summary>
public sealed class Font
{
    private Font(string path, string? fullPath, string? charsetPath, string? atlasPath, FontMetrics metrics)
    {
        this.path = path;
        this.fullPath = fullPath;
        this.charsetPath = charsetPath;
        this.atlasPath = atlasPath;
        this.metrics = metrics;
    }

    /// <summary>Resources path, e.g. "fonts/UprightSans.otf".</summary>
    public string path { get; }

    /// <summary>Where the file is on disk, for the desktop loader; null for the built-in estimate.</summary>
    public string? fullPath { get; }

    /// <summary>The characters to put in the glyph atlas ("charset.txt" beside the font), when there is one.</summary>
    public string? charsetPath { get; }

    /// <summary>The glyph atlases the font tool baked for it ("NAME.atlas" beside it), when there are some.</summary>
    public string? atlasPath { get; }

    public FontMetrics metrics { get; }

    /// <summary>Resources path of the baked atlases of a font file.</summary>
    public static string AtlasPathOf(string fontPath) => Path.ChangeExtension(fontPath, ".atlas");

    /// <summary>The characters an atlas of this font holds: printable ASCII and Latin-1, and every character of
    /// the charset file beside the font, of those the face has; sorted.</summary>
    public int[] AtlasCodepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        if (charsetPath != null && File.Exists(charsetPath))
        {
            foreach (var rune in File.ReadAllText(charsetPath, System.Text.Encoding.UTF8).EnumerateRunes())
                if (!System.Text.Rune.IsControl(rune)) set.Add(rune.Value);
        }
        else Log.Warning($"font '{path}': no {CharsetFileName} beside it; only Latin characters are drawn");
        // Only what the face has: the rest would be empty boxes in the atlas.
        return set.Where(c => metrics.HasGlyph(c) || c == ' ').ToArray();
    }

    /// <summary>Name of the charset file the font tool writes beside each font.</summary>
    public const string CharsetFileName = "charset.txt";

    /// <summary>No file: fixed per-character estimates, drawn with the graphics library's own font.</summary>
    public static Font Fallback { get; } = new("", null, null, null, FontMetrics.Estimate);

    /// <summary>Loads a font by resources path; null when there is no such file.</summary>
    /// <exception cref="FormatException">The file is not a font we can read.</exception>
    public static Font? Load(IResources resources, string path)
    {
        var bytes = resources.LoadBytes(path);
        if (bytes == null) return null;
        FontMetrics metrics;
        try
        {
            metrics = FontMetrics.Parse(bytes);
        }
        catch (FormatException e)
        {
            throw new FormatException($"font '{path}': {e.Message}", e);
        }
        var slash = path.LastIndexOf('/');
        var charset = (slash < 0 ? "" : path[..(slash + 1)]) + CharsetFileName;
        return new Font(path, resources.FullPath(path), resources.FullPath(charset), resources.FullPath(AtlasPathOf(path)), metrics);
    }

    public override string ToString() => path.Length == 0 ? "(fallback font)" : path;
}
