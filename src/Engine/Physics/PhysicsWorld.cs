using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Upright.Engine.Physics;

/// <summary>
/// The scene's rigid-body world over Jitter2. Everything here runs on the main thread: the scene calls
/// <see cref="Step"/> once per fixed step (single-threaded, deterministic solver), then
/// <see cref="DispatchCallbacks"/> for the contact and trigger callbacks of that step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private World? world;
    private Vector3 gravity = new(0, -9.81f, 0);
    private int substepCount = 1;
    // Kept in registration order: the library's bodies are made in this order, and replays depend on it.
    private readonly OrderedRegistry<Rigidbody> bodies = new(static (b, i) => b.registryIndex = i);
    private readonly OrderedRegistry<Collider> colliders = new(static (c, i) => c.registryIndex = i);
    private readonly List<Collider> geometryQueue = [];
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    // The matrix in force: the engine-wide defaults, with the pairs this world set itself laid over them.
    private readonly uint[] layerMatrix = new uint[Layers.Count];
    private readonly uint[] ownPairs = new uint[Layers.Count];
    private readonly uint[] ownTouch = new uint[Layers.Count];
    private int matrixVersion = -1;
    private readonly Filters filters;
    private bool structureDirty;
    private int nextColliderId;
    private int bodyCount;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        filters = new Filters(this);
        rayPre = RayAccepts;
        guardPre = GuardAccepts;
        RefreshMatrix();
        // The library's world holds unmanaged memory and is only made once something physical appears.
        GC.SuppressFinalize(this);
    }

    ~PhysicsWorld() => world?.Dispose();

    public Scene Scene { get; }

    /// <summary>Acceleration of bodies that use gravity; (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            PhysicsChecks.Finite(value, nameof(Gravity));
            gravity = value;
            if (world != null) world.Gravity = value;
        }
    }

    /// <summary>Solver substeps per step; more are steadier and slower.</summary>
    public int SubstepCount
    {
        get => substepCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(SubstepCount), value, "at least one substep");
            substepCount = value;
            if (world != null) world.SubstepCount = value;
        }
    }

    /// <summary>Bodies in the library's world: one per enabled rigid body and one per static collider.</summary>
    public int BodyCount
    {
        get
        {
            EnsureStructure();
            return bodyCount;
        }
    }

    /// <summary>Penetration, or gap, within which two colliders count as touching.</summary>
    public const float TouchMargin = 0.005f;

    /// <summary>How far apart two colliders may drift, for <see cref="ContactGraceSteps"/> steps, before their contact ends.</summary>
    public const float ContactHysteresis = 0.02f;

    /// <summary>Steps a contact may go unreported while its colliders stay within <see cref="ContactHysteresis"/>.</summary>
    public const int ContactGraceSteps = 2;

    /// <summary>Steps a contact must have lasted before it is held through a drop: the bounces of a touchdown still count.</summary>
    public const int ContactSettleSteps = 50;

    /// <summary>Makes two layers pass through each other (or touch again); the world starts from <see cref="Layers.IgnoreByDefault"/>.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        var was = GetIgnoreLayerCollision(layer1, layer2);
        SetLayerPair(layer1, layer2, ignore);
        if (was == ignore) return;
        if (!ignore || world == null) return;
        // Contacts made before the change would keep pushing: drop them.
        foreach (var c in colliders)
            if (c.shape != null && (c.shape.Layer == layer1 || c.shape.Layer == layer2)) RemoveArbiters(c.shape, onlyRejected: true);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        RefreshMatrix();
        return (layerMatrix[layer1] & (1u << layer2)) == 0;
    }

    private void SetLayerPair(int a, int b, bool ignore)
    {
        ownPairs[a] |= 1u << b;
        ownPairs[b] |= 1u << a;
        if (ignore)
        {
            ownTouch[a] &= ~(1u << b);
            ownTouch[b] &= ~(1u << a);
        }
        else
        {
            ownTouch[a] |= 1u << b;
            ownTouch[b] |= 1u << a;
        }
        matrixVersion = -1;
        RefreshMatrix();
    }

    /// <summary>Takes up changes of the engine-wide defaults (a game registers its layers after a scene was made).</summary>
    private void RefreshMatrix()
    {
        var version = Layers.MatrixVersion;
        if (version == matrixVersion) return;
        Layers.CopyDefaultMatrix(layerMatrix);
        for (var i = 0; i < Layers.Count; i++) layerMatrix[i] = (layerMatrix[i] & ~ownPairs[i]) | (ownTouch[i] & ownPairs[i]);
        matrixVersion = version;
    }

    private bool LayersTouch(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "layers are numbered 0 to 31");
    }

    private World EnsureWorld()
    {
        if (world != null) return world;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity,
            SubstepCount = substepCount,
            BroadPhaseFilter = filters,
            NarrowPhaseFilter = filters,
        };
        GC.ReRegisterForFinalize(this);
        return world;
    }

    /// <summary>Advance one fixed step; poses are copied to transforms and callbacks queued for <see cref="DispatchCallbacks"/>.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "a step must be a positive length of time");
        if (world == null) return;
        RefreshMatrix();
        BeforeStep(dt);
        BeginContacts();
        world.Step(dt, multiThread: false);
        AfterStep();
        EndContacts();
    }

    /// <summary>
    /// The scene will remove an object at the end of the frame: its colliders and bodies, and those below it,
    /// leave the simulation now, so the steps still to come in this frame do not meet them.
    /// </summary>
    internal void OnObjectDestroyQueued(GameObject go)
    {
        // One walk of the subtree: colliders leave as they are met, bodies after all of them, in the order met
        // (a body's colliders would otherwise become static ones for a moment).
        var taken = spareBodies ?? [];
        spareBodies = null;
        try
        {
            TakeOut(go, taken);
            foreach (var rb in taken) Unregister(rb);
        }
        finally
        {
            taken.Clear();
            spareBodies = taken;
        }
    }

    // Kept between removals; a removal started from inside another gets a list of its own.
    private List<Rigidbody>? spareBodies;

    private void TakeOut(GameObject go, List<Rigidbody> bodies)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c) Unregister(c);
            else if (comps[i] is Rigidbody rb) bodies.Add(rb);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) TakeOut(children[i].GameObject, bodies);
    }

    /// <summary>A collider or body marked for removal leaves the simulation now.</summary>
    internal void OnComponentDestroyQueued(Component c)
    {
        if (c is Collider collider) Unregister(collider);
        else if (c is Rigidbody rb) Unregister(rb);
    }

    /// <summary>The object or one above it waits for removal at the end of the frame: it must not come back in.</summary>
    private static bool QueuedForRemoval(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.destroyQueued) return true;
        return false;
    }

    /// <summary>The scene removed a component; whatever of it is still in the world goes, silently.</summary>
    internal void OnComponentDestroyed(Component c)
    {
        if (c is Collider collider) Unregister(collider);
        else if (c is Rigidbody rb) Unregister(rb);
    }
}
