
namespace Upright.Game.Shop;

/// <summary>The store's product table. The main menu holds it; no purchase flow reads it.</summary>
public sealed class IAPSettings : DataAsset
{
    public const string DefaultPath = "shop/iap.json";

    public List<BuyItemData> buyItems = [];

    /// <summary>The first item of that type, or null.</summary>
    public BuyItemData? GetBuyItemData(EBuyItemType type)
    {
        foreach (var item in buyItems)
            if (item.buyItemType == type) return item;
        return null;
    }

    /// <summary>
    /// The first item, in list order, whose ingameID or whose key in the running platform's store equals
    /// <paramref name="id"/> (exact, case-sensitive); null when none does.
    /// </summary>
    public BuyItemData? GetBuyItemData(string id)
    {
        foreach (var item in buyItems)
            if (string.Equals(item.ingameID, id, StringComparison.Ordinal)
                || string.Equals(item.CurrentStoreId, id, StringComparison.Ordinal))
                return item;
        return null;
    }

    public bool IsSubscriptionBuyItem(string id) => GetBuyItemData(id)?.isSubscription ?? false;

    /// <summary>The table at a resources path, checked by <see cref="Validate"/>.</summary>
    public static IAPSettings Load(TemplateLoader loader, string path = DefaultPath)
    {
        var settings = loader.LoadAsset<IAPSettings>(path);
        settings.Validate();
        return settings;
    }

    /// <summary>Every item has a known type and an ingameID; no type twice, since the lookup by type would hide the second.</summary>
    /// <exception cref="TemplateException">The first item at fault.</exception>
    public void Validate()
    {
        if (buyItems == null) throw Error(nameof(buyItems), "is null; write [] for an empty list");
        var seen = new Dictionary<EBuyItemType, int>();
        for (var i = 0; i < buyItems.Count; i++)
        {
            var at = $"buyItems[{i}]";
            var item = buyItems[i];
            if (item == null) throw Error(at, "is null");
            if (!Enum.IsDefined(item.buyItemType)) throw Error(at + ".buyItemType", $"{(int)item.buyItemType} is not a product type");
            if (string.IsNullOrEmpty(item.ingameID)) throw Error(at + ".ingameID", $"{item.buyItemType} has no ingameID");
            if (seen.TryGetValue(item.buyItemType, out var first))
                throw Error(at, $"{item.buyItemType} is listed twice (first at buyItems[{first}])");
            seen[item.buyItemType] = i;
        }
    }

    private TemplateException Error(string field, string problem) =>
        new(SourcePath.Length > 0 ? SourcePath : "(product table)", null, "asset IAPSettings", field, problem);
}
