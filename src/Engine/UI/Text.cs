namespace Upright.Engine.UI;

/// <summary>
/// A text label. Font size is in canvas units per em. The layout is kept until something that changes it
/// changes (the text, the font, a setting, the rectangle's size), so a steady label costs nothing per frame.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();
    private bool dirty = true;
    private Rect laidOutRect;
    private Font? laidOutFont;

    public string text { get; set { value ??= ""; if (field != value) { field = value; dirty = true; } } } = "";

    /// <summary>Null uses the canvas's default font, or the built-in estimate.</summary>
    public Font? font { get; set { if (field != value) { field = value; dirty = true; } } }

    public int fontSize { get; set { if (field != value) { field = Math.Max(0, value); dirty = true; } } } = 40;

    /// <summary>Multiplies the font's own line height.</summary>
    public float lineSpacing { get; set { if (field != value) { field = value; dirty = true; } } } = 1f;

    public TextAnchor alignment { get; set { if (field != value) { field = value; dirty = true; } } } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set { if (field != value) { field = value; dirty = true; } } } = HorizontalWrapMode.Wrap;

    /// <summary>Overflow by default: a line that does not fit stays visible rather than vanishing.</summary>
    public VerticalWrapMode verticalOverflow { get; set { if (field != value) { field = value; dirty = true; } } } = VerticalWrapMode.Overflow;

    /// <summary>Shrinks (or grows) the size between the two limits to the largest that fits the rectangle.</summary>
    public bool resizeTextForBestFit { get; set { if (field != value) { field = value; dirty = true; } } }
    public int resizeTextMinSize { get; set { if (field != value) { field = Math.Max(1, value); dirty = true; } } } = 10;
    public int resizeTextMaxSize { get; set { if (field != value) { field = Math.Max(1, value); dirty = true; } } } = 40;

    /// <summary>The font actually used: own, else the canvas's default, else the estimate.</summary>
    public Font EffectiveFont => font ?? canvas?.defaultFont ?? Font.Fallback;

    /// <summary>The placed characters, laid out for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            Relayout(rectTransform?.rect ?? laidOutRect, EffectiveFont);
            return layout;
        }
    }

    /// <summary>Width of the text on one line per paragraph, at the set font size.</summary>
    public float preferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(text, Settings(EffectiveFont) with { HorizontalOverflow = HorizontalWrapMode.Overflow }, new Rect(0, 0, 0, 0));
            return probe.Width;
        }
    }

    /// <summary>Height of the text wrapped to the current width, at the set font size.</summary>
    public float preferredHeight
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(text, Settings(EffectiveFont) with { VerticalOverflow = VerticalWrapMode.Overflow }, rectTransform?.rect ?? laidOutRect);
            return probe.Height;
        }
    }

    internal override void PrepareForDraw(in Rect rect, Canvas canvas) => Relayout(rect, font ?? canvas.defaultFont ?? Font.Fallback);

    private TextSettings Settings(Font f) =>
        new(f.metrics, fontSize, lineSpacing, alignment, horizontalOverflow, verticalOverflow);

    private void Relayout(in Rect rect, Font f)
    {
        if (!dirty && rect == laidOutRect && ReferenceEquals(f, laidOutFont)) return;
        dirty = false;
        laidOutRect = rect;
        laidOutFont = f;
        if (resizeTextForBestFit) layout.BuildBestFit(text, Settings(f), rect, resizeTextMinSize, resizeTextMaxSize);
        else layout.Build(text, Settings(f), rect);
    }

    public override void SetNativeSize()
    {
        if (rectTransform is { } rt) rt.sizeDelta = new System.Numerics.Vector2(MathF.Ceiling(preferredWidth), MathF.Ceiling(preferredHeight));
    }

    public override string ToString() => $"{GameObject?.Name} (Text \"{text}\")";
}
