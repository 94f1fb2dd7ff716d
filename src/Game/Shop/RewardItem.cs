using System.Globalization;

namespace Upright.Game.Shop;

/// <summary>
/// One chest of the box reward, on an object with a button. Closed, it shows the key chest or the video chest
/// over its amount; opening hides the chest, which reveals the amount, and pays it. An opened chest takes no
/// more taps until the next visit deals it again.
/// </summary>
public sealed class RewardItem : Component
{
    public UnlockType unlockType;
    public GameObject boxOb = null!;
    public GameObject videoBoxOb = null!;
    public int coinNum;
    public Text coinText = null!;
    public AudioSource? source;

    /// <summary>The box's own button, found on creation.</summary>
    public Button? button { get; private set; }

    /// <summary>Opened during this deal: the amount is paid and shown.</summary>
    public bool IsOpened { get; private set; }

    // Bumped on every deal, so a video reply for an earlier deal opens nothing.
    private int deal;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"RewardItem '{Transform.Path}': the box carries no Button, so it cannot be opened");
            return;
        }
        button.onClick.AddListener(ClickBoxEvent);
    }

    public void SetCoinNum(int num)
    {
        coinNum = num;
        if (coinText != null) coinText.text = num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the closed chest of its kind and takes taps again.</summary>
    public void UpdateItemInfo()
    {
        deal++;
        IsOpened = false;
        boxOb?.SetActive(unlockType == UnlockType.Key);
        videoBoxOb?.SetActive(unlockType == UnlockType.Video);
        (button ?? GetComponent<Button>())?.interactable = true;
    }

    /// <summary>A tap on the box.</summary>
    public void ClickBoxEvent()
    {
        if (IsOpened) return;
        source?.Play();
        if (unlockType == UnlockType.Video)
        {
            Log.Error("看视频获得钻石：    " + coinNum.ToString(CultureInfo.InvariantCulture) + " 个");
            var thisDeal = deal;
            AdsManagerInfo.Instance?.PlayAdsVideo(() =>
            {
                if (thisDeal != deal || IsOpened) return;
                videoBoxOb?.SetActive(false);
                Opened();
            });
            return;
        }
        var view = GetComponentInParent<BoxRewardManager>() ?? BoxRewardManager.instance;
        // The view's own count, which is what its counter shows (the stored value follows it).
        if (view == null || view.keyTotalCount < 1) return;
        view.ReviseKeyCount(-1);
        boxOb?.SetActive(false);
        Opened();
        Log.Error("获得钻石：    " + coinNum.ToString(CultureInfo.InvariantCulture) + " 个");
    }

    private void Opened()
    {
        IsOpened = true;
        (button ?? GetComponent<Button>())?.interactable = false;
        GameData.Instance.AddGems(coinNum);
    }

    /// <summary>What the box view needs of this box and content did not give.</summary>
    internal IEnumerable<string> ContentFaults()
    {
        if (GetComponent<Button>() == null) yield return "carries no Button";
        if (boxOb == null) yield return "no boxOb (the closed key box) is set";
        if (videoBoxOb == null) yield return "no videoBoxOb (the closed video box) is set";
        if (coinText == null) yield return "no coinText is set";
    }
}
