namespace Upright.Game.Shop;

/// <summary>One page of the shop's list: the rows of one group, and the one page view that shows it now.</summary>
public sealed class DynamicBuyGroupListData
{
    public List<BottleData> BottleDataList = [];
    public EBottleGroupType bottleGroupType;

    /// <summary>The view showing this page, told when one of its bottles changed; cleared when the view moves on.</summary>
    public Action<EBottleType>? onRefresh;

    public void Refresh(EBottleType bottleType) => onRefresh?.Invoke(bottleType);
}
