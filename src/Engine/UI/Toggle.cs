namespace Upright.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides its mark and tells the listeners.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on = true;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic { get; set; }

    /// <summary>Seconds the mark takes to fade in or out; 0 switches at once.</summary>
    public float fadeDuration { get; set; } = 0.1f;

    public EventList<bool> onValueChanged { get; } = new();

    /// <summary>Setting it to a new value tells the listeners.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        ShowMark(instant: !IsActiveAndEnabled);
        if (notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowMark(instant: true);
    }

    private void ShowMark(bool instant) => graphic?.CrossFadeAlpha(on ? 1 : 0, instant ? 0 : fadeDuration);
}
