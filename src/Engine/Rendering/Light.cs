using System.Numerics;

namespace Upright.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>
/// A directional light shines along its transform's forward, like the sun; a point light from its position,
/// fading to nothing at <see cref="range"/> (a lamp). Switching it is enabling the component. The renderer
/// uses up to four directional and eight point lights, the nearest to the camera first; the first directional
/// light that shines is the sun, and only it casts shadows.
/// </summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;

    /// <summary>The kind, as templates write it ("type" there names the component).</summary>
    public LightType lightType { get => type; set => type = value; }
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Point lights: the distance at which the light has faded out (world units).</summary>
    public float range = 4f;

    internal int registryIndex = -1;

    /// <summary>The way the light travels (world space, unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected internal override void OnEnable() => Renderables.Of(Scene).Add(this);
    protected internal override void OnDisable() => Renderables.Of(Scene).Remove(this);
}

/// <summary>
/// The scene's ambient light: a sky colour from above blending into a ground colour from below, so that
/// faces that the sun misses still read. One per scene; without one the renderer uses these defaults.
/// </summary>
public sealed class RenderSettings : Component
{
    public Color ambientSkyColor = new(0.62f, 0.68f, 0.78f);
    public Color ambientGroundColor = new(0.36f, 0.32f, 0.30f);
    public float ambientIntensity = 0.55f;

    /// <summary>Brightening at grazing angles that separates objects from the background.</summary>
    public float rimIntensity = 0.18f;

    protected internal override void OnEnable() => Renderables.Of(Scene).Settings = this;

    protected internal override void OnDisable()
    {
        var r = Renderables.Of(Scene);
        if (r.Settings == this) r.Settings = null;
    }
}
