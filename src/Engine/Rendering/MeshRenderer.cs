using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>
/// Draws one built-in shape with a colour and an optional texture. Templates set the fields by name;
/// game code may change them at any time (tinting rooms, fading objects): the renderer reads them every frame.
/// A colour with alpha below 1 is drawn blended, after the opaque objects.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Color color = Color.White;

    /// <summary>Image path relative to the resources folder, or null for none.</summary>
    public string? texture;

    /// <summary>Shift of the texture's coordinates, in texture widths (wraps round).</summary>
    public Vector2 textureOffset;

    private Material? shared;

    /// <summary>
    /// The material this renderer was last given. Each renderer draws from its own copy of the values, so
    /// changing the renderer (tinting, fading) never reaches the others that share the material.
    /// </summary>
    public Material? sharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            if (value != null) Apply(value);
        }
    }

    /// <summary>The renderer's own material: its texture, which code may swap (a television's frames).</summary>
    public string? mainTexture { get => texture; set => texture = value; }

    public Vector2 mainTextureOffset { get => textureOffset; set => textureOffset = value; }

    private void Apply(Material m)
    {
        color = m.color;
        emissive = m.emissive;
        texture = m.texture;
        textureOffset = m.textureOffset;
    }

    /// <summary>Light the surface gives off by itself, added after lighting; black for none.</summary>
    public Color emissive = Color.Black;

    /// <summary>Whether the object casts a shadow from the sun (the scene's first directional light).</summary>
    public bool castShadows = true;

    internal int registryIndex = -1;

    /// <summary>What the drawing backend keeps for this renderer between frames (whether it is merged with others).</summary>
    internal object? drawState;

    /// <summary>Makes the object glow in its own colour.</summary>
    public void SetEmissive(float intensity) => emissive = new Color(color.R * intensity, color.G * intensity, color.B * intensity);

    public bool IsTransparent => color.A < 0.999f;

    private Bounds worldBounds;
    private int boundsVersion = -1;
    private PrimitiveMesh boundsMesh;

    /// <summary>
    /// World-space box around the shape, from the transform as it is now; worked out again only when the
    /// transform (or one above it) or the shape changed, so asking every frame costs little for still objects.
    /// </summary>
    public Bounds Bounds
    {
        get
        {
            var version = Transform.Version;
            if (version != boundsVersion || mesh != boundsMesh)
            {
                worldBounds = PrimitiveMeshes.LocalBounds(mesh).TransformedBy(Transform.LocalToWorldMatrix);
                boundsVersion = version;
                boundsMesh = mesh;
            }
            return worldBounds;
        }
    }

    protected internal override void OnEnable() => Renderables.Of(Scene).Add(this);
    protected internal override void OnDisable() => Renderables.Of(Scene).Remove(this);
}
