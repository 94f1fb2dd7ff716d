namespace Upright.Game.Shop;

/// <summary>A product of the store.</summary>
public enum EBuyItemType
{
    RemoveAds = 0,
    VipAccess = 1,
}
