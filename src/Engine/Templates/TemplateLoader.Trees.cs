using System.Numerics;
using System.Text.Json;

namespace Upright.Engine.Templates;

public sealed partial class TemplateLoader
{
    private static readonly string[] nodeKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "quat", "scale", "components", "children", "template"];

    /// <summary>A component whose fields are read once the whole tree is known (references may point forward).</summary>
    private sealed record PendingComponent(JsonElement Json, Type Type, Where Where, CompiledComponent Compiled);

    private ObjectTemplate TemplateAt(string path, Where? from, bool nesting)
    {
        if (templates.TryGetValue(path, out var cached))
        {
            var open = readingTrees.IndexOf(path);
            if (nesting && open >= 0)
                throw from!.Value.Error($"templates nest each other in a circle: {string.Join(" → ", readingTrees.Skip(open).Append(path))}");
            return cached;
        }
        using var doc = Read(path, from, "template");
        var root = new TemplateNode();
        var template = new ObjectTemplate(path, root);
        // Cached before its fields are read, so templates and assets may refer back to it.
        templates[path] = template;
        undo.Add(() => templates.Remove(path));
        var pending = new List<PendingComponent>();
        readingTrees.Add(path);
        try
        {
            ReadNode(doc.RootElement, path, null, root, pending);
        }
        finally
        {
            readingTrees.RemoveAt(readingTrees.Count - 1);
        }
        foreach (var p in pending)
            p.Compiled.Members = CompileMembers(p.Type, p.Json, p.Where, root, skip: ["type", "enabled"]);
        return template;
    }

    private void ReadNode(JsonElement e, string file, string? parentPath, TemplateNode node, List<PendingComponent> pending)
    {
        var here = parentPath == null ? Where.InFile(file) : Where.InFile(file).Object(parentPath);
        if (e.ValueKind != JsonValueKind.Object)
            throw (parentPath == null ? here : here.Key("children")).Error($"expected an object, got {Where.Kind(e)}");

        string? explicitName = null;
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw here.Key("name").Error($"expected a string, got {Where.Kind(n)}");
            explicitName = n.GetString()!;
            if (explicitName.Length == 0 || explicitName.Contains('/'))
                throw here.Key("name").Error($"'{explicitName}' cannot be a name: names are not empty and have no '/' (paths use it)");
        }

        ObjectTemplate? nested = null;
        if (e.TryGetProperty("template", out var t))
        {
            var shown = explicitName ?? (parentPath == null ? Path.GetFileNameWithoutExtension(file) : "(unnamed)");
            var w = Where.InFile(file).Object(parentPath == null ? shown : $"{parentPath}/{shown}").Key("template");
            if (t.ValueKind != JsonValueKind.String) throw w.Error($"expected a template path, got {Where.Kind(t)}");
            nested = TemplateAt(Normalize(t.GetString(), w), w, nesting: true);
        }

        var name = explicitName ?? nested?.Root.Name ?? (parentPath == null ? Path.GetFileNameWithoutExtension(file) : "Object");
        node.Name = name;
        var path = parentPath == null ? name : $"{parentPath}/{name}";
        var at = Where.InFile(file).Object(path);

        if (nested != null)
        {
            // Whatever this node leaves out comes from the nested template's root.
            node.Nested = nested;
            node.Tag = nested.Root.Tag;
            node.Layer = nested.Root.Layer;
            node.Active = nested.Root.Active;
            node.Position = nested.Root.Position;
            node.Rotation = nested.Root.Rotation;
            node.Scale = nested.Root.Scale;
        }

        var hasRotation = false;
        foreach (var p in e.EnumerateObject())
        {
            var w = at.Key(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "name" or "template":
                    break;
                case "tag" or "layer" or "components" when nested != null:
                    throw w.Error($"a nested template keeps its own {p.Name}; change it in '{nested.SourcePath}'");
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
                case "rotation" or "quat":
                    if (hasRotation) throw w.Error("give either \"rotation\" or \"quat\", not both");
                    hasRotation = true;
                    node.Rotation = p.Name == "quat" ? ReadQuat(v, w) : ReadRotation(v, w);
                    break;
                case "scale":
                    node.Scale = v.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(v, w)) : ReadVector3(v, w, "an array of 3 numbers or one number");
                    break;
                case "components":
                    ReadComponents(v, w, node, pending);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) throw w.Error($"expected an array of objects, got {Where.Kind(v)}");
                    foreach (var c in v.EnumerateArray())
                    {
                        var child = new TemplateNode();
                        ReadNode(c, file, path, child, pending);
                        node.Children.Add(child);
                    }
                    break;
                default:
                    var hint = nodeKeys.FirstOrDefault(k => string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase));
                    throw w.Error(hint != null
                        ? $"unknown key (did you mean '{hint}'?)"
                        : $"unknown key; an object has {string.Join(", ", nodeKeys)}");
            }
        }
    }

    private void ReadComponents(JsonElement v, Where w, TemplateNode node, List<PendingComponent> pending)
    {
        if (v.ValueKind != JsonValueKind.Array) throw w.Error($"expected an array of components, got {Where.Kind(v)}");
        var at = w with { Field = null };
        var index = 0;
        foreach (var c in v.EnumerateArray())
        {
            index++;
            var unnamed = at.In($"component #{index}");
            if (c.ValueKind != JsonValueKind.Object) throw unnamed.Error($"expected an object with a \"type\", got {Where.Kind(c)}");
            if (!c.TryGetProperty("type", out var tn)) throw unnamed.Error("missing \"type\" (the component's class name)");
            if (tn.ValueKind != JsonValueKind.String) throw unnamed.Key("type").Error($"expected a class name, got {Where.Kind(tn)}");
            var typeName = tn.GetString()!;
            var named = at.In($"component {typeName}");
            if (!registry.TryFind(typeName, typeof(Component), out var type, out var error)) throw named.Error(error);
            named = at.In($"component {type.Name}");
            if (type.IsAbstract) throw named.Error($"{type.Name} is abstract; name a concrete component");
            if (type.GetConstructor(Type.EmptyTypes) == null) throw named.Error($"{type.Name} has no public parameterless constructor");
            var enabled = true;
            if (c.TryGetProperty("enabled", out var en)) enabled = ReadBool(en, named.Key("enabled"));
            var compiled = new CompiledComponent();
            node.Components.Add(new ComponentSpec(type, compiled.Apply) { Enabled = enabled });
            pending.Add(new PendingComponent(c, type, named, compiled));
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
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var number) && number is >= 0 and < 32) return number;
        throw w.Error($"expected a layer name or a number from 0 to 31, got {Where.Kind(v)}");
    }
}

/// <summary>How a clone's component gets its fields; filled once the file's tree has been read.</summary>
internal sealed class CompiledComponent
{
    public MemberAssignment[] Members { get; set; } = [];

    public void Apply(Component c, TemplateInstance inst)
    {
        foreach (var m in Members) m.Apply(c, inst);
    }
}
