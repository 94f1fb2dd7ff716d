using System.Text;
using System.Text.Json;

namespace Upright.Engine.Templates;

/// <summary>
/// Reads template files (object trees) and data asset files from the resources, checks them, and keeps
/// each one after the first load. Cloning a loaded template sets fields through precomputed setters and
/// never parses JSON. Main thread only. The format is described in Templates/FORMAT.md.
/// </summary>
public sealed partial class TemplateLoader
{
    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly IResources resources;
    private readonly ComponentRegistry registry;
    private readonly Func<string, int> layerLookup;
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, IAssetResolver> resolvers = [];
    private readonly Dictionary<(Type, string), object> resolved = [];

    // Templates whose object tree is being read: nesting one of them again would never end.
    private readonly List<string> readingTrees = [];

    // What the outermost load call added to the caches, taken back out if it fails.
    private readonly List<Action> undo = [];
    private int depth;

    /// <param name="layerLookup">Layer number for a name, −1 when unknown; the engine's named layers by default.</param>
    public TemplateLoader(IResources resources, ComponentRegistry? registry = null, Func<string, int>? layerLookup = null)
    {
        this.resources = resources;
        this.registry = registry ?? ComponentRegistry.Default;
        this.layerLookup = layerLookup ?? Layers.NameToLayer;
    }

    public IResources Resources => resources;
    public ComponentRegistry Registry => registry;

    /// <summary>Lets fields of <paramref name="assetType"/> (or a type deriving from it) be given as a resources path.</summary>
    public void AddAssetResolver(Type assetType, IAssetResolver resolver) => resolvers[assetType] = resolver;

    public void AddAssetResolver<T>(Func<string, T?> resolve) where T : class =>
        AddAssetResolver(typeof(T), new FuncAssetResolver<T>(resolve));

    /// <summary>The template at a resources path, e.g. "rooms/room_01.json"; read and checked on first use.</summary>
    public ObjectTemplate LoadTemplate(string path) => Guarded(() => TemplateAt(Normalize(path, null), null, nesting: false));

    public T LoadAsset<T>(string path) where T : DataAsset => (T)Guarded(() => AssetAt(Normalize(path, null), typeof(T), null));

    public DataAsset LoadAsset(string path) => Guarded(() => AssetAt(Normalize(path, null), typeof(DataAsset), null));

    /// <summary>Whether a file is already loaded (for tools and tests of the cache).</summary>
    public bool IsLoaded(string path)
    {
        var p = path.Trim().Replace('\\', '/');
        while (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        return templates.ContainsKey(p) || assets.ContainsKey(p);
    }

    private T Guarded<T>(Func<T> load)
    {
        depth++;
        try
        {
            return load();
        }
        catch when (depth == 1)
        {
            // A failed load leaves the caches as they were: nothing half-read is ever handed out.
            for (var i = undo.Count - 1; i >= 0; i--) undo[i]();
            throw;
        }
        finally
        {
            depth--;
            if (depth == 0) undo.Clear();
        }
    }

    private static string Normalize(string? path, Where? from)
    {
        var p = (path ?? "").Trim().Replace('\\', '/');
        while (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        if (p.Length == 0)
            throw from?.Error("expected a resources path, got an empty string") ?? new TemplateException("(no path)", null, null, null, "empty resources path");
        return p;
    }

    /// <param name="via">The templates that inherit from this one, when it is read as a parent (for errors).</param>
    private JsonDocument Read(string path, Where? from, string kind, string? via = null)
    {
        var text = resources.LoadText(path);
        if (text == null)
            throw from?.Error($"no {kind} file '{path}'") ?? new TemplateException(path, null, null, null, $"no such {kind} file");
        var utf8 = Encoding.UTF8.GetBytes(text);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, jsonOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : "";
            throw new TemplateException(path, null, null, null, $"{where}malformed JSON: {FirstSentence(e.Message)}", e, via);
        }
        try
        {
            CheckDuplicateKeys(path, utf8, via);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>A key written twice would silently lose one value; the reader alone cannot say where, so look here.</summary>
    private static void CheckDuplicateKeys(string path, byte[] utf8, string? via)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>?>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                case JsonTokenType.StartArray: open.Push(null); break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                case JsonTokenType.PropertyName:
                    var name = reader.GetString()!;
                    if (!open.Peek()!.Add(name))
                    {
                        var at = (int)reader.TokenStartIndex;
                        var lineStart = Array.LastIndexOf(utf8, (byte)'\n', Math.Max(at - 1, 0)) + 1;
                        var line = utf8.AsSpan(0, at).Count((byte)'\n') + 1;
                        throw new TemplateException(path, null, null, null, $"line {line}, column {at - lineStart + 1}: the key '{name}' is written twice in one object", null, via);
                    }
                    break;
            }
        }
    }

    // The reader's message repeats the position in its own words; keep what it says is wrong.
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).Trim();
    }
}
