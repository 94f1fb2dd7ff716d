using System.Collections;
using System.Globalization;

namespace Upright.Game.Screens;

/// <summary>
/// Opened instead of the game over screen when a run is lost: continue from the last checkpoint for a rewarded
/// video, under a short countdown drawn by a shrinking fill. The decline control shows after a delay; declining
/// advances the play and key counters and may open the box or egg reward before the game over screen.
/// </summary>
public sealed class SecondChanceScreen : WindowUI
{
    public const string NoThanksLabelName = "Text";
    public const string CompleteLabelName = "CompleteText";
    public const string SecondChanceLabelName = "SecondChanceText";
    public const float ReviveHold = 2f;

    /// <summary>Given to every label that is active when the screen is made.</summary>
    public Font? font;

    /// <summary>The decline control.</summary>
    public GameObject? noThanksBtn;

    public Text? diamondsValueText;

    /// <summary>How much of the level was covered, "57%".</summary>
    public Text? completePercentText;

    /// <summary>The offer: the revive control and the countdown. The countdown runs only while it is active in the scene.</summary>
    public GameObject? secondChanceRoot;

    public Image? secondChanceTimeImage;

    /// <summary>Seconds the offer lasts.</summary>
    public float secondChanceTime = 3f;

    /// <summary>Seconds after the start when the decline control shows.</summary>
    public float showThanksDelay = 1f;

    /// <summary>Seconds left.</summary>
    [NonSerialized] public float secondChanceCounter;

    [Inject(Optional = true)] private LevelProgressControl? progress = null;

    protected override void Awake()
    {
        // Replaces the base creation step: the root view stays as authored, since only labels that are active now
        // get the screen's font and their words.
        CheckRootView();
        CheckContent();
        GetNoThanksButtonTextClass();
        GetCompleteTextClass();
        GetSecondChanceTextClass();
    }

    public void GetNoThanksButtonTextClass()
    {
        foreach (var label in GameOverUI.ActiveLabels(GameObject))
        {
            label.font = font;
            if (label.Name == NoThanksLabelName) label.text = LangMgr.Instance().getWord("NO THANKS");
        }
    }

    /// <summary>Set once: a limit-mode run that starts later keeps the word.</summary>
    public void GetCompleteTextClass()
    {
        var limit = GameManager.Instance?.isLimit ?? false;
        foreach (var label in GameOverUI.ActiveLabels(GameObject))
            if (label.Name == CompleteLabelName) label.text = limit ? "" : LangMgr.Instance().getWord("COMPLETE");
    }

    public void GetSecondChanceTextClass()
    {
        foreach (var label in GameOverUI.ActiveLabels(GameObject))
            if (label.Name == SecondChanceLabelName) label.text = LangMgr.Instance().getWord("CONTINUE");
    }

    protected override void OnShowBegin()
    {
        SecondChanceStart();
        UIManager.Instance?.GamePlayHUD?.HideGems();
        if (completePercentText != null)
        {
            completePercentText.text = GameManager.Instance is { isLimit: true }
                ? ""
                : string.Format(CultureInfo.InvariantCulture, "{0}%", GameOverUI.PercentOf(progress));
        }
        if (diamondsValueText != null) diamondsValueText.text = GameData.Instance.Gems.ToString(CultureInfo.InvariantCulture);
    }

    private void SecondChanceStart()
    {
        secondChanceCounter = secondChanceTime;
        if (secondChanceRoot == null) return;
        if (secondChanceRoot.Transform.ChildCount > 2) secondChanceRoot.Transform.GetChild(2).GameObject.SetActive(true);
        secondChanceRoot.SetActive(true);
        noThanksBtn?.SetActive(false);
    }

    protected override void Update()
    {
        if (secondChanceRoot == null || !secondChanceRoot.ActiveInHierarchy) return;
        secondChanceCounter -= Time.DeltaTime;
        if (secondChanceTimeImage != null) secondChanceTimeImage.fillAmount = secondChanceCounter / secondChanceTime;
        if (secondChanceCounter <= secondChanceTime - showThanksDelay) noThanksBtn?.SetActive(true);
        if (secondChanceCounter <= 0)
        {
            secondChanceRoot.SetActive(false);
            noThanksBtn?.SetActive(false);
            UIManager.ShowScreen(EScreenType.GameOverScreen);
        }
    }

    /// <summary>The revive control: a rewarded video; the countdown goes on while it is asked for.</summary>
    public void OnSecondChanceClick() => AdsManagerInfo.Instance?.PlayAdsVideo(() => StartCoroutine(RequestServer()));

    /// <summary>The revive routine, started when the video has paid.</summary>
    public IEnumerator RequestServer()
    {
        GameManager.Instance?.LevelRevive();
        yield return new WaitForSeconds(ReviveHold);
    }

    public void OnNoThanksBtnClick()
    {
        Log.Info("[SecondChanceScreen::OnNoThanksBtnClick] No ads");
        secondChanceRoot?.SetActive(false);
        noThanksBtn?.SetActive(false);
        if (LevelEndRewards.Open()) return;
        UIManager.ShowScreen(EScreenType.GameOverScreen);
    }

    private void CheckContent()
    {
        var missing = new List<string>();
        if (noThanksBtn == null) missing.Add(nameof(noThanksBtn));
        if (diamondsValueText == null) missing.Add(nameof(diamondsValueText));
        if (completePercentText == null) missing.Add(nameof(completePercentText));
        if (secondChanceRoot == null) missing.Add(nameof(secondChanceRoot) + " (without it there is no countdown)");
        if (secondChanceTimeImage == null) missing.Add(nameof(secondChanceTimeImage));
        if (missing.Count > 0)
            Log.Error($"SecondChanceScreen '{Transform.Path}': no {string.Join(", ", missing)} set; the screen shows without them");
        if (!(secondChanceTime > 0))
            Log.Error($"SecondChanceScreen '{Transform.Path}': secondChanceTime is {secondChanceTime.ToString(CultureInfo.InvariantCulture)}; it must be above 0 s, so the offer ends at once");
    }
}
