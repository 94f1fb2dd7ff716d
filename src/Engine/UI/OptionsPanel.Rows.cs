/*
 * Lays the options out as one column inside the scrolled content and keeps the controls in step
 * with the target object. BuildRows drops the old column, stacks headers and rows downwards with a
 * running offset, then resets the scroll and fills in the values. Clicks and slider moves go
 * through Select, Step and Run, as the keys do, and a write to the target is followed by
 * RefreshValues, which reads the values back. A row's index in rows is the number those methods
 * take, and contentHeight limits the scrolling. The view must exist before BuildRows runs.
 */
using System.Globalization;
using System.Numerics;

namespace Upright.Engine.UI;

public sealed partial class OptionsPanel
{
    public const float HeaderHeight = 86f;
    public const float SliderRowHeight = 156f;
    public const float ActionRowHeight = 104f;
    /// <summary>
    /// Follows a row, also when a new category's header comes next, but not a header: its first row
    /// starts right under it.
    /// </summary>
    public const float RowGap = 10f;

    private static readonly Color HeaderColor = new(1f, 0.74f, 0.36f);
    /// <summary>
    /// ShowSelection repaints row backgrounds whenever the selection changes, so a colour given to
    /// a row while it is built lasts only until then.
    /// </summary>
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);
    private static readonly Color SelectedRowColor = new(0.32f, 0.62f, 1f, 0.30f);
    private static readonly Color ActionColor = new(1f, 1f, 1f, 0.10f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.16f);
    private static readonly Color FillColor = new(0.36f, 0.78f, 0.98f);
    private static readonly Color NameColor = new(0.93f, 0.95f, 0.98f);
    private static readonly Color ValueColor = new(0.55f, 0.88f, 1f);

    /// <summary>One selectable row and what the panel keeps of it to refresh it without allocating.</summary>
    private sealed class Row
    {
        public required OptionEntry Entry;
        public required GameObject Object;
        public required Image Background;
        /// <summary>
        /// Both stay null on an action row. RefreshValues tests only Slider, so a row with a slider
        /// must have a Value label too.
        /// </summary>
        public Slider? Slider;
        public Text? Value;
        /// <summary>
        /// Canvas units down from the content's top, the same scale as the scroll offset, so Reveal
        /// compares them directly.
        /// </summary>
        public float Top, Height;

        /// <summary>Where scrolling up to the row stops: the first row of a category brings its header along.</summary>
        public float RevealTop;
        /// <summary>
        /// The value last written to the controls; NaN until the first refresh.
        /// </summary>
        public float Shown = float.NaN;
    }

    private readonly List<Row> rows = [];
    private float contentHeight;
    /// <summary>
    /// True while values flow from the target to the sliders, so that the slider listener does not
    /// write them back.
    /// </summary>
    private bool refreshing;

    /// <summary>The shown options, in row order (headers left out).</summary>
    public IReadOnlyList<OptionEntry> Entries => rows.ConvertAll(r => r.Entry);

    /// <summary>The row object of a member, or null.</summary>
    public GameObject? RowOf(string member) => rows.Find(r => r.Entry.Member == member)?.Object;

    /// <summary>
    /// Needs content, so EnsureView comes first. Example: one category with a slider row and then
    /// an action row puts the slider at 86 and the action at 86 + 156 + 10 = 252, and contentHeight
    /// is 252 + 104 = 356.
    /// </summary>
    private void BuildRows(IReadOnlyList<OptionEntry> entries)
    {
        foreach (var r in rows) Scene.Destroy(r.Object);
        rows.Clear();
        // Headers are not in rows, so whatever else the content holds is cleared here, from the
        // last child down so that a removal does not shift those still to visit.
        for (var i = content!.Transform.ChildCount - 1; i >= 0; i--) Scene.Destroy(content.Transform.GetChild(i).GameObject);

        var y = 0f;
        string? category = null;
        foreach (var e in entries)
        {
            // Taken before the header moves y on: a category's first row gets the header's top, a
            // later row its own.
            var revealTop = y;
            // Compares with the previous entry only, so entries must arrive grouped; a category
            // that comes back later gets a second header.
            if (e.Category != category)
            {
                category = e.Category;
                y += Header(category, y);
            }
            var row = e.IsAction ? ActionRow(e, y) : SliderRow(e, y);
            row.RevealTop = revealTop;
            rows.Add(row);
            y += row.Height + RowGap;
        }
        // No gap under the last row: scrolled to the end, it sits on the viewport's bottom edge.
        contentHeight = rows.Count > 0 ? y - RowGap : y;
        content.sizeDelta = new Vector2(0, contentHeight);
        // The selected index carries over to the new rows where it fits. The inner Max keeps the
        // upper bound at 0 for an empty list, since Clamp throws when the bounds are reversed.
        selected = Math.Clamp(selected, 0, Math.Max(0, rows.Count - 1));
        scroll = 0;
        ApplyScroll();
        RefreshValues(force: true);
        ShowSelection();
    }

    /// <summary>
    /// Returns the height it took, which the caller adds to its running offset.
    /// </summary>
    private float Header(string category, float top)
    {
        // Names are free text; a header object is named after its category with slashes taken out of paths' way.
        var go = Child(content!.GameObject, "Category " + category.Replace('/', ' '));
        Place(go, top, HeaderHeight);
        var text = go.AddComponent<Text>();
        text.text = words(category);
        text.fontSize = 38;
        text.color = HeaderColor;
        text.alignment = TextAnchor.LowerLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        go.GetComponent<RectTransform>()!.offsetMin += new Vector2(12, 14);
        return HeaderHeight;
    }

    /// <summary>
    /// The texts take the top 45% of the row; the slider and its step buttons are centred at 28% of
    /// the height. The caller sets RevealTop and adds the row to rows.
    /// </summary>
    private Row SliderRow(OptionEntry e, float top)
    {
        var go = Child(content!.GameObject, e.Member);
        Place(go, top, SliderRowHeight);
        var background = Sliced(go.AddComponent<Image>(), "builtin:rounded?radius=18", RowColor);

        var name = Label(go, "Name", words(e.DisplayName), TextAnchor.MiddleLeft, NameColor);
        // In a row 884 units wide the name's box runs from 28 to 684 and the value's from 500 to
        // 856; they overlap, but the texts are aligned to opposite sides.
        Band(name, 0.55f, 1f, 28, 200);
        var value = Label(go, "Value", "", TextAnchor.MiddleRight, ValueColor);
        Band(value, 0.55f, 1f, 500, 28);

        var minus = StepButton(go, "Minus", "-", 0);
        var plus = StepButton(go, "Plus", "+", 1);

        var sliderObject = Child(go, "Slider");
        var srt = sliderObject.GetComponent<RectTransform>()!;
        srt.anchorMin = new Vector2(0, 0.28f);
        srt.anchorMax = new Vector2(1, 0.28f);
        // A step button ends 16 + 96 = 112 units from its side, so an inset of 130 leaves 18 units
        // between it and the slider.
        srt.offsetMin = new Vector2(130, -12);
        srt.offsetMax = new Vector2(-130, 12);
        Sliced(sliderObject.AddComponent<Image>(), "builtin:rounded?radius=12", TrackColor);
        var fill = Child(sliderObject, "Fill");
        fill.GetComponent<RectTransform>()!.sizeDelta = Vector2.Zero;
        Sliced(fill.AddComponent<Image>(), "builtin:rounded?radius=12", FillColor).raycastTarget = false;
        var handle = Child(sliderObject, "Handle");
        handle.GetComponent<RectTransform>()!.sizeDelta = new Vector2(52, 28);
        var handleImage = handle.AddComponent<Image>();
        handleImage.sprite = BuiltinSprites.Get("builtin:circle?size=64");
        handleImage.preserveAspect = true;
        handleImage.raycastTarget = false;

        var slider = sliderObject.AddComponent<Slider>();
        slider.targetGraphic = handleImage;
        slider.wholeNumbers = e.WholeNumbers;
        slider.minValue = e.Min;
        slider.maxValue = e.Max;
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = handle.GetComponent<RectTransform>();

        var row = new Row { Entry = e, Object = go, Background = background, Slider = slider, Value = value, Top = top, Height = SliderRowHeight };
        // Attached after the range is set, so a change raised by that setup cannot reach the
        // target. The refresh afterwards makes the label show what the target now holds, which may
        // differ from v.
        slider.onValueChanged.AddListener(v =>
        {
            if (refreshing) return;
            Select(rows.IndexOf(row));
            e.SetValue(v);
            RefreshValues(force: false);
        });
        // The index is looked up at click time because the row joins rows only after this method
        // returns. Step selects the row and refreshes by itself.
        minus.onClick.AddListener(() => Step(rows.IndexOf(row), -1));
        plus.onClick.AddListener(() => Step(rows.IndexOf(row), +1));
        return row;
    }

    /// <summary>
    /// The whole row is the button; its name and icon take no presses, so a click on them counts
    /// for the row.
    /// </summary>
    private Row ActionRow(OptionEntry e, float top)
    {
        var go = Child(content!.GameObject, e.Member);
        Place(go, top, ActionRowHeight);
        var background = Sliced(go.AddComponent<Image>(), "builtin:rounded?radius=18", ActionColor);
        var name = Label(go, "Name", words(e.DisplayName), TextAnchor.MiddleLeft, NameColor);
        Band(name, 0f, 1f, 28, 100);
        var run = Child(go, "Run");
        var rrt = run.GetComponent<RectTransform>()!;
        rrt.anchorMin = rrt.anchorMax = new Vector2(1, 0.5f);
        rrt.pivot = new Vector2(1, 0.5f);
        rrt.anchoredPosition = new Vector2(-30, 0);
        rrt.sizeDelta = new Vector2(44, 44);
        var icon = run.AddComponent<Image>();
        icon.sprite = BuiltinSprites.Get("builtin:triangle?dir=right");
        icon.color = ValueColor;
        icon.raycastTarget = false;

        var row = new Row { Entry = e, Object = go, Background = background, Top = top, Height = ActionRowHeight };
        var button = go.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = ColorBlock.defaultColorBlock with { pressedColor = new Color(1.6f, 1.6f, 1.6f) };
        button.onClick.AddListener(() =>
        {
            // Run does not move the selection, so a click has to select the row first.
            Select(rows.IndexOf(row));
            Run(rows.IndexOf(row));
        });
        return row;
    }

    /// <summary>
    /// The side is used as both anchor and pivot, 0 for the left edge and 1 for the right, so the
    /// button sits 16 units inside that edge.
    /// </summary>
    private static Button StepButton(GameObject row, string name, string sign, float side)
    {
        var go = Child(row, name);
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(side, 0.28f);
        rt.pivot = new Vector2(side, 0.5f);
        rt.anchoredPosition = new Vector2(side == 0 ? 16 : -16, 0);
        rt.sizeDelta = new Vector2(96, 72);
        var pad = Sliced(go.AddComponent<Image>(), "builtin:rounded?radius=16", ActionColor);
        var label = Label(go, "Sign", sign, TextAnchor.MiddleCenter, NameColor);
        label.fontSize = 56;
        var lrt = label.GetComponent<RectTransform>()!;
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = Vector2.Zero;
        var button = go.AddComponent<Button>();
        button.targetGraphic = pad;
        return button;
    }

    /// <summary>
    /// Takes no presses, so the control behind the text gets them.
    /// </summary>
    private static Text Label(GameObject parent, string name, string text, TextAnchor alignment, Color color)
    {
        var go = Child(parent, name);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = 40;
        label.color = color;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A horizontal band of the parent between two heights (fractions), inset from the sides.</summary>
    private static void Band(Text text, float from, float to, float left, float right)
    {
        // The right inset is negated because offsetMax is measured from the right anchor, where
        // inwards is negative.
        var rt = text.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0, from);
        rt.anchorMax = new Vector2(1, to);
        rt.offsetMin = new Vector2(left, 0);
        rt.offsetMax = new Vector2(-right, 0);
    }

    /// <summary>Across the content, <paramref name="top"/> units from its top.</summary>
    private static void Place(GameObject go, float top, float height) => TopBand(go, top, height, 0, 0);

    /// <summary>Brings the sliders and value labels in line with the target (which others may change too).</summary>
    private void RefreshValues(bool force)
    {
        // Cleared in the finally block: if reading a value throws, a flag left set would make the
        // sliders ignore the user from then on.
        refreshing = true;
        try
        {
            for (var i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                if (r.Slider == null) continue;
                var v = r.Entry.Value;
                // Runs each frame while the panel is open, so unchanged rows are skipped before
                // any text is formatted. Equals, unlike ==, treats NaN as equal to NaN, so a NaN
                // value is not rewritten every frame.
                if (!force && v.Equals(r.Shown)) continue;
                r.Shown = v;
                r.Slider.SetValueWithoutNotify(v);
                r.Value!.text = Format(r.Entry, v);
            }
        }
        finally { refreshing = false; }
    }

    /// <summary>
    /// At most three decimals with a point in any culture: 0.12345 gives 0.123 and 2 gives 2.
    /// </summary>
    internal static string Format(OptionEntry e, float v) =>
        v.ToString(e.WholeNumbers ? "0" : "0.###", CultureInfo.InvariantCulture);
}
