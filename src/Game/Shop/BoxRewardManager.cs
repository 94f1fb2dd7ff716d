using System.Globalization;

namespace Upright.Game.Shop;

/// <summary>
/// The chests that open once three keys are collected: key boxes take a key each (three per visit, three more
/// for one rewarded video), video boxes a rewarded video each. With the keys spent the player may close the
/// view, and the level's result follows. The key count lives in the settings store under "KeyCount", beside
/// the profile rather than in it. Lives on an always-active object and switches its <see cref="rootView"/>
/// on and off; not a screen of the screen manager.
/// </summary>
public sealed class BoxRewardManager : Component
{
    public const string KeyCountKey = "KeyCount";
    public const int KeysPerVisit = 3;
    public const int FreshInstallKeys = 2;

    public static BoxRewardManager? instance;

    public Text keyCountText = null!;
    public GameObject rootView = null!;
    public GameObject keyInfoOb = null!;
    public GameObject closeButton = null!;
    public GameObject videoButton = null!;
    public RewardItem[] normalItems = [];
    public RewardItem[] videoItems = [];

    /// <summary>The level run; the scene's one <see cref="GamePlayControl"/> when not set.</summary>
    public GamePlayControl? playControl;

    /// <summary>Keys held, from 0 to 3.</summary>
    public int keyTotalCount;

    /// <summary>Gems of the key boxes, dealt in a new order every visit.</summary>
    public int[] normalNums = [20, 40, 80, 150, 200, 400];

    /// <summary>Gems of the video boxes, dealt in a new order every visit.</summary>
    public int[] videoNums = [500, 1000, 1500];

    /// <summary>The three-key video has been watched during this visit.</summary>
    public bool isWatch { get; private set; }

    // Each show is a visit; a video reply that comes back after its visit ended gives nothing.
    private int visit;
    private bool broken;

    public bool IsOpen => rootView != null && rootView.ActiveSelf;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        // Content may write null for a list; it is then an empty one, reported below.
        normalNums ??= [];
        videoNums ??= [];
        normalItems ??= [];
        videoItems ??= [];
        Shuffle(normalNums);
        Shuffle(videoNums);
        keyTotalCount = ReadStoredKeys();
        broken = !CheckContent();
        if (broken) return;
        // Bound here rather than on the first frame, so a view opened in the frame it was made can be closed.
        closeButton.GetComponent<Button>()!.onClick.AddListener(CloseRootView);
        rootView.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens the view with freshly dealt, closed boxes.</summary>
    public void ShowBegin()
    {
        if (broken)
        {
            Log.Error($"BoxRewardManager '{Transform.Path}': the box reward cannot open (its content is incomplete, see above); the result follows at once");
            ShowResult();
            return;
        }
        visit++;
        isWatch = false;
        WriteKeyCounter();
        RandomSetBoxReward();
        closeButton.SetActive(false);
        videoButton.SetActive(false);
        keyInfoOb.SetActive(true);
        // Opened without keys (never by the level run) the player must still be able to leave.
        if (keyTotalCount == 0) ShowKeysSpent();
        rootView.SetActive(true);
    }

    /// <summary>Adds (or with a negative count spends) keys; a fourth key starts the count again at 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">More keys would be spent than are held; nothing changes.</exception>
    public void ReviseKeyCount(int count)
    {
        var sum = (long)keyTotalCount + count;
        if (sum < 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"only {keyTotalCount} keys are held; the key count stays as it was");
        keyTotalCount = sum <= KeysPerVisit ? (int)sum : 1;
        // Keys are counted even when the view cannot be shown.
        if (keyTotalCount == 0 && !broken) ShowKeysSpent();
        Scene.Settings.SetInt(KeyCountKey, keyTotalCount);
        WriteKeyCounter();
    }

    /// <summary>Three more keys for a rewarded video, once per visit.</summary>
    public void VideoGetKey()
    {
        if (broken || !IsOpen || isWatch) return;
        var ads = AdsManagerInfo.Instance;
        if (ads == null)
        {
            Log.Warning($"BoxRewardManager '{Transform.Path}': no ads manager, so no video for keys");
            return;
        }
        var thisVisit = visit;
        ads.PlayAdsVideo(() =>
        {
            if (thisVisit != visit || !IsOpen || isWatch) return;
            isWatch = true;
            ReviseKeyCount(KeysPerVisit);
            videoButton.SetActive(false);
            keyInfoOb.SetActive(true);
        });
    }

    /// <summary>Closes the view and hands over to the level's result.</summary>
    public void CloseRootView()
    {
        // A second close (a late tap, a script) must not hand over twice.
        if (broken || !IsOpen) return;
        isWatch = false;
        rootView.SetActive(false);
        ShowResult();
        Shuffle(normalNums);
        Shuffle(videoNums);
    }

    /// <summary>Gives every box its amount of this visit and shows it closed.</summary>
    private void RandomSetBoxReward()
    {
        for (var i = 0; i < normalItems.Length; i++)
        {
            normalItems[i].SetCoinNum(normalNums[i]);
            normalItems[i].UpdateItemInfo();
        }
        for (var i = 0; i < videoItems.Length; i++)
        {
            videoItems[i].SetCoinNum(videoNums[i]);
            videoItems[i].UpdateItemInfo();
        }
    }

    private void ShowKeysSpent()
    {
        keyInfoOb.SetActive(false);
        if (!isWatch) videoButton.SetActive(true);
        closeButton.SetActive(true);
    }

    private void WriteKeyCounter()
    {
        if (keyCountText != null) keyCountText.text = LangMgr.Instance().getWord("KEYS NOW") + keyTotalCount.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowResult()
    {
        var run = playControl ?? GamePlayControl.Instance;
        if (run != null && run.IsWon) run.ShowCompletedScreen();
        else UIManager.ShowScreen(EScreenType.GameOverScreen);
    }

    /// <summary>Every order equally likely, from the game's one generator.</summary>
    private void Shuffle(int[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            var j = Scene.Random.Range(i, values.Length);
            (values[i], values[j]) = (values[j], values[i]);
        }
    }

    private int ReadStoredKeys()
    {
        var stored = Scene.Settings.GetInt(KeyCountKey, FreshInstallKeys);
        if (stored is >= 0 and <= KeysPerVisit) return stored;
        // Only a hand-edited file gets here; keep what can be kept rather than a count no visit can spend.
        var kept = Math.Clamp(stored, 0, KeysPerVisit);
        Log.Warning($"BoxRewardManager: the stored \"{KeyCountKey}\" is {stored}, outside 0 to {KeysPerVisit}; using {kept}");
        return kept;
    }

    private bool CheckContent()
    {
        var faults = new List<string>();
        if (keyCountText == null) faults.Add("no keyCountText is set");
        if (rootView == null) faults.Add("no rootView is set");
        else if (rootView == GameObject) faults.Add("rootView is the manager's own object; hiding it would stop the manager, make it a child");
        if (keyInfoOb == null) faults.Add("no keyInfoOb is set");
        if (closeButton == null) faults.Add("no closeButton is set");
        else if (closeButton.GetComponent<Button>() == null) faults.Add($"the closeButton '{closeButton.Transform.Path}' carries no Button");
        if (videoButton == null) faults.Add("no videoButton is set");
        CheckBoxes(faults, nameof(normalItems), normalItems, nameof(normalNums), normalNums, UnlockType.Key);
        CheckBoxes(faults, nameof(videoItems), videoItems, nameof(videoNums), videoNums, UnlockType.Video);
        foreach (var fault in faults) Log.Error($"BoxRewardManager '{Transform.Path}': {fault}");
        return faults.Count == 0;
    }

    private static void CheckBoxes(List<string> faults, string field, RewardItem[] items, string amountsField, int[] amounts, UnlockType kind)
    {
        // Every amount needs a box, or it could never be won.
        if (items.Length != amounts.Length)
            faults.Add($"{field} holds {items.Length} boxes but {amountsField} has {amounts.Length} amounts; give every amount a box");
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item == null)
            {
                faults.Add($"{field}[{i}] is not set");
                continue;
            }
            if (item.unlockType != kind)
                faults.Add($"{field}[{i}] '{item.Transform.Path}' opens with {item.unlockType}, not {kind}");
            foreach (var fault in item.ContentFaults())
                faults.Add($"{field}[{i}] '{item.Transform.Path}': {fault}");
        }
    }
}
