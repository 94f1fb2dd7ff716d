using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Upright.Engine.Templates;

/// <summary>
/// A template's tree as written, with what it inherits from its parents already laid under it. Every value
/// remembers the file it was written in, so an error in a parent names that file and the ones that inherit.
/// </summary>
public sealed partial class TemplateLoader
{
    /// <summary>Where a value was written: its file, the files that inherit it, and the object its paths start at.</summary>
    private sealed record Source(string File, string? Via, RefScope Scope)
    {
        public Where At(string objectPath) => Where.InFile(File, Via).Object(objectPath);
    }

    /// <summary>
    /// The object that paths written in one file start at: the root, or for a parent of an inline variant, that variant
    /// (known once its draft is made).
    /// </summary>
    private sealed class RefScope
    {
        public DraftNode? Node { get; set; }
    }

    private sealed record DraftValue(JsonElement Value, Source From);

    private sealed class DraftComponent([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type, Source from, int index)
    {
        [DynamicallyAccessedMembers(ContentTypes.Reflected)]
        public Type Type { get; } = type;
        public Source From { get; set; } = from;
        /// <summary>Its place among the components of the file that wrote it, for errors that cannot name the type.</summary>
        public int Index { get; set; } = index;
        public List<KeyValuePair<string, DraftValue>> Fields { get; } = [];
    }

    private sealed class DraftNode(Source from)
    {
        public Source From { get; } = from;
        public List<KeyValuePair<string, DraftValue>> Keys { get; } = [];
        public List<DraftComponent> Components { get; } = [];
        public List<DraftNode> Children { get; } = [];
        /// <summary>Where "components" was written (a nested template may not have any).</summary>
        public DraftValue? ComponentsKey { get; set; }
        public DraftValue? ChildrenKey { get; set; }
        public DraftValue? Get(string key)
        {
            foreach (var k in Keys)
                if (k.Key == key) return k.Value;
            return null;
        }

        public void Set(string key, DraftValue value) => SetIn(Keys, key, value);

        public string? WrittenName => Get("name") is { Value.ValueKind: JsonValueKind.String } n ? n.Value.GetString() : null;
    }

    private static void SetIn(List<KeyValuePair<string, DraftValue>> list, string key, DraftValue value)
    {
        var i = list.FindIndex(k => k.Key == key);
        if (i >= 0) list[i] = new(key, value);
        else list.Add(new(key, value));
    }

    // Documents read for drafts; their elements live until the template that read them is compiled.
    private readonly List<JsonDocument> documents = [];

    // Files whose draft is being made, to find parents that name each other in a circle.
    private readonly List<string> readingDrafts = [];

    /// <summary>The draft of a whole file, opened onto its parent when its root names one.</summary>
    private DraftNode FileDraft(string path, JsonElement root, string? via, RefScope scope)
    {
        readingDrafts.Add(path);
        try
        {
            return Draft(root, new Source(path, via, scope), Path.GetFileNameWithoutExtension(path), isRoot: true, asChild: false);
        }
        finally
        {
            readingDrafts.RemoveAt(readingDrafts.Count - 1);
        }
    }

    private DraftNode Draft(JsonElement e, Source src, string shown, bool isRoot, bool asChild)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw (isRoot ? Where.InFile(src.File, src.Via) : src.At(shown).Key("children")).Error($"expected an object, got {Where.Kind(e)}");
        if (!e.TryGetProperty("parent", out var p))
        {
            var plain = new DraftNode(src);
            Apply(plain, e, src, shown, asChild);
            return plain;
        }

        var at = src.At(Renamed(shown, e)).Key("parent");
        if (p.ValueKind != JsonValueKind.String) throw at.Error($"expected a template path, got {Where.Kind(p)}");
        if (e.TryGetProperty("template", out _)) throw at.Error("give either \"parent\" (a variant) or \"template\" (a copy), not both");
        var parentPath = Normalize(p.GetString(), at);
        var open = readingDrafts.IndexOf(parentPath);
        if (open >= 0)
            throw at.Error($"templates name each other as parent in a circle: {string.Join(" → ", readingDrafts.Skip(open).Append(parentPath))}");
        var doc = Read(parentPath, at, "template", src.Via == null ? src.File : $"{src.File}, the parent of {src.Via}");
        documents.Add(doc);
        // A root variant shares its parent's paths; the paths of an inline variant's parent start at the variant.
        var scope = isRoot ? src.Scope : new RefScope();
        var node = FileDraft(parentPath, doc.RootElement, src.Via == null ? src.File : $"{src.File}, the parent of {src.Via}", scope);
        if (!isRoot) scope.Node = node;
        // The parent's root is named after its file unless it says otherwise; a variant keeps that name.
        if (node.Get("name") == null) node.Set("name", new DraftValue(StringElement(Path.GetFileNameWithoutExtension(parentPath)), node.From));
        Apply(node, e, src, Renamed(shown, node.WrittenName), asChild);
        return node;
    }

    /// <summary>An object path for errors, its last name replaced by the one written (when there is one).</summary>
    private static string Renamed(string shown, JsonElement e) =>
        Renamed(shown, e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null);

    private static string Renamed(string shown, string? name)
    {
        if (name == null) return shown;
        var cut = shown.LastIndexOf('/');
        return cut < 0 ? name : $"{shown[..(cut + 1)]}{name}";
    }

    private JsonElement StringElement(string s)
    {
        // Written by hand: the serializer would set up its reflection for one string.
        var text = new System.Buffers.ArrayBufferWriter<byte>(s.Length + 2);
        using (var writer = new Utf8JsonWriter(text)) writer.WriteStringValue(s);
        var doc = JsonDocument.Parse(text.WrittenMemory);
        documents.Add(doc);
        return doc.RootElement;
    }

    /// <summary>Lays what <paramref name="e"/> writes over the node: keys replace, components and children merge.</summary>
    private void Apply(DraftNode node, JsonElement e, Source src, string shown, bool asChild)
    {
        // The path shown in errors follows a renamed object.
        var path = Renamed(shown, e);
        var at = src.At(path);
        if (e.TryGetProperty("rotation", out _) && e.TryGetProperty("quat", out _))
            throw at.Key("quat").Error("give either \"rotation\" or \"quat\", not both");
        foreach (var p in e.EnumerateObject())
        {
            var v = new DraftValue(p.Value, src);
            switch (p.Name)
            {
                case "parent":
                    break;
                case "replace" or "remove" when asChild:
                    break;
                case "replace" or "remove":
                    throw at.Key(p.Name).Error("only a child that a variant writes over its parent's can be replaced or removed");
                case "components":
                    node.ComponentsKey = v;
                    MergeComponents(node, p.Value, src, at.Key("components"));
                    break;
                case "children":
                    node.ChildrenKey = v;
                    MergeChildren(node, p.Value, src, path, at.Key("children"));
                    break;
                case "rotation" or "quat":
                    node.Keys.RemoveAll(k => k.Key is "rotation" or "quat");
                    node.Set(p.Name, v);
                    break;
                default:
                    node.Set(p.Name, v);
                    break;
            }
        }
    }

    private static bool Flag(JsonElement e, string key, Where w)
    {
        if (!e.TryGetProperty(key, out var f)) return false;
        return f.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw w.Key(key).Error($"expected true or false, got {Where.Kind(f)}"),
        };
    }

    /// <summary>
    /// Components are matched by type, and by order among those of one type: the second Image written matches the
    /// parent's second Image. A match takes the fields written over the parent's; the rest are added.
    /// </summary>
    private void MergeComponents(DraftNode node, JsonElement v, Source src, Where w)
    {
        if (v.ValueKind != JsonValueKind.Array) throw w.Error($"expected an array of components, got {Where.Kind(v)}");
        var at = w with { Field = null };
        var inherited = node.Components.ToList();
        var seen = new Dictionary<Type, int>();
        var index = 0;
        foreach (var c in v.EnumerateArray())
        {
            index++;
            var unnamed = at.In($"component #{index}");
            if (c.ValueKind != JsonValueKind.Object) throw unnamed.Error($"expected an object with a \"type\", got {Where.Kind(c)}");
            if (!c.TryGetProperty("type", out var tn)) throw unnamed.Error("missing \"type\" (the component's class name)");
            if (tn.ValueKind != JsonValueKind.String) throw unnamed.Key("type").Error($"expected a class name, got {Where.Kind(tn)}");
            if (!registry.TryFind(tn.GetString()!, typeof(Component), out var type, out var error)) throw at.In($"component {tn.GetString()}").Error(error);
            var named = at.In($"component {type.Name}");
            var remove = Flag(c, "remove", named);
            var replace = Flag(c, "replace", named);
            var nth = seen.GetValueOrDefault(type);
            seen[type] = nth + 1;
            var match = inherited.Where(d => d.Type == type).ElementAtOrDefault(nth);
            if ((remove || replace) && match == null)
                throw named.Key(remove ? "remove" : "replace").Error($"the parent has no {Ordinal(nth)}{type.Name} on this object to {(remove ? "remove" : "replace")}");
            if (remove)
            {
                if (c.EnumerateObject().Any(p => p.Name is not ("type" or "remove")))
                    throw named.Error("a component that is removed takes no fields");
                node.Components.Remove(match!);
                continue;
            }
            var target = match;
            if (target == null || replace)
            {
                var fresh = new DraftComponent(type, src, index);
                if (target == null) node.Components.Add(fresh);
                else node.Components[node.Components.IndexOf(target)] = fresh;
                target = fresh;
            }
            target.From = src;
            target.Index = index;
            foreach (var p in c.EnumerateObject())
                if (p.Name is not ("type" or "remove" or "replace")) SetIn(target.Fields, p.Name, new DraftValue(p.Value, src));
        }
    }

    private static string Ordinal(int nth) => nth switch { 0 => "", 1 => "second ", 2 => "third ", _ => $"{nth + 1}th " };

    /// <summary>
    /// Children are matched by the name written for them, and by order among those of one name. A match is written
    /// over; "replace" puts the new one in its place whole, "remove" takes it away; others are added at the end.
    /// </summary>
    private void MergeChildren(DraftNode node, JsonElement v, Source src, string path, Where w)
    {
        if (v.ValueKind != JsonValueKind.Array) throw w.Error($"expected an array of objects, got {Where.Kind(v)}");
        var inherited = node.Children.ToList();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in v.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object) throw w.Error($"expected an object, got {Where.Kind(c)}");
            var name = c.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
            var shown = $"{path}/{name ?? "(unnamed)"}";
            var at = src.At(shown);
            var remove = Flag(c, "remove", at);
            var replace = Flag(c, "replace", at);
            DraftNode? match = null;
            if (name != null)
            {
                var nth = seen.GetValueOrDefault(name);
                seen[name] = nth + 1;
                match = inherited.Where(d => d.WrittenName == name).ElementAtOrDefault(nth);
            }
            if ((remove || replace) && match == null)
                throw at.Key(remove ? "remove" : "replace").Error($"the parent has no child '{name ?? "(unnamed)"}' here to {(remove ? "remove" : "replace")} (children are matched by the name written for them)");
            if (remove)
            {
                if (c.EnumerateObject().Any(p => p.Name is not ("name" or "remove")))
                    throw at.Error("a child that is removed takes only its \"name\" and \"remove\"");
                node.Children.Remove(match!);
                continue;
            }
            if (match != null && !replace)
            {
                if (c.TryGetProperty("parent", out _))
                    throw at.Key("parent").Error($"the parent already has a child '{name}'; add \"replace\": true to put this variant in its place");
                Apply(match, c, src, shown, asChild: true);
                continue;
            }
            var fresh = Draft(c, src, shown, isRoot: false, asChild: true);
            if (match != null) node.Children[node.Children.IndexOf(match)] = fresh;
            else node.Children.Add(fresh);
        }
    }
}
