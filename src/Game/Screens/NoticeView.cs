
namespace Upright.Game.Screens;

/// <summary>
/// A text that ships with the game, shown over everything until closed: the privacy notice when there is no ads
/// layer to show its own, and the terms of use. The web page of either is opened as well when its address is set.
/// </summary>
public sealed class NoticeView : Component
{
    public const string ClickSound = "Button_Click";
    public const string PrivacyTitleKey = "PRIVACY NOTICE TITLE", PrivacyBodyKey = "PRIVACY NOTICE";
    public const string TermsTitleKey = "TERMS NOTICE TITLE", TermsBodyKey = "TERMS NOTICE";

    public GameObject? rootView;
    public WordLabel? title;
    public WordLabel? body;
    public Button? closeButton;

    public bool IsOpen => rootView is { ActiveSelf: true };

    /// <summary>The body's word key while open.</summary>
    public string? Shown => IsOpen ? body?.key : null;

    protected override void Awake() => rootView?.SetActive(false);

    /// <summary>
    /// The Privacy button and the consent page's link: the ads layer's own notice when there is one (it is asked
    /// with <paramref name="onSuccessful"/>), else ours; without either the request would show nothing.
    /// </summary>
    public static void ShowPrivacy(Scene scene, Action? onSuccessful)
    {
        if (AdsManagerInfo.Instance is { isAndroid: true } ads)
        {
            ads.ClickYinsi(onSuccessful);
            return;
        }
        var view = scene.FindObjectOfType<NoticeView>(includeInactive: true);
        if (view == null) Log.Error("the privacy notice has no view in this scene");
        view?.Open(PrivacyTitleKey, PrivacyBodyKey, Constants.PRIVACY_POLICY_URL, "privacy notice");
    }

    public void ShowTerms() => Open(TermsTitleKey, TermsBodyKey, Constants.SUBSCRIPTION_TERMS_URL, "terms of use");

    private void Open(string titleKey, string bodyKey, string link, string what)
    {
        if (rootView == null) return;
        foreach (var (label, key) in new[] { (title, titleKey), (body, bodyKey) })
        {
            if (label == null) continue;
            label.key = key;
            label.Refresh(LangMgr.Instance());
        }
        rootView.SetActive(true);
        if (closeButton != null) FocusNavigator.Of(Scene).Focus(closeButton);
        Log.Info($"{what} shown");
        // The scene's opener when one is bound (tests bind one that records), else the desktop's; asked now, as
        // this view lives from the scene's start.
        if (link.Length == 0) return;
        var opener = Scene.Container.TryResolve(typeof(ILinkOpener), out var bound) ? (ILinkOpener)bound : LinkOpener.Desktop;
        LinkOpener.TryOpen(link, opener, what);
    }

    public void Close()
    {
        Scene.Audio.Play(ClickSound);
        rootView?.SetActive(false);
    }
}
