namespace Upright.Engine.Rendering;

/// <summary>
/// What a scene has to draw: the enabled renderers, cameras and lights of active objects. Components
/// register themselves when enabled and leave when disabled, so drawing walks plain lists and allocates nothing.
/// One per scene, kept in the scene's container.
/// </summary>
public sealed class Renderables
{
    // Registration order is kept: it is the drawing order, and with it how equal depths and blends resolve.
    private readonly OrderedRegistry<MeshRenderer> meshes = new(static (m, i) => m.registryIndex = i);
    private readonly OrderedRegistry<Camera> cameras = new(static (c, i) => c.registryIndex = i);
    private readonly OrderedRegistry<Light> lights = new(static (l, i) => l.registryIndex = i);

    public IReadOnlyList<MeshRenderer> Meshes => meshes;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public RenderSettings? Settings { get; internal set; }

    /// <summary>The scene's registry, made on first use.</summary>
    public static Renderables Of(Scene scene)
    {
        if (scene.Container.TryResolve(typeof(Renderables), out var found)) return (Renderables)found;
        var created = new Renderables();
        scene.Container.Bind(created);
        return created;
    }

    /// <summary>First enabled camera tagged "MainCamera", else the enabled camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? lowest = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
                if (lowest == null || c.depth < lowest.depth) lowest = c;
            }
            return lowest;
        }
    }

    /// <summary>Changes whenever a renderer joins or leaves, so a backend that keeps lists of its own knows to look again.</summary>
    public int MeshesVersion { get; private set; }

    internal void Add(MeshRenderer r)
    {
        meshes.Add(r, ref r.registryIndex);
        MeshesVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        meshes.Remove(r, ref r.registryIndex);
        MeshesVersion++;
    }

    internal void Add(Camera c) => cameras.Add(c, ref c.registryIndex);
    internal void Remove(Camera c) => cameras.Remove(c, ref c.registryIndex);
    internal void Add(Light l) => lights.Add(l, ref l.registryIndex);
    internal void Remove(Light l) => lights.Remove(l, ref l.registryIndex);
}
