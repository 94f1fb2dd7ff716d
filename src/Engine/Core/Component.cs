using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;

namespace Upright.Engine.Core;

/// <summary>
/// Base of every behaviour. Hooks: Awake (creation), OnEnable, OnDisable, Start (first frame),
/// Update, LateUpdate, FixedUpdate, OnDestroy, and the contact and trigger callbacks.
/// All of them run on the main thread.
/// </summary>
// Content creates components by name, sets their members and calls their methods: their members are kept.
[DynamicallyAccessedMembers(ContentTypes.Reflected)]
public abstract class Component
{
    private bool enabled = true;
    internal bool awakeDone;
    internal bool startDone;
    internal bool destroyed;
    internal bool enabledCalled;
    internal int createdFrame;
    internal HookMask hooks;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public GameTime Time => GameObject.Scene.Time;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => destroyed;

    /// <summary>Whether the component wants its hooks; disabling runs OnDisable, as with an inactive object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when a collider of this object starts touching another non-trigger collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public Routine StartCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) Scene.Routines.Stop(routine); }
    public void StopAllCoroutines() => Scene.Routines.StopAll(this);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";

    [Flags]
    internal enum HookMask
    {
        None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Start = 8,
        Contacts = 16, Triggers = 32,
    }
}

/// <summary>
/// Which hooks a component type overrides, found once per type. Kept apart from <see cref="Component"/>: the members
/// of every component are kept for reflection, and these take types that must keep theirs.
/// </summary>
internal static class ComponentHooks
{
    private static readonly Dictionary<Type, Component.HookMask> hookCache = [];

    /// <summary>Which hooks a type overrides, so the loop only visits components that asked.</summary>
    internal static Component.HookMask Of([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(type, out var m)) return m;
            m = Component.HookMask.None;
            if (Overrides(type, nameof(Component.Update))) m |= Component.HookMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) m |= Component.HookMask.LateUpdate;
            if (Overrides(type, nameof(Component.FixedUpdate))) m |= Component.HookMask.FixedUpdate;
            if (Overrides(type, nameof(Component.Start))) m |= Component.HookMask.Start;
            if (Overrides(type, nameof(Component.OnCollisionEnter)) || Overrides(type, nameof(Component.OnCollisionExit)) || Overrides(type, nameof(Component.OnCollisionStay))) m |= Component.HookMask.Contacts;
            if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit))) m |= Component.HookMask.Triggers;
            hookCache[type] = m;
            return m;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(ContentTypes.Reflected)] Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = ContentTypes.BaseOf(t))
        {
            // By name among all declared methods: a component may overload a hook's name (Animator.Update(float)).
            foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
                    return true;
        }
        return false;
    }
}
