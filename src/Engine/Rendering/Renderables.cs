namespace Upright.Engine.Rendering;

/// <summary>
/// What a scene has to draw: the enabled renderers, cameras and lights of active objects. Components
/// register themselves when enabled and leave when disabled, so drawing walks plain lists and allocates nothing.
/// One per scene, kept in the scene's container.
/// </summary>
public sealed class Renderables
{
    private readonly List<MeshRenderer> meshes = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];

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

    internal void Add(MeshRenderer r) => Add(meshes, r, ref r.registryIndex);
    internal void Remove(MeshRenderer r) => Remove(meshes, r, ref r.registryIndex, (m, i) => m.registryIndex = i);
    internal void Add(Camera c) => Add(cameras, c, ref c.registryIndex);
    internal void Remove(Camera c) => Remove(cameras, c, ref c.registryIndex, (m, i) => m.registryIndex = i);
    internal void Add(Light l) => Add(lights, l, ref l.registryIndex);
    internal void Remove(Light l) => Remove(lights, l, ref l.registryIndex, (m, i) => m.registryIndex = i);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // Order is kept (no swap with the last) so that drawing order, and with it blending, stays stable.
    private static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        list.RemoveAt(index);
        for (var i = index; i < list.Count; i++) setIndex(list[i], i);
        index = -1;
    }
}
