using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>What a canvas knows about the pointer when it tells a control; one instance per canvas, reused.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The object under the pointer at press time: the raycast target that was hit.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that took the press (first with a down or click handler, from the hit upwards).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>The raycast target under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }

    /// <summary>Set false in an initialize-drag handler to drag from the first pixel (sliders do).</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool used { get; private set; }
    public void Use() => used = true;

    internal void Reset()
    {
        rawPointerPress = pointerPress = pointerDrag = pointerCurrentRaycast = null;
        dragging = false;
        eligibleForClick = false;
        useDragThreshold = true;
        used = false;
        delta = default;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Press and release on the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told when a press lands on something draggable, before any movement.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
