namespace Upright.Engine.UI;

/// <summary>
/// Put on a transparent image laid over a view, as its last child: for the first <see cref="seconds"/> of unscaled
/// time after the view appears it takes every press on it and drops it, so taps meant for what was on screen
/// before do not land on the view's controls.
/// </summary>
public sealed class PressGuard : Component, IPointerDownHandler, IPointerClickHandler
{
    public float seconds = 0.4f;

    private float shownAt;
    private Graphic? graphic;

    /// <summary>Whether presses are being dropped now.</summary>
    public bool IsGuarding => graphic is { raycastTarget: true } && IsActiveAndEnabled;

    protected internal override void Awake() => graphic = GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        shownAt = Time.UnscaledTime;
        if (graphic != null) graphic.raycastTarget = seconds > 0f;
    }

    protected internal override void Update()
    {
        if (graphic is { raycastTarget: true } && Time.UnscaledTime - shownAt >= seconds) graphic.raycastTarget = false;
    }

    // The press stops here: nothing above the guard hears of it.
    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData) { }
}
