namespace Upright.Engine.Core;

/// <summary>
/// Everything that lives together: objects, their components, time, routines, tweens, physics and input.
/// One scene runs at a time; the host drives it with <see cref="RunFrame"/>.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly List<GameObject> allObjects = [];
    private readonly List<Component> updateList = [];
    private readonly List<Component> lateUpdateList = [];
    private readonly List<Component> fixedUpdateList = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];

    public Scene(SceneServices? services = null)
    {
        Services = services ?? new SceneServices();
        Time = new GameTime(Services.Clock);
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Input = new Input { ScreenSize = Services.InitialScreenSize };
        Screen = new ScreenInfo(Input);
        Container = new Container();
        Frames = new SceneFrameProvider();
        TimeProvider = new GameTimeProvider();
    }

    public SceneServices Services { get; }
    public GameTime Time { get; }
    public RoutineRunner Routines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public Input Input { get; }
    public ScreenInfo Screen { get; }
    public Container Container { get; }
    public GameRandom Random => Services.Random;
    public ISettingsStore Settings => Services.Settings;
    public IResources Resources => Services.Resources;
    public IAudio Audio => Services.Audio;

    /// <summary>Frame source for the scene's reactive streams (ticked once a frame).</summary>
    public SceneFrameProvider Frames { get; }

    /// <summary>Time source for the scene's reactive timers: counts game time.</summary>
    public GameTimeProvider TimeProvider { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public IReadOnlyList<GameObject> AllObjects => allObjects;

    /// <summary>Objects that have a say in this frame's pointer press before the scene's backdrop (the canvas).</summary>
    public List<IInputHandler> InputHandlers { get; } = [];

    /// <summary>Hooks run at draw time by a host that draws (the canvas and the renderer register here).</summary>
    public event Action? AfterLateUpdate;

    /// <summary>
    /// Goes up whenever an object is made, renamed or switched on, so that a component waiting for a name to turn
    /// up looks again only then instead of every frame.
    /// </summary>
    public int NamesVersion { get; internal set; }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        NamesVersion++;
        var go = new GameObject(this, name);
        allObjects.Add(go);
        if (parent != null)
        {
            go.Transform.SetParentInternal(parent);
        }
        else roots.Add(go);
        go.activeInHierarchyCache = go.ComputeActiveInHierarchy();
        return go;
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>First active object with that name, like the engine's global find.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in allObjects)
            if (go.Name == name && go.ActiveInHierarchy && !go.destroyQueued) return go;
        return null;
    }

    /// <summary>Finds by a path from a root, e.g. "Canvas/Screens/MainMenu"; inactive objects included.</summary>
    public GameObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != first || root.destroyQueued || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) =>
        allObjects.Where(o => o.Tag == tag && o.ActiveInHierarchy && !o.destroyQueued).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in allObjects)
        {
            if (go.destroyQueued || go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in allObjects)
        {
            if (go.destroyQueued || go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    internal Component AddComponent(GameObject go, Component c)
    {
        AttachComponent(go, c);
        Container.Inject(c);
        if (go.ActiveInHierarchy) Awaken(c);
        return c;
    }

    /// <summary>Attaches without running any hook (the template loader sets fields first).</summary>
    internal void AttachComponent(GameObject go, Component c)
    {
        c.GameObject = go;
        c.hooks = ComponentHooks.Of(c.GetType());
        c.createdFrame = Time.FrameCount;
        go.components.Add(c);
        if ((c.hooks & Component.HookMask.Update) != 0) updateList.Add(c);
        if ((c.hooks & Component.HookMask.LateUpdate) != 0) lateUpdateList.Add(c);
        if ((c.hooks & Component.HookMask.FixedUpdate) != 0) fixedUpdateList.Add(c);
    }

    /// <summary>Runs creation and (when enabled) activation of a component on an active object.</summary>
    internal void Awaken(Component c)
    {
        if (c.destroyed) return;
        if (!c.awakeDone)
        {
            c.awakeDone = true;
            c.createdFrame = Time.FrameCount;
            Guard(c, Hook.Awake);
            if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
            pendingStart.Add(c);
        }
        if (c.Enabled && !c.enabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Guard(c, Hook.OnEnable);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.awakeDone || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Guard(c, Hook.OnEnable);
        }
        else if (!c.Enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            Guard(c, Hook.OnDisable);
            Routines.StopAll(c);
        }
    }

    internal void OnActivationChanged(GameObject go) => RefreshActivation(go);

    internal void OnReparented(GameObject go, bool wasActive)
    {
        if (go.ComputeActiveInHierarchy() != wasActive) RefreshActivation(go);
        else UpdateActiveCache(go);
        if (go.Transform.Parent == null) { if (!roots.Contains(go)) roots.Add(go); }
        else roots.Remove(go);
    }

    private static void UpdateActiveCache(GameObject go)
    {
        go.activeInHierarchyCache = go.ComputeActiveInHierarchy();
        foreach (var c in go.Transform.Children) UpdateActiveCache(c.GameObject);
    }

    /// <summary>Recomputes activation below an object, running awake/enable or disable hooks in tree order.</summary>
    private void RefreshActivation(GameObject go)
    {
        var now = go.ComputeActiveInHierarchy();
        var was = go.activeInHierarchyCache;
        go.activeInHierarchyCache = now;
        if (now && !was)
        {
            NamesVersion++;
            // Engines activate top-down: every object's creation, then enabling in the same pass.
            for (var i = 0; i < go.components.Count; i++) Awaken(go.components[i]);
        }
        else if (!now && was)
        {
            for (var i = 0; i < go.components.Count; i++)
            {
                var c = go.components[i];
                if (c.enabledCalled && !c.destroyed)
                {
                    c.enabledCalled = false;
                    Guard(c, Hook.OnDisable);
                }
                Routines.StopAll(c);
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) RefreshActivation(children[i].GameObject);
    }

    /// <summary>Marks an object for removal at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go == null || go.destroyQueued) return;
        go.destroyQueued = true;
        destroyQueue.Add(go);
        Physics.OnObjectDestroyQueued(go);
    }

    /// <summary>The component waits for removal at the end of this frame.</summary>
    internal bool IsDestroyQueued(Component c) => componentDestroyQueue.Count > 0 && componentDestroyQueue.Contains(c);

    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
        Physics.OnComponentDestroyQueued(c);
    }

    /// <summary>
    /// Tears the whole scene down at the end of a run: every object's components see their deactivation and
    /// destruction, so process-wide instances and worker threads let go of it.
    /// </summary>
    public void Unload()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) DestroyImmediate(roots[i]);
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
    }

    /// <summary>Removes an object at once; for tools and teardown, not for game code.</summary>
    public void DestroyImmediate(GameObject go)
    {
        go.destroyQueued = true;
        RemoveObject(go);
        Compact();
    }

    private bool compactionDue;

    /// <summary>
    /// Drops removed objects and components from the scene's lists in one pass: removing them one by one
    /// costs a scan each, which made tearing down a long level quadratic.
    /// </summary>
    internal void Compact()
    {
        if (!compactionDue) return;
        compactionDue = false;
        roots.RemoveAll(static o => o.IsDestroyed);
        allObjects.RemoveAll(static o => o.IsDestroyed);
        updateList.RemoveAll(static c => c.destroyed);
        lateUpdateList.RemoveAll(static c => c.destroyed);
        fixedUpdateList.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
    }

    private void RemoveObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first, like an engine that tears a subtree down.
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) RemoveObject(children[i].GameObject);
        for (var i = 0; i < go.components.Count; i++) RemoveComponent(go.components[i], detach: false);
        go.components.Clear();
        go.IsDestroyed = true;
        Tweens.KillOwnedBy(go);
        go.Transform.DetachForDestroy();
        compactionDue = true;
        go.activeInHierarchyCache = false;
    }

    private void RemoveComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Guard(c, Hook.OnDisable);
        }
        Routines.StopAll(c);
        c.destroyed = true;
        // Its own handle takes it out of the physics, should disabling not have: no scan of the world.
        Physics.OnComponentDestroyed(c);
        if (c.awakeDone) Guard(c, Hook.OnDestroy);
        compactionDue = true;
        if (detach) c.GameObject.components.Remove(c);
    }

    /// <summary>A failing hook is logged and the frame goes on, as an engine does.</summary>
    internal enum Hook { Awake, OnEnable, OnDisable, OnDestroy }

    /// <summary>
    /// A failing hook is logged and the frame goes on, as an engine does. The hook is named rather than
    /// passed as a delegate so that showing and hiding objects allocates nothing.
    /// </summary>
    internal void Guard(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!RethrowHookExceptions)
        {
            ReportHookException(c, e);
        }
    }

    internal void ReportHookException(object c, Exception e)
    {
        HookExceptions++;
        Log.Error($"{c}: {e}");
    }

    /// <summary>Tests set this so an exception in a hook fails the test instead of being logged.</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>How many hooks have thrown; the headless host fails a run that had any.</summary>
    public int HookExceptions { get; private set; }
}
