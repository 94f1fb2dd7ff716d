using System.Collections;
using System.Globalization;

namespace Upright.Game.Shop;

/// <summary>
/// The shop: the selected bottle turning in a preview, the gem balance, the paged list of bottle groups and the
/// three bottom buttons that follow the page on show (random unlock on the gem pages, double random unlock on the
/// new-bottle page, the gift video on both). It keeps itself in step with the profile, also while hidden.
/// </summary>
public sealed class ShopScreen : WindowUI
{
    public const string ClickSound = "Button_Click";
    public const int DoubleRandomPrice = 2 * Constants.SHP_MONEY_FOR_RANDOM_UNLOCK;
    public const int GiftVideoGems = 1000;

    /// <summary>Given to every label on show, every frame.</summary>
    public Font? font;

    /// <summary>Parent of the preview model.</summary>
    public Transform? currentBottleRoot;

    public Button? unlockRandomButton;
    public GameObject? unlockRandomButtonDisable;
    public TweenAnimation? unlockRandomButtonTween;
    public Button? doubleUnlockRandomButton;
    public GameObject? doubleUnlockRandomButtonDisable;
    public TweenAnimation? doubleUnlockRandomButtonTween;
    public Button? giftAdsButton;
    public Text? diamondsValueText;
    public DynamicBuyItemsListPanel? dynamicBuyItemsListPanel;
    public BottlesSettings? bottlesSettings;
    public FlyingsGems? flyingGems;

    /// <summary>The labels the last font pass found.</summary>
    [NonSerialized] public List<Text> texts = [];

    private GameObject? currentBottleModel;
    private GameData profile = null!;
    private readonly List<BottleData> forCurrency = [];
    private readonly List<BottleData> forAds = [];
    private readonly List<BottleData> newBottles = [];
    private Action<BottleData>? bottleClick;

    /// <summary>The preview's clone of the selected bottle, or null.</summary>
    public GameObject? CurrentBottleModel => currentBottleModel;

    protected override void OnAwake()
    {
        profile = GameData.Instance;
        profile.OnChangeGems += OnChangeGems;
        bottleClick = OnBottleClick;
        var missing = new List<string>();
        if (dynamicBuyItemsListPanel == null) missing.Add(nameof(dynamicBuyItemsListPanel));
        if (bottlesSettings == null) missing.Add(nameof(bottlesSettings));
        if (currentBottleRoot == null) missing.Add(nameof(currentBottleRoot));
        if (diamondsValueText == null) missing.Add(nameof(diamondsValueText));
        if (missing.Count > 0) Log.Error($"ShopScreen '{Transform.Path}': no {string.Join(", ", missing)} is set; the shop cannot show that");
        // Heard from the first opening on: the first fill's page report sets the bottom buttons, which would
        // otherwise keep the template's look (the random unlock over the double one) until a page settles.
        if (dynamicBuyItemsListPanel != null) dynamicBuyItemsListPanel.onScrolled = ScrollerScrolledCallback;
    }

    protected override void OnDestroy()
    {
        if (profile != null) profile.OnChangeGems -= OnChangeGems;
    }

    protected override void OnStart()
    {
        if (dynamicBuyItemsListPanel != null) dynamicBuyItemsListPanel.onScrolled = ScrollerScrolledCallback;
    }

    protected override void OnShowBegin()
    {
        ShowGems();
        FillBuyScrollList();
        CheckUnlockRandomButtonState();
        CheckDoubleRandomState();
        UpdateCurrentBottleModel();
    }

    protected override void Update()
    {
        if (rootView is { ActiveInHierarchy: true })
        {
            SetAllTextFont();
            // Keys and the wheel are the shop's only while no video covers it.
            var covered = DesktopNativeLayer.IsBlockingInput(Scene);
            if (dynamicBuyItemsListPanel?.scroller is { } list) list.keyboardPaging = list.wheelPaging = !covered;
            // The desktop's way out, as the close button.
            if (Scene.Input.GetKeyDown(Key.Escape) && UIManager.Instance?.TopScreen == this && !covered) OnCloseBtnClick();
        }
    }

    /// <param name="gems">Ignored: the label shows the profile's balance.</param>
    public void OnChangeGems(int gems)
    {
        ShowGems();
        CheckUnlockRandomButtonState();
        CheckDoubleRandomState();
    }

    private void ShowGems()
    {
        if (diamondsValueText != null) diamondsValueText.text = profile.Gems.ToString(CultureInfo.InvariantCulture);
    }

    private void FillBuyScrollList()
    {
        if (dynamicBuyItemsListPanel == null || bottlesSettings == null) return;
        forCurrency.Clear();
        forAds.Clear();
        newBottles.Clear();
        foreach (var row in bottlesSettings.bottleList)
        {
            switch (row.groupType)
            {
                case EBottleGroupType.ForCurrency: forCurrency.Add(row); break;
                case EBottleGroupType.ForAds: forAds.Add(row); break;
                case EBottleGroupType.NewBottle: newBottles.Add(row); break;
            }
        }
        dynamicBuyItemsListPanel.UpdateList(newBottles, forCurrency, forAds, bottlesSettings.premiumBottleList);
        dynamicBuyItemsListPanel.onBottleClick = bottleClick;
    }

    public void CheckUnlockRandomButtonState() =>
        SetUsable(profile.Gems >= Constants.SHP_MONEY_FOR_RANDOM_UNLOCK && dynamicBuyItemsListPanel != null && dynamicBuyItemsListPanel.CanGetRandomBottleForUnlock(),
            unlockRandomButton, unlockRandomButtonDisable, unlockRandomButtonTween);

    public void CheckDoubleRandomState() =>
        SetUsable(profile.Gems >= DoubleRandomPrice && dynamicBuyItemsListPanel != null && dynamicBuyItemsListPanel.CanGetDoubleRandomForUnlock(),
            doubleUnlockRandomButton, doubleUnlockRandomButtonDisable, doubleUnlockRandomButtonTween);

    private static void SetUsable(bool usable, Button? button, GameObject? cover, TweenAnimation? tween)
    {
        if (button != null) button.interactable = usable;
        cover?.SetActive(!usable);
        if (tween == null) return;
        if (usable) tween.DOPlay();
        else
        {
            tween.DORewind();
            tween.DOPause();
        }
    }

    /// <summary>A page of the list has settled: the bottom buttons follow its group.</summary>
    public void ScrollerScrolledCallback(EBottleGroupType group)
    {
        unlockRandomButton?.GameObject.SetActive(group == EBottleGroupType.ForCurrency);
        giftAdsButton?.GameObject.SetActive(group is EBottleGroupType.NewBottle or EBottleGroupType.ForCurrency);
        doubleUnlockRandomButton?.GameObject.SetActive(group == EBottleGroupType.NewBottle);
        if (group == EBottleGroupType.ForCurrency) CheckUnlockRandomButtonState();
        else if (group == EBottleGroupType.NewBottle) CheckDoubleRandomState();
    }

    /// <summary>A tile was tapped: select an unlocked bottle, count a video towards a video bottle, else nothing.</summary>
    public void OnBottleClick(BottleData row)
    {
        var list = dynamicBuyItemsListPanel;
        if (profile.IsBottleUnlocked(row.bottleType))
        {
            if (profile.CurrentBottle == row.bottleType) return;
            var old = profile.CurrentBottle;
            profile.CurrentBottle = row.bottleType;
            profile.Save();
            list?.UpdateBottle(old);
            list?.UpdateBottle(row.bottleType);
            UpdateCurrentBottleModel();
        }
        else if (row.isInstagram) list?.UpdateBottle(row.bottleType);
        else if (row.groupType == EBottleGroupType.ForAds)
        {
            AdsManagerInfo.Instance?.PlayAdsVideo(() =>
            {
                var watched = profile.IncreaseShowedAdsBottle(row.bottleType);
                if (watched >= Constants.SHP_ADS_COUNT_FOR_UNLOCK) profile.SetIsUnlockedBottle(row.bottleType, true);
                profile.Save();
                dynamicBuyItemsListPanel?.UpdateBottle(row.bottleType);
            });
        }
    }

    public void OnUnlockRandomBtnClick() => UnlockRandom(Constants.SHP_MONEY_FOR_RANDOM_UNLOCK);

    public void DoubleOnUnlockRandomBtnClick() => UnlockRandom(DoubleRandomPrice);

    private void UnlockRandom(int price)
    {
        Scene.Audio.Play(ClickSound);
        if (dynamicBuyItemsListPanel == null) return;
        var type = dynamicBuyItemsListPanel.GetRandomBottleForUnlock();
        if (type == EBottleType.BottleDefault) return;
        // The button is only usable with the gems for it, but a balance that fell meanwhile must not buy anything.
        if (profile.Gems < price) return;
        profile.SetIsUnlockedBottle(type, true);
        profile.DeductGems(price);
        OnChangeGems(profile.Gems);
        profile.Save();
        dynamicBuyItemsListPanel.UpdateBottle(type);
    }

    public void OnGiftAdsBtnClick()
    {
        Scene.Audio.Play(ClickSound);
        AdsManagerInfo.Instance?.PlayAdsVideo(() => StartCoroutine(RequestServer()));
    }

    /// <summary>Pays the gift video at once; no server is asked.</summary>
    public IEnumerator RequestServer()
    {
        profile.AddGems(GiftVideoGems);
        OnChangeGems(profile.Gems);
        flyingGems?.Show();
        yield break;
    }

    public void OnCloseBtnClick()
    {
        GoBack();
        Scene.Audio.Play(ClickSound);
    }

    /// <summary>Replaces the preview with a clone of the selected bottle, on the layer the preview draws.</summary>
    public void UpdateCurrentBottleModel()
    {
        if (currentBottleModel != null)
        {
            Scene.Destroy(currentBottleModel);
            currentBottleModel = null;
        }
        var row = bottlesSettings?.GetBottleData(profile.CurrentBottle);
        if (row == null || currentBottleRoot == null) return;
        currentBottleModel = Scene.Instantiate(row.bottleTemplate, currentBottleRoot);
        currentBottleModel.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        TreeWalk.SetLayerRecursively(currentBottleModel, Layers.UI);
    }

    /// <summary>Every label on show gets the shop's font.</summary>
    public void SetAllTextFont()
    {
        texts.Clear();
        TreeWalk.CollectActiveTexts(GameObject, texts);
        for (var i = 0; i < texts.Count; i++) texts[i].font = font;
    }
}
