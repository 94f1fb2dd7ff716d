using System.Numerics;

namespace Upright.Engine.Rendering;

public enum LightType
{
    Directional,
}

/// <summary>A light shining along its transform's forward, like the sun; the renderer uses up to four.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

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
