namespace Upright.Engine.UI;

/// <summary>
/// A font file from the resources. Headless, only its metrics are read (for layout); the desktop renderer
/// loads the file itself, once, with every character of the charset file that sits beside it.
/// </summary>
public sealed class Font
{
    private Font(string path, string? fullPath, string? charsetPath, FontMetrics metrics)
    {
        this.path = path;
        this.fullPath = fullPath;
        this.charsetPath = charsetPath;
        this.metrics = metrics;
    }

    /// <summary>Resources path, e.g. "fonts/UprightSans.otf".</summary>
    public string path { get; }

    /// <summary>Where the file is on disk, for the desktop loader; null for the built-in estimate.</summary>
    public string? fullPath { get; }

    /// <summary>The characters to put in the glyph atlas ("charset.txt" beside the font), when there is one.</summary>
    public string? charsetPath { get; }

    public FontMetrics metrics { get; }

    /// <summary>Name of the charset file the font tool writes beside each font.</summary>
    public const string CharsetFileName = "charset.txt";

    /// <summary>No file: fixed per-character estimates, drawn with the graphics library's own font.</summary>
    public static Font Fallback { get; } = new("", null, null, FontMetrics.Estimate);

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
        return new Font(path, resources.FullPath(path), resources.FullPath(charset), metrics);
    }

    public override string ToString() => path.Length == 0 ? "(fallback font)" : path;
}
