namespace Upright.Game.Props;

/// <summary>What a piece of furniture is made of, as far as a bottle landing on it can hear.</summary>
public enum SurfaceKind { Wood, Glass, Fabric, Metal }

/// <summary>
/// The material of the furniture it sits on, read when the bottle lands: on the root of a piece, and on a part
/// made of something else (a glass top on a wooden stand). The nearest one above the landed collider counts.
/// </summary>
public sealed class Surface : Component
{
    public SurfaceKind kind = SurfaceKind.Wood;

    /// <summary>The kind of the nearest surface at or above the object; wood when nothing says otherwise.</summary>
    public static SurfaceKind Of(GameObject landedOn) => landedOn.GetComponentInParent<Surface>()?.kind ?? SurfaceKind.Wood;
}
