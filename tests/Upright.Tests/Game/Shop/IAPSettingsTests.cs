/*
 * Checks product lookup by id, the subscription flag, and the errors for a broken product table.
 * Lookup tests build an IAPSettings in code, so no validation runs; the others go through
 * IAPSettings.Load, on the shipped content or on JSON held in memory.
 */
using static Upright.Game.Shop.EBuyItemType;

namespace Upright.Tests.Game.Shop;

public class IAPSettingsTests
{
    /// <summary>
    /// Derives the iOS id from ingame, so a row can ask for "ios.no_ads" and show that it is not
    /// matched.
    /// </summary>
    private static BuyItemData Item(EBuyItemType type, string ingame, string android, bool subscription = false) =>
        new() { buyItemType = type, ingameID = ingame, androidId = android, iosId = "ios." + ingame, isSubscription = subscription };

    /// <summary>
    /// Each row holds a name for the test output, the items, the id sought and the index of the
    /// expected item, -1 for none. The two "x" rows fix the order: items are tried in list order,
    /// each by both ids, rather than one kind of id first.
    /// </summary>
    public static TheoryData<string, BuyItemData[], string, int> IdLookups => new()
    {
        { "by ingameID", [Item(RemoveAds, "no_ads", "a.noads"), Item(VipAccess, "vip", "a.vip")], "vip", 1 },
        { "by the store id", [Item(RemoveAds, "no_ads", "a.noads"), Item(VipAccess, "vip", "a.vip")], "a.noads", 0 },
        { "ingameID of an earlier item beats androidId of a later one", [Item(RemoveAds, "x", "a.1"), Item(VipAccess, "vip", "x")], "x", 0 },
        { "androidId of an earlier item beats ingameID of a later one", [Item(RemoveAds, "no_ads", "x"), Item(VipAccess, "x", "a.2")], "x", 0 },
        { "case matters", [Item(RemoveAds, "no_ads", "a.noads")], "NO_ADS", -1 },
        { "nothing matches", [Item(RemoveAds, "no_ads", "a.noads")], "vip", -1 },
        { "the iOS id is not the store of this platform", [Item(RemoveAds, "no_ads", "a.noads")], "ios.no_ads", -1 },
    };

    [Theory]
    [MemberData(nameof(IdLookups))]
    public void Lookup_by_id_takes_the_first_item_that_matches_either_way(string name, BuyItemData[] items, string id, int expected)
    {
        var table = new IAPSettings { buyItems = items.ToList() };
        // Compares references, so an equal copy would not pass.
        Assert.Same(expected < 0 ? null : items[expected], table.GetBuyItemData(id));
    }

    [Fact]
    public void The_shipped_product_table_has_both_products()
    {
        var table = IAPSettings.Load(Bottle.Content.Loader());
        Assert.False(table.IsSubscriptionBuyItem(table.GetBuyItemData(RemoveAds)!.ingameID));
        var vip = table.GetBuyItemData(VipAccess)!;
        Assert.True(table.IsSubscriptionBuyItem(vip.ingameID));
        // The subscription check accepts the store id as well as the ingameID, and an unknown id
        // gives false instead of an exception.
        Assert.True(table.IsSubscriptionBuyItem(vip.CurrentStoreId));
        Assert.False(table.IsSubscriptionBuyItem("no such product"));
    }

    /// <summary>
    /// Each row holds a name, the JSON of the items, the field the error must name and its problem
    /// text.
    /// </summary>
    public static TheoryData<string, string, string, string> BadTables => new()
    {
        { "a type twice", """[{ "buyItemType": "RemoveAds", "ingameID": "a" }, { "buyItemType": "RemoveAds", "ingameID": "b" }]""", "buyItems[1]", "RemoveAds is listed twice (first at buyItems[0])" },
        { "no ingameID", """[{ "buyItemType": "VipAccess", "androidId": "a.vip" }]""", "buyItems[0].ingameID", "VipAccess has no ingameID" },
        { "an unknown product type", """[{ "buyItemType": 7, "ingameID": "a" }]""", "buyItems[0].buyItemType", "7 is not a product type" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_broken_product_table_names_the_item(string name, string items, string field, string problem)
    {
        // Load takes no path, so the text must lie under the one it reads. The doubled dollar sign
        // keeps single braces as JSON and fills in only the double ones.
        var loader = new TemplateLoader(new MemoryFiles(new() { ["shop/iap.json"] = $$"""{ "type": "IAPSettings", "buyItems": {{items}} }""" }), Catalogues.Registry);
        var e = Assert.Throws<TemplateException>(() => IAPSettings.Load(loader));
        Assert.Equal(field, e.Field);
        Assert.Equal(problem, e.Problem);
    }
}
