using System.Collections;
using System.Numerics;

namespace Upright.Game.Shop;

/// <summary>
/// The golden egg between a level's end and its result: every tap fills the bar a little, the bar drains when
/// the tapping stops, and a full bar swings the hammer, whose clip ends by opening the egg for 100 gems. Three
/// seconds later the view closes and the result follows. Lives on an always-active object and switches its
/// <see cref="rootView"/> on and off; not a screen of the screen manager.
/// </summary>
public sealed class EggRewardManager : Component
{
    public const int RewardGems = 100;
    public const float BannerFill = 0.85f;
    public const float DrainPerSecond = 0.2f;
    public const float TapPause = 0.5f;
    public const float CloseDelay = 3f;

    public static EggRewardManager? instance;

    public GameObject rootView = null!;
    public Image sliderIm = null!;
    public Button button = null!;
    public GameObject eggImage = null!;
    public GameObject chuiZiImage = null!;
    public GameObject rewardItem = null!;

    /// <summary>The level run; the scene's one <see cref="GamePlayControl"/> when not set.</summary>
    public GamePlayControl? playControl;

    public ParticleSystem? par;
    public AudioSource? getAudio;
    public AudioSource? clickAudio;

    /// <summary>The bar is full and the egg is being opened.</summary>
    public bool isGet { get; private set; }

    /// <summary>A tap happened less than <see cref="TapPause"/> seconds ago: the bar holds.</summary>
    public bool isClick { get; private set; }

    /// <summary>Seconds of the pause after a tap that are left.</summary>
    public float timer { get; private set; }

    // Each show is a visit; a banner reply or a hammer event from an earlier visit changes nothing now.
    private int visit;
    private bool opened;
    private bool broken;
    private Routine? closing;

    public bool IsOpen => rootView != null && rootView.ActiveSelf;

    public float Fill => sliderIm == null ? 0f : sliderIm.fillAmount;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        broken = !CheckContent();
        if (broken) return;
        button.onClick.AddListener(ClickGetReward);
        rootView.SetActive(false);
        chuiZiImage.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens the view with a closed egg and an empty bar.</summary>
    public void ShowScreen()
    {
        if (broken)
        {
            Log.Error($"EggRewardManager '{Transform.Path}': the egg reward cannot open (its content is incomplete, see above); the result follows at once");
            ShowResult();
            return;
        }
        visit++;
        StopCoroutine(closing);
        closing = null;
        opened = false;
        isGet = false;
        isClick = false;
        timer = 0;
        chuiZiImage.SetActive(false);
        button.interactable = true;
        rewardItem.SetActive(false);
        eggImage.SetActive(true);
        eggImage.Transform.DOKill();
        eggImage.Transform.LocalScale = Vector3.One;
        sliderIm.fillAmount = 0;
        rootView.SetActive(true);
    }

    /// <summary>One tap on the egg.</summary>
    public void ClickGetReward()
    {
        if (broken || !IsOpen || sliderIm.fillAmount >= 1) return;
        isClick = true;
        timer = TapPause;
        if (sliderIm.fillAmount >= BannerFill)
        {
            Log.Error("可以显示banner了=================获得100钻石========关闭界面");
            var thisVisit = visit;
            AdsManagerInfo.Instance?.ShowBanner(() => FillFromBanner(thisVisit));
        }
        var fill = sliderIm.fillAmount + Scene.Random.Range(1, 10) * 0.01f;
        // Sums of hundredths land a hair below 1; a bar that looks full is full.
        if (fill > 0.9999f) fill = 1f;
        sliderIm.fillAmount = fill;
        if (clickAudio != null)
        {
            clickAudio.volume = sliderIm.fillAmount;
            clickAudio.Play();
        }
        Squash();
    }

    /// <summary>Pays out and starts closing; called at the end of the hammer's clip, once per visit.</summary>
    public void OpenEgg()
    {
        if (broken || !IsOpen || opened) return;
        opened = true;
        eggImage.SetActive(false);
        rewardItem.SetActive(true);
        chuiZiImage.SetActive(false);
        getAudio?.Play();
        par?.Play();
        closing = StartCoroutine(CloseLater());
        GameData.Instance.AddGems(RewardGems);
        Log.Error("恭喜获得100钻石-------------");
    }

    protected override void Update()
    {
        if (broken || !rootView.ActiveInHierarchy) return;
        var fill = sliderIm.fillAmount;
        if (fill >= 1 && !isGet)
        {
            button.interactable = false;
            isGet = true;
            chuiZiImage.SetActive(true);
        }
        if (isClick)
        {
            timer -= Time.DeltaTime;
            if (timer > 0) return;
            isClick = false;
        }
        if (isGet) return;
        sliderIm.fillAmount = fill > 0 ? fill - DrainPerSecond * Time.DeltaTime : 0;
    }

    private void FillFromBanner(int forVisit)
    {
        if (forVisit != visit || !IsOpen || isGet) return;
        sliderIm.fillAmount = 1;
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(CloseDelay);
        closing = null;
        rootView.SetActive(false);
        ShowResult();
    }

    private void ShowResult()
    {
        var run = playControl ?? GamePlayControl.Instance;
        if (run != null && run.IsWon) run.ShowCompletedScreen();
        else UIManager.ShowScreen(EScreenType.GameOverScreen);
    }

    // The egg gives a little under each tap.
    private void Squash()
    {
        var t = eggImage.Transform;
        t.DOKill();
        t.LocalScale = Vector3.One;
        t.DOScale(new Vector3(1.06f, 0.94f, 1f), 0.05f).SetLoops(2, LoopType.Yoyo).SetLink(eggImage);
    }

    private bool CheckContent()
    {
        var faults = new List<string>();
        if (rootView == null) faults.Add("no rootView is set");
        else if (rootView == GameObject) faults.Add("rootView is the manager's own object; hiding it would stop the manager, make it a child");
        if (sliderIm == null) faults.Add("no sliderIm (the bar's image) is set");
        if (button == null) faults.Add("no button (the tap target) is set");
        if (eggImage == null) faults.Add("no eggImage is set");
        if (rewardItem == null) faults.Add("no rewardItem (the opened egg) is set");
        if (chuiZiImage == null) faults.Add("no chuiZiImage (the hammer) is set");
        else
        {
            // Without these the hammer swings forever and the level never reaches its result.
            if (chuiZiImage.GetComponent<Animator>() is not { controller: not null })
                faults.Add($"the hammer '{chuiZiImage.Transform.Path}' has no Animator with a controller");
            if (chuiZiImage.GetComponent<OpenEgg>() == null)
                faults.Add($"the hammer '{chuiZiImage.Transform.Path}' has no OpenEgg to receive its clip's end event");
        }
        foreach (var fault in faults) Log.Error($"EggRewardManager '{Transform.Path}': {fault}");
        return faults.Count == 0;
    }
}
