using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// A value between two limits, set by pressing or dragging along the slider. The fill rectangle stretches
/// from the start to the value and the handle sits at the value; both are moved through their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float raw;

    public RectTransform? fillRect { get; set { field = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get; set { field = value; UpdateVisuals(); } }
    public Direction direction { get; set { field = value; UpdateVisuals(); } } = Direction.LeftToRight;

    public float minValue { get; set { field = value; Set(raw, notify: true); } }
    public float maxValue { get; set { field = value; Set(raw, notify: true); } } = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers { get; set { field = value; Set(raw, notify: true); } }

    public EventList<float> onValueChanged { get; } = new();

    /// <summary>Clamped to the limits (and rounded with <see cref="wholeNumbers"/>); a change tells the listeners.</summary>
    public float value
    {
        get => Clamp(raw);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => this.value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0, 1));
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private float Clamp(float v)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        // While content is being applied the limits may still come: keep the value as written.
        if (!awakeDone) { raw = input; return; }
        var next = Clamp(input);
        var changed = next != raw;
        raw = next;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(next);
    }

    protected internal override void Awake()
    {
        raw = Clamp(raw);
        UpdateVisuals();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        if (GameObject == null) return;
        var axis = Vertical ? 1 : 0;
        var n = normalizedValue;
        if (fillRect is { } fill)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (Reversed) SetAxis(ref aMin, axis, 1 - n); else SetAxis(ref aMax, axis, n);
            fill.anchorMin = aMin;
            fill.anchorMax = aMax;
        }
        if (handleRect is { } handle)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref aMin, axis, at);
            SetAxis(ref aMax, axis, at);
            handle.anchorMin = aMin;
            handle.anchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) FollowPointer(eventData);
    }

    /// <summary>Sets the value from where the pointer is along the handle's (or the fill's) track.</summary>
    private void FollowPointer(PointerEventData e)
    {
        var track = handleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
                    ?? fillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
                    ?? GetComponent<RectTransform>();
        if (track == null || !track.ScreenPointToLocal(e.position, out var local)) return;
        var r = track.rect;
        var axis = Vertical ? 1 : 0;
        var length = axis == 0 ? r.width : r.height;
        if (length <= 0) return;
        var t = ((axis == 0 ? local.X - r.xMin : local.Y - r.yMin) / length);
        t = Math.Clamp(t, 0, 1);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
