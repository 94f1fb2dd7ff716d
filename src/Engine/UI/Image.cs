using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// A sprite (or a plain colour) drawn in its rectangle: stretched, sliced (borders kept, centre stretched)
/// or filled part way (a bar, a countdown dial). Without a sprite it is a solid rectangle of its colour.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;

    /// <summary>The same as <see cref="type"/>, under the name content uses ("type" there names the component).</summary>
    public Type imageType { get => type; set => type = value; }
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts; read with the origin enum of the fill method (<see cref="Origin360"/> and the like).</summary>
    public int fillOrigin { get; set; }

    /// <summary>From 0 (nothing) to 1 (all); values outside are clamped.</summary>
    public float fillAmount { get; set => field = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); } = 1f;

    /// <summary>For radial fills: which way the fill grows from its origin.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>For sliced images: false leaves the middle empty (a frame).</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Scales a sliced sprite's borders: 2 halves them.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public override void SetNativeSize()
    {
        if (sprite != null && rectTransform is { } rt) rt.sizeDelta = sprite.size;
    }
}
