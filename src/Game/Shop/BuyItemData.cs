namespace Upright.Game.Shop;

/// <summary>One product of the store table.</summary>
public sealed class BuyItemData
{
    public EBuyItemType buyItemType;
    public string ingameID = "";
    public string androidId = "";
    public string iosId = "";
    public bool isConsumable;
    public bool isSubscription;
    public string description = "";

    /// <summary>The product's key in the store of the running platform; the desktop build stands in for Android.</summary>
    public string CurrentStoreId => OperatingSystem.IsIOS() ? iosId : androidId;

    public override string ToString() => $"{buyItemType} ({ingameID})";
}
