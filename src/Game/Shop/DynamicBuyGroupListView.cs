namespace Upright.Game.Shop;

/// <summary>
/// One page of the shop's list on screen: a grid of bottle tiles for the page it was given. The ordinary pages use
/// one grid and the Premium page another; the tiles are made anew whenever the page is given or refreshed.
/// </summary>
public sealed class DynamicBuyGroupListView : PageListCell
{
    public Transform? bottlesRoot;
    public Transform? bottlesVipRoot;
    public ObjectTemplate? bottleItemViewTemplate;

    [NonSerialized] public Action<BottleData>? onBottleClick;

    private DynamicBuyGroupListData? buyGroupListData;
    private readonly List<ShopBottleItemView> bottleItems = [];
    private Action<EBottleType>? dataRefreshed;
    private Action<BottleData>? itemClick;

    public DynamicBuyGroupListData? BuyGroupListData => buyGroupListData;
    public IReadOnlyList<ShopBottleItemView> BottleItems => bottleItems;

    protected override void Awake()
    {
        dataRefreshed = OnDataRefreshed;
        itemClick = OnBottleItemClick;
        if (bottleItemViewTemplate == null) Log.Error($"DynamicBuyGroupListView '{Transform.Path}': no bottleItemViewTemplate is set; its pages stay empty");
    }

    public void UpdateByData(DynamicBuyGroupListData data)
    {
        // The page this view showed before must no longer reach it.
        if (buyGroupListData != null) buyGroupListData.onRefresh = null;
        buyGroupListData = data;
        var premium = data.bottleGroupType == EBottleGroupType.Premium;
        bottlesRoot?.GameObject.SetActive(!premium);
        bottlesVipRoot?.GameObject.SetActive(premium);
        RefreshCellView();
    }

    /// <summary>Makes the page's tiles again from its rows, in order, under the grid of its group.</summary>
    public override void RefreshCellView()
    {
        var data = buyGroupListData;
        if (data == null) return;
        data.onRefresh = dataRefreshed ??= OnDataRefreshed;
        var parent = data.bottleGroupType == EBottleGroupType.Premium ? bottlesVipRoot : bottlesRoot;
        foreach (var tile in bottleItems)
        {
            // Off at once: the grid and the drawing would still see it until the end of the frame.
            tile.GameObject.SetActive(false);
            Scene.Destroy(tile.GameObject);
        }
        bottleItems.Clear();
        if (parent == null || bottleItemViewTemplate == null) return;
        foreach (var row in data.BottleDataList)
        {
            var go = Scene.Instantiate(bottleItemViewTemplate, parent);
            var tile = go.GetComponent<ShopBottleItemView>()
                ?? throw new InvalidOperationException($"{bottleItemViewTemplate.SourcePath}: a bottle tile needs a ShopBottleItemView on its root");
            tile.Init(row);
            tile.onClick = itemClick ??= OnBottleItemClick;
            bottleItems.Add(tile);
        }
    }

    public void OnBottleItemClick(BottleData bottleData) => onBottleClick?.Invoke(bottleData);

    /// <summary>One bottle changed: its tile's marks follow, its model stays.</summary>
    public void OnDataRefreshed(EBottleType bottleType)
    {
        foreach (var tile in bottleItems)
        {
            if (tile.BottleData?.bottleType != bottleType) continue;
            tile.UpdateView(false);
            return;
        }
    }
}
