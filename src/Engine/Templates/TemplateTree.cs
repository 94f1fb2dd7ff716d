namespace Upright.Engine.Templates;

/// <summary>The tree a template's clone will have, nested templates opened, as Scene.Instantiate builds it.</summary>
internal static class TemplateTree
{
    /// <summary>A nested template's own children come first, then those the nesting node adds.</summary>
    public static IEnumerable<TemplateNode> Children(TemplateNode n) =>
        n.Nested != null ? Children(n.Nested.Root).Concat(n.Children) : n.Children;

    public static IReadOnlyList<ComponentSpec> Components(TemplateNode n) =>
        n.Nested != null ? Components(n.Nested.Root) : n.Components;

    /// <summary>The node at a slash-separated path from the root ("" or "." is the root), first match by name.</summary>
    public static TemplateNode? Find(TemplateNode root, string path)
    {
        if (path is "" or ".") return root;
        var node = root;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            TemplateNode? next = null;
            foreach (var c in Children(node))
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public static string ComponentList(TemplateNode n)
    {
        var names = Components(n).Select(c => c.Type.Name).ToList();
        return names.Count == 0 ? "it has no components" : $"it has {string.Join(", ", names)}";
    }
}
