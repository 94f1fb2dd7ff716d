
namespace Upright.Game.Screens;

/// <summary>Makes a label a link: a tap opens the label's current text in the browser, when it is a web address.</summary>
public sealed class TextUrl : Component, IPointerClickHandler
{
    private Text? label;

    /// <summary>The scene's opener when one is bound (tests bind one that records), else the desktop's.</summary>
    [Inject(Optional = true)] private ILinkOpener? opener = null;

    public Text? Label => label;

    /// <summary>What a tap does when the text is no web address (the consent page's link to the notice in the game).</summary>
    public Action? whenNoLink;

    protected override void Awake()
    {
        label = GetComponent<Text>();
        if (label == null) Log.Error($"TextUrl '{Transform.Path}': there is no Text on this object, so a tap opens nothing");
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (label == null) return;
        if (whenNoLink != null && !LinkOpener.IsWebLink(label.text, out _))
        {
            whenNoLink();
            return;
        }
        LinkOpener.TryOpen(label.text, opener ?? LinkOpener.Desktop, $"TextUrl '{Transform.Path}'");
    }
}
