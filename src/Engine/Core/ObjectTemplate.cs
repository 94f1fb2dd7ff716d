using System.Numerics;

namespace Upright.Engine.Core;

/// <summary>An object tree read from a template file, ready to be cloned into a scene.</summary>
public sealed class ObjectTemplate(string sourcePath, TemplateNode root)
{
    public string SourcePath { get; } = sourcePath;
    public TemplateNode Root { get; } = root;
    public string Name => Root.Name;
    public override string ToString() => SourcePath;
}

public sealed class TemplateNode
{
    public string Name { get; set; } = "Object";
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentSpec> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];

    /// <summary>Another template cloned in this node's place (its root takes this node's name and transform).</summary>
    public ObjectTemplate? Nested { get; set; }
}

/// <summary>One component of a template node: its type and how to set its fields in a clone.</summary>
public sealed class ComponentSpec(Type type, Action<Component, TemplateInstance>? apply = null)
{
    public Type Type { get; } = type;
    public bool Enabled { get; set; } = true;
    public Action<Component, TemplateInstance>? Apply { get; } = apply;
}

/// <summary>A clone being built; references inside the template resolve against it.</summary>
public sealed class TemplateInstance
{
    internal readonly Dictionary<TemplateNode, GameObject> objects = [];
    internal TemplateInstance(ObjectTemplate template, Scene scene)
    {
        Template = template;
        Scene = scene;
    }

    public ObjectTemplate Template { get; }
    public Scene Scene { get; }
    public GameObject Root { get; internal set; } = null!;

    /// <summary>The clone's object at a path from the template root ("" is the root).</summary>
    public GameObject? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".") return Root;
        return Root.Transform.Find(path)?.GameObject;
    }
}

public sealed partial class Scene
{
    /// <summary>
    /// Clones a template under a parent. Every component's fields are set and injected first, then the
    /// creation (and, when active, activation) hooks run, all before this returns.
    /// </summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        var inst = new TemplateInstance(template, this);
        var pending = new List<(Component, ComponentSpec, TemplateInstance)>();
        var order = new List<GameObject>();
        var root = Build(template.Root, parent, inst, pending, order);
        inst.Root = root;
        // Every object knows whether it is active before fields look objects up by name and before
        // anyone's creation step looks at its children.
        foreach (var go in order) go.activeInHierarchyCache = go.ComputeActiveInHierarchy();
        foreach (var (c, spec, owner) in pending) spec.Apply?.Invoke(c, owner);
        // The scene's installer binds its services before anything is injected or created.
        foreach (var (c, _, _) in pending)
            if (c is SceneInstaller installer) installer.InstallBindings(Container);
        foreach (var (c, _, _) in pending) Container.Inject(c);
        foreach (var go in order)
        {
            if (!go.activeInHierarchyCache) continue;
            for (var i = 0; i < go.components.Count; i++) Awaken(go.components[i]);
        }
        return root;
    }

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Instantiate(template, parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    private GameObject Build(TemplateNode node, Transform? parent, TemplateInstance inst,
        List<(Component, ComponentSpec, TemplateInstance)> pending, List<GameObject> order)
    {
        GameObject go;
        if (node.Nested != null)
        {
            // A nested template resolves its own references against its own root.
            var nestedInst = new TemplateInstance(node.Nested, this);
            go = Build(node.Nested.Root, parent, nestedInst, pending, order);
            nestedInst.Root = go;
            go.Name = node.Name;
            go.SetActiveSilently(node.Active);
            go.Transform.LocalPosition = node.Position;
            go.Transform.LocalRotation = node.Rotation;
            go.Transform.LocalScale = node.Scale;
        }
        else
        {
            go = new GameObject(this, node.Name) { Tag = node.Tag, Layer = node.Layer };
            allObjects.Add(go);
            if (parent != null) go.Transform.SetParentInternal(parent);
            else roots.Add(go);
            go.SetActiveSilently(node.Active);
            go.Transform.LocalPosition = node.Position;
            go.Transform.LocalRotation = node.Rotation;
            go.Transform.LocalScale = node.Scale;
            order.Add(go);
            foreach (var spec in node.Components)
            {
                var c = (Component)Activator.CreateInstance(spec.Type)!;
                c.Enabled = spec.Enabled;
                AttachComponent(go, c);
                pending.Add((c, spec, inst));
            }
        }
        inst.objects[node] = go;
        foreach (var child in node.Children) Build(child, go.Transform, inst, pending, order);
        return go;
    }
}
