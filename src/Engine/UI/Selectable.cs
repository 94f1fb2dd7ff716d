namespace Upright.Engine.UI;

/// <summary>Tints a control's graphic for its state.</summary>
public struct ColorBlock
{
    public ColorBlock() { }

    public Color normalColor { get; set; } = Color.White;
    public Color highlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Multiplies the state colours (above 1 brightens).</summary>
    public float colorMultiplier { get; set; } = 1f;

    /// <summary>Seconds of real time to blend between states.</summary>
    public float fadeDuration { get; set; } = 0.1f;

    public static ColorBlock defaultColorBlock => new();
}

/// <summary>
/// The base of controls the player presses (buttons, toggles, sliders): whether it can be used now, and a
/// colour tint of its target graphic for normal, pressed and disabled. A non-interactable control still
/// takes presses (they stop there) but does nothing with them.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint }

    private enum State { Normal, Pressed, Disabled }

    private State shown = State.Normal;
    private bool shownOnce;

    public bool interactable { get; set; } = true;
    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted for the state; the one on the same object when none is set.</summary>
    public Graphic? targetGraphic { get => field ?? GetComponent<Graphic>(); set; }

    /// <summary>Held down by the pointer right now.</summary>
    protected bool isPointerDown { get; private set; }

    /// <summary>Interactable here and not disabled by a canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        ApplyState(Time.UnscaledTime, instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyState(Time.UnscaledTime, instant: false);
    }

    protected internal override void OnEnable()
    {
        shownOnce = false;
        ApplyState(Time.UnscaledTime, instant: true);
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        if (targetGraphic is { } g && transition == Transition.ColorTint) g.CrossFadeColor(Color.White, 0);
    }

    /// <summary>Called by the canvas's layout pass, which knows whether the groups above allow interaction.</summary>
    internal void UpdateTransition(bool groupsAllow, float now)
    {
        var state = !(interactable && groupsAllow) ? State.Disabled : isPointerDown ? State.Pressed : State.Normal;
        if (state != shown || !shownOnce) Show(state, instant: !shownOnce);
    }

    private void ApplyState(float now, bool instant)
    {
        var state = !IsInteractable() ? State.Disabled : isPointerDown ? State.Pressed : State.Normal;
        Show(state, instant);
    }

    private void Show(State state, bool instant)
    {
        shown = state;
        shownOnce = true;
        if (transition != Transition.ColorTint || targetGraphic is not { } g) return;
        var c = colors;
        var tint = state switch
        {
            State.Pressed => c.pressedColor,
            State.Disabled => c.disabledColor,
            _ => c.normalColor,
        } * c.colorMultiplier;
        g.CrossFadeColor(tint, instant ? 0 : c.fadeDuration);
    }
}
