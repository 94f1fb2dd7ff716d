/*
 * Reads a template file into a cached ObjectTemplate in two passes. TemplateAt has the file
 * drafted, then ReadNode walks the draft to fill the node tree, calling TemplateAt again for
 * nested templates and queuing each component. Compile then reads the queued components' fields
 * against the finished tree. The load's path and documents sit on lists shared by the whole
 * loader, and are taken off again even when it fails.
 */
using System.Numerics;
using System.Text.Json;

namespace Upright.Engine.Templates;

public sealed partial class TemplateLoader
{
    /// <summary>
    /// Used for the hint and the list in the unknown key error; a key added to the switch in
    /// ReadNode belongs here too.
    /// </summary>
    private static readonly string[] nodeKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "quat", "scale", "components", "children", "template", "parent"];

    /// <summary>A component whose fields are read once the whole tree is known (references may point forward).</summary>
    private sealed record PendingComponent(DraftComponent Draft, string ObjectPath, Where Where, CompiledComponent Compiled);

    /// <summary>
    /// With nesting set, the caller must pass the place of the reference, since the circle error is
    /// raised there.
    /// </summary>
    private ObjectTemplate TemplateAt(string path, Where? from, bool nesting)
    {
        if (templates.TryGetValue(path, out var cached))
        {
            // Only nesting needs a finished tree. If a nests b and b nests a, the error shows a →
            // b → a; a plain reference to an open template gets the unfinished object, which is
            // filled in place later.
            var open = readingTrees.IndexOf(path);
            if (nesting && open >= 0)
                throw from!.Value.Error($"templates nest each other in a circle: {string.Join(" → ", readingTrees.Skip(open).Append(path))}");
            return cached;
        }
        // Marks where this load's documents begin. Parents add theirs after it, while nested loads
        // clear their own, so the cleanup below leaves the outer load's documents open.
        var opened = documents.Count;
        var doc = Read(path, from, "template");
        documents.Add(doc);
        var root = new TemplateNode();
        var template = new ObjectTemplate(path, root);
        // Cached before its fields are read, so templates and assets may refer back to it.
        templates[path] = template;
        undo.Add(() => templates.Remove(path));
        readingTrees.Add(path);
        try
        {
            var draft = FileDraft(path, doc.RootElement, via: null, new RefScope());
            var pending = new List<PendingComponent>();
            var paths = new Dictionary<DraftNode, string>();
            ReadNode(draft, path, null, root, pending, paths);
            // Must run before the cleanup below, because the draft's JSON elements cannot be read
            // once their documents are disposed.
            Compile(pending, root, paths);
        }
        finally
        {
            readingTrees.RemoveAt(readingTrees.Count - 1);
            for (var i = documents.Count - 1; i >= opened; i--) documents[i].Dispose();
            documents.RemoveRange(opened, documents.Count - opened);
        }
        return template;
    }

    /// <param name="paths">Each object's path below the root, for the paths that a parent of an inline variant wrote.</param>
    private void Compile(List<PendingComponent> pending, TemplateNode root, Dictionary<DraftNode, string> paths)
    {
        foreach (var p in pending)
        {
            var fields = new List<(string, JsonElement, Where)>();
            foreach (var (key, value) in p.Draft.Fields)
                if (key != "enabled")
                {
                    // Each field reports the file that wrote it, which may be a parent, but the
                    // object's path in the final tree.
                    var at = value.From.At(p.ObjectPath).In(p.Where.Owner!).Key(key);
                    // The scope's node is set only for the parent of an inline variant. If that
                    // variant sits at Room/Shelf/Box, paths written in its parent file start at
                    // Shelf/Box.
                    if (value.From.Scope.Node is { } start && paths[start].Length > 0) at = at with { PathsFrom = paths[start] };
                    fields.Add((key, value.Value, at));
                }
            p.Compiled.Members = CompileMembers(p.Draft.Type, fields, root);
        }
    }

    private void ReadNode(DraftNode d, string file, string? parentPath, TemplateNode node, List<PendingComponent> pending, Dictionary<DraftNode, string> paths)
    {
        Where At(DraftValue v, string objectPath) => v.From.At(objectPath);

        string? explicitName = null;
        if (d.Get("name") is { } n)
        {
            // A bad name cannot name its own object: the fault is shown on the parent object.
            var w = (parentPath == null ? Where.InFile(n.From.File, n.From.Via) : At(n, parentPath)).Key("name");
            if (n.Value.ValueKind != JsonValueKind.String) throw w.Error($"expected a string, got {Where.Kind(n.Value)}");
            explicitName = n.Value.GetString()!;
            if (explicitName.Length == 0 || explicitName.Contains('/'))
                throw w.Error($"'{explicitName}' cannot be a name: names are not empty and have no '/' (paths use it)");
        }

        ObjectTemplate? nested = null;
        // Resolved before the name, because a node without a written name takes the nested root's.
        if (d.Get("template") is { } t)
        {
            var shown = explicitName ?? (parentPath == null ? Path.GetFileNameWithoutExtension(file) : "(unnamed)");
            var w = At(t, parentPath == null ? shown : $"{parentPath}/{shown}").Key("template");
            if (t.Value.ValueKind != JsonValueKind.String) throw w.Error($"expected a template path, got {Where.Kind(t.Value)}");
            nested = TemplateAt(Normalize(t.Value.GetString(), w), w, nesting: true);
        }

        var name = explicitName ?? nested?.Root.Name ?? (parentPath == null ? Path.GetFileNameWithoutExtension(file) : "Object");
        node.Name = name;
        var path = parentPath == null ? name : $"{parentPath}/{name}";
        // Cuts off the root's name: Room/Shelf/Box is kept as Shelf/Box, and the root itself as an
        // empty string. Names hold no slash, so the first one ends the root's name.
        paths[d] = parentPath == null ? "" : path[(path.IndexOf('/') + 1)..];

        if (nested != null)
        {
            // Whatever this node leaves out comes from the nested template's root.
            node.Nested = nested;
            // Copied before the keys are read, so a written position, rotation, scale or active
            // replaces the nested value. Tag and layer are refused below instead.
            node.Tag = nested.Root.Tag;
            node.Layer = nested.Root.Layer;
            node.Active = nested.Root.Active;
            node.Position = nested.Root.Position;
            node.Rotation = nested.Root.Rotation;
            node.Scale = nested.Root.Scale;
            if (d.ComponentsKey is { } cs)
                throw At(cs, path).Key("components").Error($"a nested template keeps its own components; change it in '{nested.SourcePath}'");
        }

        foreach (var (key, value) in d.Keys)
        {
            var w = At(value, path).Key(key);
            var v = value.Value;
            switch (key)
            {
                case "name" or "template":
                    break;
                // Has to stand before the plain tag and layer cases, which would otherwise accept
                // the key.
                case "tag" or "layer" when nested != null:
                    throw w.Error($"a nested template keeps its own {key}; change it in '{nested.SourcePath}'");
                case "tag":
                    if (v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0) throw w.Error($"expected a tag name, got {Where.Kind(v)}");
                    node.Tag = v.GetString()!;
                    break;
                case "layer":
                    node.Layer = ReadLayer(v, w);
                    break;
                case "active":
                    node.Active = ReadBool(v, w);
                    break;
                case "position":
                    node.Position = ReadVector3(v, w);
                    break;
                case "rotation":
                    node.Rotation = ReadRotation(v, w);
                    break;
                // Shares node.Rotation with the case above; the draft keeps only one of the two
                // keys, so their order cannot matter.
                case "quat":
                    node.Rotation = ReadQuat(v, w);
                    break;
                case "scale":
                    // A single number scales evenly: 2 gives (2, 2, 2).
                    node.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(v, w)) : ReadVector3(v, w, "an array of 3 numbers or one number");
                    break;
                default:
                    // Keys are matched by exact case, so "Position" lands here and gets "position"
                    // as its hint.
                    var hint = nodeKeys.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
                    throw w.Error(hint != null
                        ? $"unknown key (did you mean '{hint}'?)"
                        : $"unknown key; an object has {string.Join(", ", nodeKeys)}");
            }
        }

        foreach (var c in d.Components)
        {
            var named = c.From.At(path).In($"component {c.Type.Name}");
            if (c.Type.IsAbstract) throw named.Error($"{c.Type.Name} is abstract; name a concrete component");
            // Checked while loading, so the error can name the file and object. Only a public
            // constructor counts.
            if (c.Type.GetConstructor(Type.EmptyTypes) == null) throw named.Error($"{c.Type.Name} has no public parameterless constructor");
            var enabled = true;
            foreach (var (key, value) in c.Fields)
                if (key == "enabled") enabled = ReadBool(value.Value, value.From.At(path).In($"component {c.Type.Name}").Key("enabled"));
            // The spec and the pending entry share this object. The spec's delegate is bound to it
            // now, and sees the members that Compile sets later.
            var compiled = new CompiledComponent();
            node.Components.Add(new ComponentSpec(c.Type, compiled.Apply) { Enabled = enabled });
            pending.Add(new PendingComponent(c, path, named, compiled));
        }

        foreach (var c in d.Children)
        {
            var child = new TemplateNode();
            ReadNode(c, file, path, child, pending, paths);
            node.Children.Add(child);
        }
    }

    private int ReadLayer(JsonElement v, Where w)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var layer = layerLookup(v.GetString()!);
            if (layer < 0) throw w.Error($"unknown layer '{v.GetString()}'");
            return layer;
        }
        // A fraction such as 2.5 fails the integer read and ends in the error below, as do -1 and
        // 32.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var number) && number is >= 0 and < 32) return number;
        throw w.Error($"expected a layer name or a number from 0 to 31, got {Where.Kind(v)}");
    }
}

/// <summary>How a clone's component gets its fields; filled once the file's tree has been read.</summary>
internal sealed class CompiledComponent
{
    public MemberAssignment[] Members { get; set; } = [];

    /// <summary>
    /// Members is read at each call and applied in array order; before Compile has run it is empty
    /// and the component keeps its defaults.
    /// </summary>
    public void Apply(Component c, TemplateInstance inst)
    {
        foreach (var m in Members) m.Apply(c, inst);
    }
}
