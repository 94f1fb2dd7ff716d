using System.Numerics;

namespace Upright.Game.Screens;

/// <summary>
/// The consent banner at the top of the interface. While it shows, the rest of the interface ends below it; a tap
/// hides it for good and opens the consent screen.
/// </summary>
public sealed class GdprWarning : Component, IPointerClickHandler
{
    /// <summary>The banner's container; its height is the banner's.</summary>
    public RectTransform? parentTransform;

    /// <summary>The banner itself.</summary>
    public RectTransform? thisRoot;

    /// <summary>The root of the rest of the interface, pushed down while the banner shows.</summary>
    public RectTransform? uiRoot;

    public static GdprWarning? Instance { get; private set; }

    public bool IsShown => thisRoot != null && thisRoot.GameObject.ActiveSelf;

    protected override void Awake()
    {
        Instance = this;
        if (parentTransform == null || thisRoot == null || uiRoot == null)
            Log.Error($"GdprWarning '{Transform.Path}': parentTransform, thisRoot and uiRoot must all be set; the interface is not moved for the banner");
    }

    protected override void Start()
    {
        // A player who finished the consent dialogue before is not asked again.
        if (GameData.Instance.ConsentDialogShown) Hide();
        // The banner is on when the scene starts with it on; the interface then makes room for it at once.
        else if (IsShown) Show();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show()
    {
        thisRoot?.GameObject.SetActive(true);
        if (uiRoot != null && parentTransform != null) uiRoot.offsetMax = new Vector2(0, -parentTransform.rect.height);
    }

    public void Hide()
    {
        thisRoot?.GameObject.SetActive(false);
        if (uiRoot != null) uiRoot.offsetMax = Vector2.Zero;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Hide();
        UIManager.ShowScreen(EScreenType.GdprScreen);
    }
}
