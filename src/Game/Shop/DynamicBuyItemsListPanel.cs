using System.Collections;

namespace Upright.Game.Shop;

/// <summary>
/// The shop's list of bottle groups: one page per group (two for the gem bottles), snapping page by page, with
/// the page dots and the title bar that follow the page on show. The page on show is also where the random
/// unlocks draw from. It is the data source of its recycling list.
/// </summary>
public sealed class DynamicBuyItemsListPanel : Component, IPageListDataSource
{
    public const int PageRows = 9;
    public const float DotOn = 1f;
    public const float DotOff = 0.35f;
    public const string UnlockRandomButtonName = "UnlockRandomButton";
    public const string UnlockRandomLabelName = "Text";

    /// <summary>The title bar's look for one group.</summary>
    public sealed class ScrollTitleData
    {
        public EBottleGroupType bottleGroupType;
        public Color color = Color.White;
        public Color textColor = Color.Black;
        public string titleStr = "";

        /// <summary>For a group whose title the panel does not set itself: the word-table key of its title, if any.</summary>
        public string titleKey = "";
    }

    public Image? listTitleImage;
    public Text? listTitleText;
    public PageList? scroller;

    /// <summary>The template of a page: a <see cref="DynamicBuyGroupListView"/> on its root.</summary>
    public ObjectTemplate? itemTemplate;

    public List<Image> scrollPageDots = [];
    public List<ScrollTitleData> titlesData = [];

    [NonSerialized] public Action<BottleData>? onBottleClick;
    [NonSerialized] public Action<EBottleGroupType>? onScrolled;

    private readonly List<DynamicBuyGroupListData> curItemsData = [];
    private float cellSize = 500;
    private int currentCellIndsex;
    private readonly List<BottleData> candidates = [];
    private Action<BottleData>? pageClick;
    private Action<PageList, int, int, PageListCell>? snapped;

    public IReadOnlyList<DynamicBuyGroupListData> Pages => curItemsData;
    public int CurrentCellIndex => currentCellIndsex;
    public float CellSize => cellSize;

    protected override void Awake()
    {
        pageClick = OnBottleClick;
        if (scroller == null || itemTemplate == null)
            Log.Error($"DynamicBuyItemsListPanel '{Transform.Path}': no {(scroller == null ? nameof(scroller) : nameof(itemTemplate))} is set; the shop shows no pages");
        else
        {
            // The page template's own width; the view made to measure it waits in the list's pool.
            var view = scroller.Prewarm(itemTemplate);
            if (view.GetComponent<RectTransform>() is { } rt) cellSize = rt.rect.width;
        }
        GetListTitleTextClass();
        GetDiamondsTextClass();
    }

    protected override void Start()
    {
        if (scroller == null) return;
        scroller.Delegate = this;
        scroller.cellViewSnapped += snapped = OnSnapped;
        UpdatePageDots();
    }

    protected override void OnDestroy()
    {
        if (scroller != null && snapped != null) scroller.cellViewSnapped -= snapped;
    }

    public void GetListTitleTextClass()
    {
        var words = LangMgr.Instance();
        foreach (var entry in titlesData)
        {
            switch (entry.bottleGroupType)
            {
                case EBottleGroupType.ForCurrency: entry.titleStr = words.getWord("UNLOCK FOR GEMS"); break;
                case EBottleGroupType.ForAds: entry.titleStr = words.getWord("WATCH VIDEOS"); break;
                case EBottleGroupType.Premium: entry.titleStr = words.getWord("RARE BOTTLES"); break;
                default:
                    // Authored text, kept in the word table like every text the player reads.
                    if (entry.titleKey.Length > 0) entry.titleStr = words.getWord(entry.titleKey);
                    break;
            }
        }
    }

    public void GetDiamondsTextClass()
    {
        // Made while the shop's view switches on, the objects after this one in the tree do not know yet that they
        // are active: look at each object's own switch instead, up the tree.
        var button = Scene.Find(UnlockRandomButtonName) ?? FindSwitchedOn(UnlockRandomButtonName);
        var labels = button != null ? GameOverUI.ActiveLabels(button) : [];
        Log.Info("================" + labels.Count);
        foreach (var label in labels)
        {
            Log.Info("================" + label.Name);
            if (label.Name != UnlockRandomLabelName) continue;
            Log.Info("================find");
            label.text = LangMgr.Instance().getWord("RANDOM/r/nUNLOCK");
        }
    }

    /// <summary>The first object of that name in this panel's tree whose own switch and all above it are on.</summary>
    private GameObject? FindSwitchedOn(string name)
    {
        var top = Transform;
        while (top.Parent != null) top = top.Parent;
        return Find(top);

        GameObject? Find(Transform t)
        {
            if (!t.GameObject.ActiveSelf) return null;
            if (t.GameObject.Name == name) return t.GameObject;
            for (var i = 0; i < t.ChildCount; i++)
                if (Find(t.GetChild(i)) is { } found) return found;
            return null;
        }
    }

    public void UpdateList(List<BottleData> newBottleDataList, List<BottleData> forCurrencyBottleDataList,
        List<BottleData> forAdsBottleDataList, List<BottleData> premiumBottleDataList)
    {
        curItemsData.Clear();
        curItemsData.Add(Page(EBottleGroupType.NewBottle, newBottleDataList));
        curItemsData.Add(Page(EBottleGroupType.ForCurrency, forCurrencyBottleDataList.Take(PageRows)));
        curItemsData.Add(Page(EBottleGroupType.ForCurrency, forCurrencyBottleDataList.Skip(PageRows).Take(PageRows)));
        curItemsData.Add(Page(EBottleGroupType.ForAds, forAdsBottleDataList));
        if (GameSettings.Instance is { VipReminderEnabled: true })
            curItemsData.Add(Page(EBottleGroupType.Premium, premiumBottleDataList));
        scroller?.ReloadData();

        var profile = GameData.Instance;
        if (profile.IsNeedShowShopVip)
        {
            profile.IsNeedShowShopVip = false;
            // Without the Premium page there is nothing to go to: the request is spent and the first page shows.
            if (PremiumPageIndex >= 0)
            {
                StartCoroutine(AfterStart());
                return;
            }
        }
        currentCellIndsex = 0;
        UpdatePageDots();
        UpdateTitle(EBottleGroupType.NewBottle);
        // The bar shows the gem pages' entry while the first page is on show.
        UpdateTitle(EBottleGroupType.ForCurrency);
        onScrolled?.Invoke(EBottleGroupType.NewBottle);
    }

    private static DynamicBuyGroupListData Page(EBottleGroupType group, IEnumerable<BottleData> rows) =>
        new() { bottleGroupType = group, BottleDataList = [.. rows] };

    private int PremiumPageIndex => curItemsData.FindIndex(p => p.bottleGroupType == EBottleGroupType.Premium);

    /// <summary>Two frames after the fill, the list goes to the Premium page (the VIP offer).</summary>
    public IEnumerator AfterStart()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        var index = PremiumPageIndex;
        if (index < 0) yield break;
        scroller?.JumpToDataIndex(index, 0.5f, 0.5f, false, Ease.OutSine, 0.5f);
        currentCellIndsex = index;
        UpdatePageDots();
        UpdateTitle(EBottleGroupType.Premium);
        onScrolled?.Invoke(EBottleGroupType.Premium);
    }

    private void OnSnapped(PageList list, int cellIndex, int dataIndex, PageListCell view)
    {
        currentCellIndsex = cellIndex;
        UpdatePageDots();
        var group = (view as DynamicBuyGroupListView)?.BuyGroupListData?.bottleGroupType ?? curItemsData[dataIndex].bottleGroupType;
        UpdateTitle(group);
        onScrolled?.Invoke(group);
    }

    public void UpdateBottle(EBottleType bottleType)
    {
        foreach (var page in curItemsData) page.Refresh(bottleType);
    }

    public void UpdateTitle(EBottleGroupType group)
    {
        var entry = titlesData.Find(t => t.bottleGroupType == group);
        if (entry == null) return;
        if (listTitleImage != null) listTitleImage.color = entry.color;
        if (listTitleText != null)
        {
            listTitleText.color = entry.textColor;
            listTitleText.text = entry.titleStr;
        }
    }

    public void UpdatePageDots()
    {
        for (var i = 0; i < scrollPageDots.Count; i++)
        {
            var dot = scrollPageDots[i];
            if (dot == null) continue;
            dot.color = dot.color with { A = i == currentCellIndsex ? DotOn : DotOff };
        }
    }

    /// <summary>A random locked, non-Instagram bottle of the page on show; BottleDefault when there is none.</summary>
    public EBottleType GetRandomBottleForUnlock()
    {
        if (!CollectCandidates()) return EBottleType.BottleDefault;
        return candidates[Scene.Random.Range(0, candidates.Count)].bottleType;
    }

    public bool CanGetRandomBottleForUnlock() => CurrentGroup == EBottleGroupType.ForCurrency && CollectCandidates();

    public bool CanGetDoubleRandomForUnlock() => CurrentGroup == EBottleGroupType.NewBottle && CollectCandidates();

    private EBottleGroupType CurrentGroup =>
        currentCellIndsex >= 0 && currentCellIndsex < curItemsData.Count ? curItemsData[currentCellIndsex].bottleGroupType : EBottleGroupType.Unknown;

    private bool CollectCandidates()
    {
        candidates.Clear();
        if (currentCellIndsex < 0 || currentCellIndsex >= curItemsData.Count) return false;
        var profile = GameData.Instance;
        foreach (var row in curItemsData[currentCellIndsex].BottleDataList)
            if (!row.isInstagram && !profile.IsBottleUnlocked(row.bottleType)) candidates.Add(row);
        return candidates.Count > 0;
    }

    public void OnBottleClick(BottleData bottleData)
    {
        Log.Info("[DynamicBuyItemsListPanel::OnBottleClick] " + bottleData.bottleType + " " + bottleData.groupType);
        onBottleClick?.Invoke(bottleData);
    }

    public int GetNumberOfCells(PageList list) => curItemsData.Count;

    public float GetCellViewSize(PageList list, int dataIndex) => cellSize;

    public PageListCell GetCellView(PageList list, int dataIndex, int cellIndex)
    {
        var view = (DynamicBuyGroupListView)list.GetCellView(itemTemplate!);
        view.GameObject.Name = "Cell " + dataIndex;
        view.UpdateByData(curItemsData[dataIndex]);
        view.onBottleClick = pageClick ??= OnBottleClick;
        return view;
    }
}
