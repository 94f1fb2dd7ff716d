using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>
/// A look for a renderer: colour, emissive glow, texture and its offset. A data asset, so that the on and off
/// looks of a lamp can be named once and shared. Assigning one to a renderer copies its values there.
/// </summary>
public sealed class Material : DataAsset
{
    public Color color { get; set; } = Color.White;
    public Color emissive { get; set; } = Color.Black;

    /// <summary>Image path relative to the resources folder, or null for none.</summary>
    public string? texture { get; set; }

    public Vector2 textureOffset { get; set; }
}
