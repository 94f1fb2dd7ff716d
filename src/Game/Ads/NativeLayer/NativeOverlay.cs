using R3;

namespace Upright.Game.Ads.NativeLayer;

/// <summary>
/// Draws what the desktop ads layer shows — the rewarded video, the interstitial, the banner — on a canvas
/// above every screen, and tells the layer when the player is done. Requests come from the layer's thread
/// through a queue drained here, on the main thread. While a full-window ad is up, or its reply is still on
/// its way, the game beneath takes no input. Game time runs on, so scripted runs (which count game time) can
/// still reach the close controls; the video counts real time.
/// </summary>
public sealed partial class NativeOverlay : Component
{
    private enum Showing { None, Video, Interstitial, PrivacyNotice }

    public GameObject video = null!;
    public GameObject interstitial = null!;
    public GameObject banner = null!;

    /// <summary>The privacy notice; optional, a layer without one only opens the web page.</summary>
    public GameObject? privacyNotice;

    /// <summary>The short thank-you after a tap on an ad's button; optional.</summary>
    public GameObject? clickNotice;

    /// <summary>Seconds of real time the thank-you stays up.</summary>
    public float clickNoticeSeconds = 2.5f;

    /// <summary>Seconds until a video counts as watched; the layer's settings replace it.</summary>
    public float videoSeconds = NativeLayerSettings.DefaultVideoSeconds;

    /// <summary>Every video breaks off half way, without a reward.</summary>
    public bool videosFail;

    internal DesktopNativeBridge? bridge;

    /// <summary>Decides whether an interstitial is "ready"; the layer's settings replace it. Every request is shown without one.</summary>
    public InterstitialPacing? pacing;

    private IDisposable? runEnds;

    private Showing showing;
    private bool awaitingReply;
    private float noticeLeft;

    /// <summary>True while a full-window ad covers the game or its reply has not reached the game yet.</summary>
    public bool IsBlockingInput => showing != Showing.None || awaitingReply;

    public bool IsVideoShowing => showing == Showing.Video;
    public bool IsInterstitialShowing => showing == Showing.Interstitial;
    public bool IsBannerShowing => banner.ActiveSelf;
    public bool IsPrivacyNoticeShowing => showing == Showing.PrivacyNotice;
    public bool IsClickNoticeShowing => clickNotice is { } notice && notice.ActiveSelf;

    protected override void Awake()
    {
        video.SetActive(false);
        interstitial.SetActive(false);
        banner.SetActive(false);
        privacyNotice?.SetActive(false);
        clickNotice?.SetActive(false);
    }

    protected override void Start()
    {
        // Two interstitials need a run between them; a scene without a level run never has one.
        runEnds = Scene.FindObjectOfType<GamePlayControl>()?.StateChangeAsObservable()
            .Where(c => c.newState == GamePlayControl.State.Finish)
            .Subscribe(_ => pacing?.NoteRunEnded());
    }

    protected override void Update()
    {
        if (bridge != null)
            while (bridge.TryTakeRequest(out var request)) Apply(request);
        // Time behind a full-window ad is not play.
        if (showing == Showing.None) pacing?.AddPlay(Time.UnscaledDeltaTime);
        if (showing == Showing.Video) AdvanceVideo(Time.UnscaledDeltaTime);
        // Real time, like the video: the thank-you must go even while the game waits.
        if (IsClickNoticeShowing && ((noticeLeft -= Time.UnscaledDeltaTime) <= 0 || showing != Showing.None)) clickNotice!.SetActive(false);
        // The game waits behind a full-window ad, as it would on a phone: a countdown must not run out under a video.
        Time.Paused = showing != Showing.None;
    }

    protected override void OnDisable() => Time.Paused = false;

    protected override void OnDestroy()
    {
        runEnds?.Dispose();
        bridge?.Dispose();
    }

    private void Apply(OverlayRequest request)
    {
        switch (request)
        {
            case OverlayRequest.PrivacyNotice when IsBlockingInput:
                Log.Warning("native layer: the privacy notice asked for while an ad is up; ignored");
                break;
            case OverlayRequest.PrivacyNotice:
                if (privacyNotice == null) break;
                showing = Showing.PrivacyNotice;
                privacyNotice.SetActive(true);
                Log.Info("native layer: privacy notice shown");
                break;
            case OverlayRequest.Video or OverlayRequest.Interstitial when IsBlockingInput:
                // The phone's layer has nothing ready while another ad is up; the game's pending callback stays.
                Log.Warning($"native layer: {(request == OverlayRequest.Video ? "a video" : "an interstitial")} asked for while another ad is up; ignored");
                break;
            case OverlayRequest.Interstitial when pacing != null && !pacing.TryShow(out var why):
                Log.Info("native layer: no interstitial ready: " + why);
                bridge?.ReportNoInterstitial();
                break;
            case OverlayRequest.Video:
                ShowVideo();
                break;
            case OverlayRequest.Interstitial:
                showing = Showing.Interstitial;
                interstitial.SetActive(true);
                Log.Info("native layer: interstitial shown");
                break;
            case OverlayRequest.ShowBanner:
                banner.SetActive(true);
                bridge?.ReportBannerShown();
                break;
            case OverlayRequest.HideBanner:
                banner.SetActive(false);
                break;
            case OverlayRequest.ReplyDelivered:
                awaitingReply = false;
                break;
        }
    }

    /// <summary>The interstitial's close control.</summary>
    public void CloseInterstitial()
    {
        if (showing != Showing.Interstitial) return;
        interstitial.SetActive(false);
        showing = Showing.None;
        Log.Info("native layer: interstitial closed");
        Delivering();
        bridge?.ReportInterstitialClosed();
    }

    /// <summary>
    /// The interstitial's call to action. The sponsor is made up, so nothing opens: the click is reported as a
    /// phone's layer reports one, then the card closes exactly as its close control closes it.
    /// </summary>
    public void ClickInterstitial()
    {
        if (showing != Showing.Interstitial) return;
        Log.Info("native layer: interstitial clicked");
        bridge?.ReportInterstitialClicked();
        CloseInterstitial();
        ShowClickNotice();
    }

    /// <summary>The banner's call to action: a banner has no click reply, and a tapped banner stays, as on a phone.</summary>
    public void ClickBanner()
    {
        if (!banner.ActiveSelf) return;
        Log.Info("native layer: banner clicked");
        ShowClickNotice();
    }

    private void ShowClickNotice()
    {
        if (clickNotice == null) return;
        noticeLeft = clickNoticeSeconds;
        clickNotice.SetActive(true);
    }

    /// <summary>The privacy notice's close control; nothing waits for a reply.</summary>
    public void ClosePrivacyNotice()
    {
        if (showing != Showing.PrivacyNotice) return;
        privacyNotice!.SetActive(false);
        showing = Showing.None;
        Log.Info("native layer: privacy notice closed");
    }

    // Until the layer says the reply is with the game, keys the game reads itself stay blocked.
    private void Delivering() => awaitingReply = bridge != null;
}
