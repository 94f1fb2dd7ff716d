using System.Diagnostics.CodeAnalysis;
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
public sealed class ComponentSpec([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type, Action<Component, TemplateInstance>? apply = null)
{
    [DynamicallyAccessedMembers(ContentTypes.Reflected)]
    public Type Type { get; } = type;
    public bool Enabled { get; set; } = true;
    public Action<Component, TemplateInstance>? Apply { get; } = apply;
}

/// <summary>A clone being built; references inside the template resolve against it.</summary>
public sealed class TemplateInstance
{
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
    /// <summary>The work lists of one clone; kept between clones, one set per nesting depth (a creation step may clone).</summary>
    private sealed class CloneLists
    {
        public readonly List<(Component, ComponentSpec, TemplateInstance)> Pending = [];
        public readonly List<GameObject> Order = [];
    }

    private readonly List<CloneLists> cloneLists = [];
    private int cloneDepth;

    /// <summary>
    /// Clones a template under a parent. Every component's fields are set and injected first, then the
    /// creation (and, when active, activation) hooks run, all before this returns.
    /// </summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        if (cloneDepth == cloneLists.Count) cloneLists.Add(new CloneLists());
        var lists = cloneLists[cloneDepth++];
        var pending = lists.Pending;
        var order = lists.Order;
        try
        {
            var inst = new TemplateInstance(template, this);
            var root = Build(template.Root, parent, inst, pending, order);
            inst.Root = root;
            // Every object knows whether it is active before fields look objects up by name and before
            // anyone's creation step looks at its children.
            for (var i = 0; i < order.Count; i++) order[i].activeInHierarchyCache = order[i].ComputeActiveInHierarchy();
            for (var i = 0; i < pending.Count; i++)
            {
                var (c, spec, owner) = pending[i];
                spec.Apply?.Invoke(c, owner);
            }
            // The scene's installer binds its services before anything is injected or created.
            for (var i = 0; i < pending.Count; i++)
                if (pending[i].Item1 is SceneInstaller installer) installer.InstallBindings(Container);
            for (var i = 0; i < pending.Count; i++) Container.Inject(pending[i].Item1);
            for (var i = 0; i < order.Count; i++)
            {
                var go = order[i];
                if (!go.activeInHierarchyCache) continue;
                for (var j = 0; j < go.components.Count; j++) Awaken(go.components[j]);
            }
            return root;
        }
        finally
        {
            pending.Clear();
            order.Clear();
            cloneDepth--;
        }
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
            // Sized once: growing them clone after clone left a trail of arrays behind.
            if (node.Components.Count > 0) go.components.Capacity = node.Components.Count;
            if (node.Children.Count > 0) go.Transform.ReserveChildren(node.Children.Count);
            allObjects.Add(go);
            if (parent != null) go.Transform.SetParentInternal(parent);
            else roots.Add(go);
            go.SetActiveSilently(node.Active);
            go.Transform.LocalPosition = node.Position;
            go.Transform.LocalRotation = node.Rotation;
            go.Transform.LocalScale = node.Scale;
            order.Add(go);
            for (var i = 0; i < node.Components.Count; i++)
            {
                var spec = node.Components[i];
                var c = (Component)Activator.CreateInstance(spec.Type)!;
                c.Enabled = spec.Enabled;
                AttachComponent(go, c);
                pending.Add((c, spec, inst));
            }
        }
        for (var i = 0; i < node.Children.Count; i++) Build(node.Children[i], go.Transform, inst, pending, order);
        return go;
    }
}
