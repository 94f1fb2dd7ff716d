using System.Collections;
using System.Globalization;
using System.Numerics;
using R3;

namespace Upright.Game.Screens;

/// <summary>
/// The screen that ends every run: after a win the level-complete header, the gems earned and a video button that
/// pays twice the reward on top; after a loss how far the bottle got; after a limit-mode run the limit panel. From
/// here the player continues, restarts at once or skips the level for a video.
/// </summary>
public sealed class GameOverUI : WindowUI
{
    public const string ContinueLabelName = "ContinueLabel";
    public const string NoThanksLabelName = "Text";
    public const string ClickSound = "Button_Click";
    public const float RewardDelay = 2f;
    public const string CompletedPercentKey = "\uFF05COMPLETED";

    private static readonly int fade_id = Animator.StringToHash("Fade");
    private static readonly int idle_id = Animator.StringToHash("Idle");

    /// <summary>Given to every label that is active when the screen is made.</summary>
    public Font? font;

    /// <summary>"Fade" after a win, "Idle" after a loss.</summary>
    public Animator? fadeAnimator;

    public Button? btnReward;
    public Text? txtHeader;

    /// <summary>The player's gem balance.</summary>
    public Text? diamondsValueText;

    /// <summary>The level's reward, "+50".</summary>
    public Text? gemsLabel;

    public FlyingsGems? flyingGems;

    /// <summary>The outcome of the run on show, taken from the level run at every show.</summary>
    [NonSerialized] public bool WinStatus;

    public GameObject? failOb;
    public GameObject? vicOb;
    public GameObject? limitOb;
    public GameObject? continueButton;

    /// <summary>Optional: how many rooms of the limit run the bottle reached.</summary>
    public Text? limitRoomsText;

    /// <summary>Optional: the word after that count, which follows it ("1 room", "3 rooms").</summary>
    public WordLabel? limitRoomsWord;

    /// <summary>Optional: the control under the reward button; once the reward is claimed it moves up into the button's place.</summary>
    public RectTransform? noThanksButton;

    /// <summary>Optional: the card and its shadow, which lose the freed height from the bottom when that happens.</summary>
    public RectTransform? card;
    public RectTransform? cardShadow;

    [Inject(Optional = true)] private LevelProgressControl? progress = null;
    // Where the moved parts rest as authored, while the gap is closed.
    private (Vector2 Way, Vector2 Victory)? gapClosedFrom;

    // Shown for the result on hand: showing it again (back from the consent screen) pays, counts and asks for nothing.
    private bool resultShown;
    private IDisposable? stateSubscription;

    protected override void Awake()
    {
        // Replaces the base creation step: the root view stays as authored, since only labels that are active now
        // get the screen's font and their words.
        CheckRootView();
        CheckContent();
        btnReward?.onClick.AddListener(OnRewardCollect);
        GetContinueLabelClass();
        GetNoThanksButtonTextClass();
        // Leaving the result ends it; the next show is a new result's.
        stateSubscription = GameManager.Instance?.StateChangeAsObservable()
            .Subscribe(c => { if (c.oldState == GameManager.State.GameFinish && c.newState != GameManager.State.GameFinish) resultShown = false; });
    }

    protected override void OnDestroy() => stateSubscription?.Dispose();

    public void GetContinueLabelClass()
    {
        foreach (var label in ActiveLabels(GameObject))
        {
            label.font = font;
            if (label.Name == ContinueLabelName) label.text = LangMgr.Instance().getWord("TAP TO CONTINUE");
        }
    }

    public void GetNoThanksButtonTextClass()
    {
        foreach (var label in ActiveLabels(GameObject))
            if (label.Name == NoThanksLabelName) label.text = LangMgr.Instance().getWord("NO THANKS");
    }

    protected override void OnShowBegin()
    {
        var again = resultShown;
        resultShown = true;
        if (!again)
        {
            Log.Error("游戏结束显示插屏-----------------");
            AdsManagerInfo.Instance?.AddInsertScreenAds(() => { });
        }
        continueButton?.SetActive(true);
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.isTry = false;
            gm.isPlaying = false;
        }
        limitOb?.SetActive(false);
        flyingGems?.Hide();
        UIManager.Instance?.GamePlayHUD?.HideGems();
        // A new result starts from the card as authored; shown again, it stays as the player left it.
        if (!again) OpenGap();
        WinStatus = UIManager.Instance?.GamePlay?.IsWon ?? false;
        if (gm != null && !again) gm.SessionGamesPlayed += 1;
        OnChangeGems(0);
        if (gemsLabel != null)
        {
            gemsLabel.GameObject.SetActive(WinStatus);
            gemsLabel.text = "+" + Reward.ToString(CultureInfo.InvariantCulture);
        }

        if (WinStatus)
        {
            failOb?.SetActive(false);
            vicOb?.SetActive(true);
            // Shown again, the reward button stays as the player left it: claimed, waiting or still on offer.
            if (btnReward != null && !again)
            {
                btnReward.interactable = true;
                btnReward.GameObject.SetActive(true);
            }
            fadeAnimator?.SetTrigger(fade_id);
            SetHeader(LangMgr.Instance().getWord("LEVEL COMPLETED!"));
            return;
        }

        // The reward button keeps whatever state it had.
        fadeAnimator?.SetTrigger(idle_id);
        vicOb?.SetActive(false);
        if (gm != null && gm.isLimit)
        {
            failOb?.SetActive(false);
            limitOb?.SetActive(true);
            continueButton?.SetActive(false);
            SetHeader("");
            ShowRoomsReached(RoomsReached());
        }
        else
        {
            failOb?.SetActive(true);
            // The number, then the word: "57％完成度".
            SetHeader(PercentOf(progress).ToString(CultureInfo.InvariantCulture) + LangMgr.Instance().getWord(CompletedPercentKey));
        }
    }

    /// <summary>The reward button: a rewarded video whose success pays twice the level reward after a short wait.</summary>
    public void OnRewardCollect()
    {
        Scene.Audio.Play(ClickSound);
        AdsManagerInfo.Instance?.PlayAdsVideo(() => StartCoroutine(RequestServer()));
    }

    /// <summary>The reward routine, started when the video has paid.</summary>
    public IEnumerator RequestServer()
    {
        if (btnReward != null) btnReward.interactable = false;
        // Taken now: continuing during the wait moves to the next level, whose reward may be larger.
        var amount = 2 * Reward;
        yield return new WaitForSeconds(RewardDelay);
        GameData.Instance.AddGems(amount);
        // The level paid its reward once before the screen opened; the label now tells the whole of it.
        if (gemsLabel != null) gemsLabel.text = "+" + (amount / 2 * 3).ToString(CultureInfo.InvariantCulture);
        HideRewardButton();
        flyingGems?.Show();
        OnChangeGems(0);
    }

    public void ContinueGame()
    {
        Scene.Audio.Play(ClickSound);
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (!gm.isLimit && WinStatus) gm.LevelNext();
        else gm.LevelRestart();
        gm.isLimit = false;
    }

    public void RTGame()
    {
        Scene.Audio.Play(ClickSound);
        Log.Error("重新开始当前关卡-------------");
        GameManager.Instance?.RestartThisGame();
    }

    public void SkipThisLevel()
    {
        Scene.Audio.Play(ClickSound);
        Log.Error("跳过当前关卡---------------");
        AdsManagerInfo.Instance?.PlayAdsVideo(() => GameManager.Instance?.LevelNext());
    }

    /// <summary>There is no store to review in; the control does nothing.</summary>
    public void RequestStoreReview() { }

    /// <summary>Shows the profile's balance; the argument is ignored.</summary>
    public void OnChangeGems(int gems)
    {
        if (diamondsValueText != null) diamondsValueText.text = GameData.Instance.Gems.ToString(CultureInfo.InvariantCulture);
    }

    public void HideRewardButton()
    {
        btnReward?.GameObject.SetActive(false);
        CloseGap();
    }

    // No gap where the button was: the way on takes its place, and is no longer a refusal; the card gives up the
    // height that frees, from the bottom, so that what stays keeps its place on screen.
    private void CloseGap()
    {
        if (gapClosedFrom != null || noThanksButton == null || btnReward?.GetComponent<RectTransform>() is not { } button) return;
        var victory = vicOb?.GetComponent<RectTransform>();
        gapClosedFrom = (noThanksButton.anchoredPosition, victory?.anchoredPosition ?? Vector2.Zero);
        var gap = button.anchoredPosition.Y - noThanksButton.anchoredPosition.Y;
        noThanksButton.anchoredPosition = button.anchoredPosition;
        Shrink(gap);
        // The card's centre rose by half the gap; its content stays where it was.
        if (victory != null) victory.anchoredPosition -= new Vector2(0, gap / 2);
        SetNoThanksText("CONTINUE");
    }

    private void OpenGap()
    {
        if (gapClosedFrom is not var (way, victoryAt) || noThanksButton == null) return;
        var gap = noThanksButton.anchoredPosition.Y - way.Y;
        noThanksButton.anchoredPosition = way;
        if (vicOb?.GetComponent<RectTransform>() is { } victory) victory.anchoredPosition = victoryAt;
        Shrink(-gap);
        gapClosedFrom = null;
        SetNoThanksText("NO THANKS");
    }

    /// <summary>Takes height off the bottom of the card and its shadow, keeping their tops; negative gives it back.</summary>
    private void Shrink(float by)
    {
        foreach (var rect in new[] { card, cardShadow })
        {
            if (rect == null) continue;
            rect.sizeDelta -= new Vector2(0, by);
            rect.anchoredPosition += new Vector2(0, by / 2);
        }
    }

    private void SetNoThanksText(string key)
    {
        if (noThanksButton?.Transform.Find(NoThanksLabelName)?.GameObject.GetComponent<Text>() is { } label) label.text = LangMgr.Instance().getWord(key);
    }

    private static int Reward => GameManager.Instance?.GemsReward ?? 0;

    /// <summary>The labels under a screen whose objects are active, themselves and all their parents.</summary>
    /// <remarks>
    /// Asked while the screen is being made, the objects below it do not know yet whether they are active, so this
    /// looks at each object's own switch up the tree.
    /// </remarks>
    internal static List<Text> ActiveLabels(GameObject screen)
    {
        var labels = new List<Text>();
        foreach (var label in screen.GetComponentsInChildren<Text>(includeInactive: true))
            if (IsSwitchedOn(label.GameObject)) labels.Add(label);
        return labels;
    }

    private static bool IsSwitchedOn(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Whole percent of the level covered, truncated (0.999 reads 99); none or not a number reads 0.</summary>
    internal static int PercentOf(LevelProgressControl? progress)
    {
        var p = progress?.CurrentProgressNormalized ?? 0f;
        return float.IsFinite(p) ? (int)(p * 100f) : 0;
    }

    private void ShowRoomsReached(int rooms)
    {
        if (limitRoomsText != null) limitRoomsText.text = rooms.ToString(CultureInfo.InvariantCulture);
        if (limitRoomsWord == null) return;
        limitRoomsWord.key = rooms == 1 ? "ROOM" : "ROOMS";
        limitRoomsWord.Refresh(LangMgr.Instance());
    }

    /// <summary>Rooms of the chain the bottle got into, the start and finish rooms not counted.</summary>
    internal static int RoomsReached()
    {
        var world = WorldControl.Instance;
        var bottle = BottleControl.Instance;
        if (world == null || bottle == null) return 0;
        var x = bottle.Transform.Position.X;
        var reached = 0;
        foreach (var room in world.Rooms)
            if (room != null && room.Transform.Position.X <= x) reached++;
        // The first room is the empty one the bottle starts in.
        return Math.Clamp(reached - 1, 0, Math.Max(0, world.Rooms.Count - 2));
    }

    private void SetHeader(string text)
    {
        if (txtHeader != null) txtHeader.text = text;
    }

    private void CheckContent()
    {
        var missing = new List<string>();
        if (btnReward == null) missing.Add(nameof(btnReward));
        if (txtHeader == null) missing.Add(nameof(txtHeader));
        if (diamondsValueText == null) missing.Add(nameof(diamondsValueText));
        if (gemsLabel == null) missing.Add(nameof(gemsLabel));
        if (failOb == null) missing.Add(nameof(failOb));
        if (vicOb == null) missing.Add(nameof(vicOb));
        if (limitOb == null) missing.Add(nameof(limitOb));
        if (continueButton == null) missing.Add(nameof(continueButton));
        if (missing.Count > 0)
            Log.Error($"GameOverUI '{Transform.Path}': no {string.Join(", ", missing)} set; the screen shows without them");
    }
}
