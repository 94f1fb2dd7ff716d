using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Upright.Engine.UI;

/// <summary>
/// A debug panel that shows any options object (<see cref="OptionsModel"/>): rows grouped under their category,
/// a slider with its value and minus / plus steps for a ranged number, a button for an action. It sits at the
/// left edge of its canvas, scrolls (drag, mouse wheel, or by following the keyboard selection), and opens and
/// closes with <see cref="toggleKey"/>. Keys while open: Up / Down select a row, Left / Right step its value,
/// Enter runs its action. Rows are named after their members, so a script can click
/// "…/View/Viewport/Content/&lt;Member&gt;" (a button) or ".../&lt;Member&gt;/Plus".
/// The view is built in code when the target is set; the rows build in OptionsPanel.Rows.cs, keys and
/// scrolling are in OptionsPanel.Input.cs.
/// </summary>
public sealed partial class OptionsPanel : Component, IScrollIntoView, IInputHandler
{
    public const float Margin = 40f;
    public const float Width = 940f;
    public const float TitleHeight = 110f;
    public const float HintHeight = 60f;

    private static readonly Color PanelColor = new(0.09f, 0.11f, 0.15f, 0.94f);
    private static readonly Color TitleColor = new(1f, 1f, 1f);
    private static readonly Color HintColor = new(0.62f, 0.68f, 0.76f);

    private Func<string, string> words = static s => s;
    private object? target;
    private GameObject? view;
    private Text? titleText, hintText;
    private RectTransform? viewport, content, thumb;

    /// <summary>Opens and closes the panel.</summary>
    public Key toggleKey { get; set; } = Key.F1;

    /// <summary>The heading, shown as it is.</summary>
    public string title
    {
        get;
        set { field = value ?? ""; if (titleText != null) titleText.text = field; }
    } = "Options";

    /// <summary>The line under the heading (which keys do what), shown as it is.</summary>
    public string hint
    {
        get;
        set { field = value ?? ""; if (hintText != null) hintText.text = field; }
    } = "";

    public bool IsOpen => view is { ActiveSelf: true };

    /// <summary>The options object shown, or null before one is set.</summary>
    public object? Target => target;

    /// <summary>
    /// Turns a category or display name into the text shown (a word table); names are shown as they are
    /// without one. Takes effect for rows built from then on.
    /// </summary>
    public void UseWords(Func<string, string> lookup) => words = lookup ?? throw new ArgumentNullException(nameof(lookup));

    /// <summary>Shows this object's options, replacing the rows of the one shown before.</summary>
    /// <exception cref="ArgumentException">The object has an option that cannot be shown.</exception>
    public void SetTarget<[DynamicallyAccessedMembers(OptionsModel.Shown)] T>(T options) where T : class
    {
        var entries = OptionsModel.Read(options);
        target = options;
        EnsureView();
        BuildRows(entries);
    }

    public void Open()
    {
        EnsureView();
        if (view!.ActiveSelf) return;
        view.SetActive(true);
        RefreshValues(force: true);
        ShowSelection();
    }

    public void Close() => view?.SetActive(false);

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    protected internal override void Awake() => EnsureView();

    private void EnsureView()
    {
        if (view != null) return;
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        var self = GetComponent<RectTransform>()!;
        self.anchorMin = Vector2.Zero;
        self.anchorMax = Vector2.One;
        self.sizeDelta = Vector2.Zero;

        view = Child(GameObject, "View");
        view.SetActive(false);
        var rt = view.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.offsetMin = new Vector2(Margin, Margin);
        rt.offsetMax = new Vector2(Margin + Width, -Margin);
        // The panel's own background takes presses, so a click on it never reaches the scene behind.
        Sliced(view.AddComponent<Image>(), "builtin:rounded?radius=28", PanelColor);

        var titleObject = Child(view, "Title");
        TopBand(titleObject, 0, TitleHeight, 40, 130);
        titleText = titleObject.AddComponent<Text>();
        titleText.text = title;
        titleText.fontSize = 56;
        titleText.color = TitleColor;
        titleText.alignment = TextAnchor.MiddleLeft;
        titleText.horizontalOverflow = HorizontalWrapMode.Overflow;
        titleText.raycastTarget = false;

        var close = Child(view, "Close");
        var closeRt = close.GetComponent<RectTransform>()!;
        closeRt.anchorMin = closeRt.anchorMax = new Vector2(1, 1);
        closeRt.pivot = new Vector2(1, 1);
        closeRt.anchoredPosition = new Vector2(-20, -15);
        closeRt.sizeDelta = new Vector2(90, 90);
        var closeImage = close.AddComponent<Image>();
        closeImage.sprite = BuiltinSprites.Get("builtin:cross?size=64&width=8");
        closeImage.color = HintColor;
        close.AddComponent<Button>().onClick.AddListener(Close);

        var hintObject = Child(view, "Hint");
        TopBand(hintObject, TitleHeight, HintHeight, 40, 40);
        hintText = hintObject.AddComponent<Text>();
        hintText.text = hint;
        hintText.fontSize = 30;
        hintText.color = HintColor;
        hintText.alignment = TextAnchor.MiddleLeft;
        hintText.horizontalOverflow = HorizontalWrapMode.Overflow;
        hintText.raycastTarget = false;

        var port = Child(view, "Viewport");
        viewport = port.GetComponent<RectTransform>()!;
        viewport.anchorMin = Vector2.Zero;
        viewport.anchorMax = Vector2.One;
        viewport.offsetMin = new Vector2(20, 24);
        viewport.offsetMax = new Vector2(-36, -(TitleHeight + HintHeight + 16));
        port.AddComponent<RectMask2D>();
        // Transparent, but it takes presses: a drag anywhere between the controls scrolls.
        port.AddComponent<Image>().color = Color.Clear;
        port.AddComponent<OptionsPanelViewport>().panel = this;

        var box = Child(port, "Content");
        content = box.GetComponent<RectTransform>()!;
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;

        var bar = Child(view, "Scrollbar");
        var barRt = bar.GetComponent<RectTransform>()!;
        barRt.anchorMin = new Vector2(1, 0);
        barRt.anchorMax = new Vector2(1, 1);
        barRt.pivot = new Vector2(1, 0.5f);
        barRt.offsetMin = new Vector2(-26, 24);
        barRt.offsetMax = new Vector2(-14, -(TitleHeight + HintHeight + 16));
        var barImage = Sliced(bar.AddComponent<Image>(), "builtin:rounded?radius=6", new Color(1, 1, 1, 0.08f));
        barImage.raycastTarget = false;
        var thumbObject = Child(bar, "Thumb");
        thumb = thumbObject.GetComponent<RectTransform>()!;
        var thumbImage = Sliced(thumbObject.AddComponent<Image>(), "builtin:rounded?radius=6", new Color(1, 1, 1, 0.35f));
        thumbImage.raycastTarget = false;
    }

    /// <summary>A child with a rectangle, last among its siblings.</summary>
    internal static GameObject Child(GameObject parent, string name)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        go.Layer = parent.Layer;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A band across the top of the parent, <paramref name="top"/> units down.</summary>
    private static void TopBand(GameObject go, float top, float height, float left, float right)
    {
        var rt = go.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.offsetMin = new Vector2(left, -(top + height));
        rt.offsetMax = new Vector2(-right, -top);
    }

    internal static Image Sliced(Image image, string sprite, Color color)
    {
        image.sprite = BuiltinSprites.Get(sprite);
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }
}

/// <summary>The panel's scroll area: a drag between the controls moves the rows.</summary>
internal sealed class OptionsPanelViewport : Component, IDragHandler
{
    public OptionsPanel? panel;

    public void OnDrag(PointerEventData eventData) => panel?.DragBy(eventData.delta.Y);
}
