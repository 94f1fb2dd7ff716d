namespace Upright.Game.Shop;

/// <summary>The shop group a bottle is sold in.</summary>
public enum EBottleGroupType
{
    Unknown = 0,
    /// <summary>Won with gems by the random unlock of a page.</summary>
    ForCurrency = 1,
    /// <summary>Won by watching rewarded videos.</summary>
    ForAds = 2,
    /// <summary>The VIP bottles.</summary>
    Premium = 3,
    /// <summary>Won with gems by the double random unlock; also the pool of the limited skins.</summary>
    NewBottle = 4,
}
