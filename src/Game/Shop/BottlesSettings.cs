
namespace Upright.Game.Shop;

/// <summary>
/// The bottle catalogue: every skin the game knows, its model and its shop group. One shared asset
/// (shop/bottles.json) handed to everything that draws or sells bottles. Whether a bottle is unlocked is
/// the profile's business, not the catalogue's.
/// </summary>
public sealed class BottlesSettings : DataAsset
{
    public const string DefaultPath = "shop/bottles.json";

    /// <summary>The shop shows two pages of nine ForCurrency bottles.</summary>
    public const int ShopForCurrencyRows = 18;

    /// <summary>The limited-skin test reads exactly the first nine NewBottle rows.</summary>
    public const int LimitedSkinRows = 9;

    private static readonly EBottleType[] PremiumTypes =
        [EBottleType.BottlePremium1, EBottleType.BottlePremium2, EBottleType.BottlePremium3];

    /// <summary>Every non-premium bottle, in shop order.</summary>
    public List<BottleData> bottleList = [];

    /// <summary>The VIP bottles of the shop's Premium page.</summary>
    public List<BottleData> premiumBottleList = [];

    private bool validated;

    /// <summary>The first row of that type in bottleList, else in premiumBottleList, else null.</summary>
    public BottleData? GetBottleData(EBottleType type)
    {
        foreach (var row in bottleList)
            if (row.bottleType == type) return row;
        foreach (var row in premiumBottleList)
            if (row.bottleType == type) return row;
        return null;
    }

    /// <summary>The group of the first bottleList row of that type; Unknown when there is none (premium rows are not searched).</summary>
    public EBottleGroupType GetBottleGroupType(EBottleType type)
    {
        foreach (var row in bottleList)
            if (row.bottleType == type) return row.groupType;
        return EBottleGroupType.Unknown;
    }

    /// <summary>Whether every ForCurrency row of bottleList is unlocked in the profile, also those no shop page shows.</summary>
    public bool IsAllBottleForMoneyUnlocked() => IsAllBottleForMoneyUnlocked(GameData.Instance);

    public bool IsAllBottleForMoneyUnlocked(GameData profile)
    {
        foreach (var row in bottleList)
            if (row.groupType == EBottleGroupType.ForCurrency && !profile.IsBottleUnlocked(row.bottleType)) return false;
        return true;
    }

    /// <summary>The catalogue at a resources path, checked by <see cref="Validate"/>.</summary>
    /// <exception cref="TemplateException">The file cannot be read or breaks a rule of the catalogue.</exception>
    public static BottlesSettings Load(TemplateLoader loader, string path = DefaultPath)
    {
        var settings = loader.LoadAsset<BottlesSettings>(path);
        settings.EnsureValid();
        return settings;
    }

    /// <summary>Runs <see cref="Validate"/> once per asset.</summary>
    public void EnsureValid()
    {
        if (validated) return;
        Validate();
        validated = true;
    }

    /// <summary>
    /// Checks the rules that the shop, the skin trial and the bottle rely on, and names the first row that
    /// breaks one: every row has a model, a known type and group; no type twice; every bottle type present;
    /// at least 18 ForCurrency and 9 NewBottle rows and Bottle18 in bottleList; the three VIP bottles,
    /// and only Premium rows, in premiumBottleList.
    /// </summary>
    /// <exception cref="TemplateException">The first rule broken, with the file and the row.</exception>
    public void Validate()
    {
        var seen = new Dictionary<EBottleType, string>();
        CheckRows(nameof(bottleList), bottleList, seen, premium: false);
        CheckRows(nameof(premiumBottleList), premiumBottleList, seen, premium: true);

        var forCurrency = bottleList.Count(r => r.groupType == EBottleGroupType.ForCurrency);
        if (forCurrency < ShopForCurrencyRows)
            throw Error(nameof(bottleList), $"holds {forCurrency} rows of the group ForCurrency; the shop's two pages need at least {ShopForCurrencyRows}");
        var newBottles = bottleList.Count(r => r.groupType == EBottleGroupType.NewBottle);
        if (newBottles < LimitedSkinRows)
            throw Error(nameof(bottleList), $"holds {newBottles} rows of the group NewBottle; the limited skins need at least {LimitedSkinRows}");
        if (!bottleList.Any(r => r.bottleType == EBottleType.Bottle18))
            throw Error(nameof(bottleList), "has no row for Bottle18, which the skin trial offers first");
        foreach (var type in PremiumTypes)
            if (!premiumBottleList.Any(r => r.bottleType == type))
                throw Error(nameof(premiumBottleList), $"has no row for {type}");
        foreach (var type in Enum.GetValues<EBottleType>())
            if (!seen.ContainsKey(type))
                throw Error(nameof(bottleList), $"no row in either list for {type}: every bottle type needs a model");
    }

    private void CheckRows(string listName, List<BottleData>? rows, Dictionary<EBottleType, string> seen, bool premium)
    {
        if (rows == null) throw Error(listName, "is null; write [] for an empty list");
        for (var i = 0; i < rows.Count; i++)
        {
            var at = $"{listName}[{i}]";
            var row = rows[i];
            if (row == null) throw Error(at, "is null");
            if (!Enum.IsDefined(row.bottleType))
                throw Error(at + ".bottleType", $"{(int)row.bottleType} is not a bottle type");
            if (!Enum.IsDefined(row.groupType) || row.groupType == EBottleGroupType.Unknown)
                throw Error(at + ".groupType", $"{row.bottleType} needs a shop group (ForCurrency, ForAds, Premium or NewBottle), got {row.groupType}");
            if (row.bottleTemplate == null)
                throw Error(at + ".bottleTemplate", $"{row.bottleType} has no model template");
            if (seen.TryGetValue(row.bottleType, out var first))
                throw Error(at, $"{row.bottleType} is listed twice (first at {first}); lookups would never see this row");
            seen[row.bottleType] = at;
            if (premium && row.groupType != EBottleGroupType.Premium)
                throw Error(at + ".groupType", $"{row.bottleType} is in premiumBottleList but its group is {row.groupType}, not Premium");
            if (!premium && row.groupType == EBottleGroupType.Premium)
                throw Error(at + ".groupType", $"{row.bottleType} is a Premium row; those belong in premiumBottleList, where the shop's Premium page finds them");
        }
    }

    private TemplateException Error(string field, string problem) =>
        new(SourcePath.Length > 0 ? SourcePath : "(catalogue)", null, "asset BottlesSettings", field, problem);
}
