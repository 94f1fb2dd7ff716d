
namespace Upright.Game.Screens;

/// <summary>
/// The paged consent screen: a welcome, a description, the two switches (analytics, advertising) and a warning
/// when either is off. The choices go into the player profile; finishing pops the screen.
/// </summary>
public sealed class GdprUI : WindowUI
{
    public enum PageType { Welcome = 0, Description = 1, Select = 2, Warning = 3 }

    public sealed record GdprPage
    {
        public PageType type;
        public GameObject? body;
    }

    /// <summary>One entry for each page type.</summary>
    public GdprPage[] pages = [];

    public Toggle? analyticsToggle;
    public Toggle? advertisingToggle;

    /// <summary>Optional: a link label that shows the privacy policy's address, taken from the settings.</summary>
    public Text? privacyLinkLabel;

    private readonly Dictionary<PageType, GameObject> pagesDict = [];
    private PageType currentPage = PageType.Welcome;

    /// <summary>Raised when the dialogue finishes.</summary>
    public static event Action? OnConsentDialogShownEvent;

    public PageType CurrentPage => currentPage;

    protected override void OnAwake()
    {
        foreach (var page in pages ?? [])
        {
            if (page?.body == null)
            {
                Log.Error($"GdprUI '{Transform.Path}': a page {(page == null ? "entry is empty" : page.type + " has no body")}; it is left out");
                continue;
            }
            page.body.SetActive(false);
            if (!pagesDict.TryAdd(page.type, page.body))
                Log.Error($"GdprUI '{Transform.Path}': page {page.type} is listed twice; the first one is used");
        }
        var missing = Enum.GetValues<PageType>().Where(t => !pagesDict.ContainsKey(t)).ToArray();
        if (missing.Length > 0)
            Log.Error($"GdprUI '{Transform.Path}': no page for {string.Join(", ", missing)}; asking for it keeps the page that is shown");

        // Read once: later shows keep the switches as the player left them.
        var profile = GameData.Instance;
        if (analyticsToggle != null) analyticsToggle.isOn = profile.AnalyticsConsent;
        if (advertisingToggle != null) advertisingToggle.isOn = profile.AdvertisingConsent;
        var noToggles = new[] { (analyticsToggle, nameof(analyticsToggle)), (advertisingToggle, nameof(advertisingToggle)) }
            .Where(t => t.Item1 == null).Select(t => t.Item2).ToArray();
        if (noToggles.Length > 0)
            Log.Error($"GdprUI '{Transform.Path}': no {string.Join(", ", noToggles)} set; that consent is saved as off");

        // Without an address the label names the notice in the game, which the privacy button shows.
        if (privacyLinkLabel != null)
            privacyLinkLabel.text = Constants.PRIVACY_POLICY_URL.Length > 0 ? Constants.PRIVACY_POLICY_URL : LangMgr.Instance().getWord("PRIVACY NOTICE LINK");
        if (privacyLinkLabel?.GetComponent<TextUrl>() is { } url)
            url.whenNoLink = () => NoticeView.ShowPrivacy(Scene, null);
    }

    /// <summary>Bound to the screen's show event: the switches when the dialogue was seen before, else the welcome.</summary>
    public void ShowBegin() => ShowPage(GameData.Instance.ConsentDialogShown ? PageType.Select : PageType.Welcome);

    public void ShowPage(PageType type)
    {
        if (!pagesDict.TryGetValue(type, out var body))
        {
            Log.Error($"GdprUI '{Transform.Path}': there is no page {type} to show");
            if (pagesDict.TryGetValue(currentPage, out var shown) && shown.ActiveSelf) return;
            // Nothing is on the card yet: any page is better than an empty one.
            if (pagesDict.Count == 0) return;
            type = pagesDict.Keys.Min();
            body = pagesDict[type];
        }
        if (pagesDict.TryGetValue(currentPage, out var old)) old.SetActive(false);
        currentPage = type;
        body.SetActive(true);
    }

    public void ShowDescriptionPage() => ShowPage(PageType.Description);

    public void ShowSelectPage() => ShowPage(PageType.Select);

    public void ShowWarningPage() => ShowPage(PageType.Warning);

    /// <summary>Saves both switches; both on finishes, else the warning page.</summary>
    public void ApplyGdpr()
    {
        var analytics = analyticsToggle?.isOn ?? false;
        var advertising = advertisingToggle?.isOn ?? false;
        var profile = GameData.Instance;
        profile.AnalyticsConsent = analytics;
        profile.AdvertisingConsent = advertising;
        profile.Save();
        if (analytics && advertising)
        {
            Log.Info("GDPR ANALYTICS AND ADVERTISING ENABLED");
            FinishGdpr();
        }
        else
        {
            Log.Info("GDPR ANALYTICS OR ADVERTISING DISABLED");
            ShowPage(PageType.Warning);
        }
    }

    /// <summary>Goes on despite the warning; the choices saved stay as they are.</summary>
    public void IgnoreWarning()
    {
        Log.Info("IGNORE GDPR WARNING");
        FinishGdpr();
    }

    internal void FinishGdpr()
    {
        // Recorded, so the next launch neither shows the banner nor starts the dialogue from its welcome page.
        var profile = GameData.Instance;
        profile.ConsentDialogShown = true;
        profile.Save();
        GoBack();
        OnConsentDialogShownEvent?.Invoke();
    }
}
