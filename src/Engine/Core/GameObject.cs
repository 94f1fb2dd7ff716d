/*
 * Holds one scene object's identity, active state and components, and searches them across the
 * transform tree. Creation, component registration and activation changes are handed to the Scene,
 * while lookups read the component list directly and pass over destroyed entries. Activity has two
 * parts: the object's own flag, and a cached result that also depends on its ancestors.
 */
using System.Diagnostics.CodeAnalysis;
namespace Upright.Engine.Core;

/// <summary>A scene object: a name, a tag, a layer, a transform, components and children.</summary>
public sealed class GameObject
{
    private bool activeSelf = true;
    internal bool activeInHierarchyCache;
    internal readonly List<Component> components = [];
    internal bool destroyQueued;
    // Set once a tween is tied to this object, so removing the many objects without one skips the tween scan.
    internal bool hasLinkedTweens;

    internal GameObject(Scene scene, string name)
    {
        // Scene must be set before Name, because the Name setter increments the scene's
        // NamesVersion.
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name
    {
        get;
        set
        {
            field = value;
            Scene.NamesVersion++;
        }
    }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool IsDestroyed { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Reads the cache, so it is only as current as the last write to activeInHierarchyCache;
    /// changing activeSelf alone doesn't alter it.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchyCache;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Changes only the own flag, then leaves the consequences to the scene. Setting the present
    /// value again does nothing.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Scene.OnActivationChanged(this);
    }

    /// <summary>Sets the own flag without hooks; only while a clone is being built.</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>
    /// Reads the parent's cached state rather than climbing to the root, so when a branch is
    /// refreshed, parents must be updated before their children.
    /// </summary>
    internal bool ComputeActiveInHierarchy() => activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchyCache);

    public T AddComponent<T>() where T : Component, new() => (T)Scene.AddComponent(this, new T());
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) => Scene.AddComponent(this, (Component)Activator.CreateInstance(type)!);

    /// <summary>
    /// Returns the first live match in list order. T may be a base class or an interface, since the
    /// test is a type pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Depth first, own components before children: with children B and C, everything under B is
    /// searched before C. Unless includeInactive is set, an inactive object ends the search of its
    /// whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyCache) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, so one list can gather several branches.
    /// The order is the same as in GetComponentInChildren.
    /// </summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyCache) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root; inactive objects are searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
