namespace Upright.Engine.Resources;

/// <summary>Packaged content loaded by path relative to the resources folder, e.g. "rooms/empty.json".</summary>
public interface IResources
{
    bool Exists(string path);
    string? LoadText(string path);
    byte[]? LoadBytes(string path);

    /// <summary>Full file-system path, for loaders that want a file (fonts, sounds); null when absent.</summary>
    string? FullPath(string path);

    /// <summary>Paths of the files directly in a folder, in ordinal order (the store's order); none when absent.</summary>
    IReadOnlyList<string> List(string folder) => [];
}

public sealed class NoResources : IResources
{
    public bool Exists(string path) => false;
    public string? LoadText(string path) => null;
    public byte[]? LoadBytes(string path) => null;
    public string? FullPath(string path) => null;
}

/// <summary>Resources from a folder on disk (the build copies them beside the program).</summary>
public sealed class FolderResources(string root) : IResources
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The resources folder beside the running program.</summary>
    public static FolderResources BesideProgram() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public string? FullPath(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        // Content paths stay inside the resources folder.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public bool Exists(string path) => FullPath(path) != null;
    public string? LoadText(string path) => FullPath(path) is { } f ? File.ReadAllText(f) : null;
    public byte[]? LoadBytes(string path) => FullPath(path) is { } f ? File.ReadAllBytes(f) : null;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, IReadOnlyList<string>> listings = new(StringComparer.Ordinal);

    /// <summary>Packaged content does not change while the game runs: a folder is read once (every television asks).</summary>
    public IReadOnlyList<string> List(string folder) => listings.GetOrAdd(folder, ReadFolder);

    private IReadOnlyList<string> ReadFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || Path.IsPathRooted(folder)) return [];
        var full = Path.GetFullPath(Path.Combine(Root, folder));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !Directory.Exists(full)) return [];
        var prefix = folder.TrimEnd('/') + "/";
        var names = Directory.GetFiles(full).Select(Path.GetFileName).OfType<string>().ToList();
        names.Sort(StringComparer.Ordinal);
        return names.Select(n => prefix + n).ToList();
    }
}
