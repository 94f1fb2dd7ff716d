namespace Upright.Engine.UI;

/// <summary>
/// Something a canvas draws in its rectangle: an image, a text, a model view. Its colour is the authored one;
/// a control's transitions tint it on top without changing it, so code may set the colour at any time.
/// </summary>
public abstract class Graphic : Component, IFadeTarget
{
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintStart;
    private float tintDuration;

    public Color color { get; set; } = Color.White;

    /// <summary>Takes pointer presses (even when fully transparent); false lets them through.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The root canvas this graphic is drawn on, if any.</summary>
    public Canvas? canvas => rectTransform?.RootCanvas() ?? FindCanvas();

    private Canvas? FindCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Blends the tint (multiplied with <see cref="color"/>) towards a target over real time.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        var now = Time.UnscaledTime;
        var current = TintAt(now);
        if (!useAlpha) target = target with { A = current.A };
        tintFrom = current;
        tintTo = target;
        tintStart = now;
        tintDuration = MathF.Max(0, duration);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = true)
    {
        var current = TintAt(Time.UnscaledTime);
        CrossFadeColor(current with { A = alpha }, duration, ignoreTimeScale);
    }

    /// <summary>The transition tint at a moment of unscaled time.</summary>
    internal Color TintAt(float now)
    {
        if (tintDuration <= 0 || now >= tintStart + tintDuration) return tintTo;
        return Color.Lerp(tintFrom, tintTo, (now - tintStart) / tintDuration);
    }

    internal Color TintTarget => tintTo;

    /// <summary>Called by the layout pass with the rectangle the graphic will be drawn in.</summary>
    internal virtual void PrepareForDraw(in Rect rect, Canvas canvas) { }

    /// <summary>Sizes the rectangle to the content's own size, where it has one.</summary>
    public virtual void SetNativeSize() { }
}
