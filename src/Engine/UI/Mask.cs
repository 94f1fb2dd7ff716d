namespace Upright.Engine.UI;

/// <summary>
/// Clips everything below to this object's rectangle (a scroll list's viewport). Drawing and presses are
/// both cut: a control scrolled out of view cannot be pressed. Rotated masks clip to their bounding box.
/// </summary>
public sealed class Mask : Component, IClipper
{
    /// <summary>False hides the mask's own graphic while it still clips (and still takes presses).</summary>
    public bool showMaskGraphic { get; set; } = true;

    bool IClipper.ClipsChildren => true;
}

/// <summary>Clips everything below to this object's rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : Component, IClipper
{
    bool IClipper.ClipsChildren => true;
}
