/*
 * Tests the bottle catalogue in two parts: its queries, on small catalogues put together in code,
 * and its loading rules, on JSON made from a full set of rows. The queries cover the row and the
 * group of a bottle and whether all bottles sold for currency are unlocked. For the rules, one
 * valid set is shown to load, then each bad case breaks it in one way and names the field and
 * problem that the TemplateException must report.
 */
using static Upright.Game.Shop.EBottleGroupType;
using static Upright.Game.Shop.EBottleType;

namespace Upright.Tests.Game.Shop;

[Collection("GameStatics")]
public class BottlesSettingsTests
{
    /// <summary>
    /// Kept as shared objects because the lookups are checked with Assert.Same: the catalogue must
    /// hand back this very row, not an equal one. Rows of the same type differ in group, which
    /// shows which of them answered.
    /// </summary>
    private static readonly BottleData DefaultRow = Catalogues.Data(BottleDefault, ForCurrency);
    private static readonly BottleData Premium2InList = Catalogues.Data(BottlePremium2, ForAds);
    private static readonly BottleData Premium2Vip = Catalogues.Data(BottlePremium2, Premium);
    private static readonly BottleData Bottle5First = Catalogues.Data(Bottle5, ForCurrency);
    private static readonly BottleData Bottle5Second = Catalogues.Data(Bottle5, NewBottle);

    /// <summary>
    /// A row is looked for in bottleList first, then in premiumBottleList, but the group is taken
    /// from bottleList alone. A bottle found only in the premium list therefore has a row and still
    /// the group Unknown.
    /// </summary>
    public static TheoryData<string, BottleData[], BottleData[], EBottleType, BottleData?, EBottleGroupType> Lookups => new()
    {
        { "found in bottleList", [DefaultRow], [], BottleDefault, DefaultRow, ForCurrency },
        { "only in premiumBottleList", [DefaultRow], [Premium2Vip], BottlePremium2, Premium2Vip, Unknown },
        { "in both lists: bottleList answers", [Premium2InList], [Premium2Vip], BottlePremium2, Premium2InList, ForAds },
        { "listed twice: the first row", [Bottle5First, Bottle5Second], [], Bottle5, Bottle5First, ForCurrency },
        { "in neither list", [DefaultRow], [Premium2Vip], Bottle7, null, Unknown },
        { "empty catalogue", [], [], BottleDefault, null, Unknown },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_take_the_first_match(string name, BottleData[] bottles, BottleData[] premium, EBottleType type,
        BottleData? expectedRow, EBottleGroupType expectedGroup)
    {
        var catalogue = Catalogues.InCode(bottles, premium);
        Assert.Same(expectedRow, catalogue.GetBottleData(type));
        Assert.Equal(expectedGroup, catalogue.GetBottleGroupType(type));
    }

    /// <summary>
    /// The number says how many entries of the money array below become ForCurrency rows; the
    /// bottles listed after it are unlocked. With no such rows there is nothing left to unlock, so
    /// the answer is true.
    /// </summary>
    public static TheoryData<string, int, EBottleType[], bool> MoneyBottles => new()
    {
        { "all unlocked", 19, [BottleDefault, Bottle1, Bottle2, Bottle3, Bottle4, Bottle5, Bottle6, Bottle7, Bottle8, Bottle9, Bottle10, Bottle11, Bottle12, Bottle13, Bottle14, Bottle15, Bottle16, Bottle17, Bottle19], true },
        { "the 19th, on no shop page, still locked", 19, [BottleDefault, Bottle1, Bottle2, Bottle3, Bottle4, Bottle5, Bottle6, Bottle7, Bottle8, Bottle9, Bottle10, Bottle11, Bottle12, Bottle13, Bottle14, Bottle15, Bottle16, Bottle17], false },
        { "the first locked", 19, [Bottle1, Bottle2], false },
        { "no ForCurrency rows", 0, [], true },
    };

    [Theory]
    [MemberData(nameof(MoneyBottles))]
    public void All_bottles_for_money_count_every_ForCurrency_row(string name, int forCurrencyRows, EBottleType[] unlocked, bool expected)
    {
        // Bottle1–17 and BottleDefault, then Bottle19 as the 19th; a locked ForAds row must not matter.
        EBottleType[] money = [BottleDefault, Bottle1, Bottle2, Bottle3, Bottle4, Bottle5, Bottle6, Bottle7, Bottle8, Bottle9,
            Bottle10, Bottle11, Bottle12, Bottle13, Bottle14, Bottle15, Bottle16, Bottle17, Bottle19];
        // Bottle20 is in none of the unlocked lists, so it stays locked in every case; a check
        // that looked beyond ForCurrency would fail the rows that expect true.
        var rows = money.Take(forCurrencyRows).Select(t => Catalogues.Data(t, ForCurrency)).Append(Catalogues.Data(Bottle20, ForAds));
        var profile = new GameData();
        profile.InitBottlesStates();
        // Must come after InitBottlesStates and before the loop, so that the row's own list alone
        // decides whether the default bottle is unlocked.
        profile.SetIsUnlockedBottle(BottleDefault, false);
        foreach (var t in unlocked) profile.SetIsUnlockedBottle(t, true);

        Assert.Equal(expected, Catalogues.InCode(rows).IsAllBottleForMoneyUnlocked(profile));
    }

    [Fact]
    public void A_catalogue_that_keeps_the_rules_loads()
    {
        var (bottles, premium) = Catalogues.Valid();
        var catalogue = Catalogues.Load(bottles, premium);
        Assert.Equal(35, catalogue.bottleList.Count);
        Assert.Equal(3, catalogue.premiumBottleList.Count);
        Assert.True(catalogue.GetBottleData(Bottle21)!.isInstagram);
    }

    /// <summary>
    /// Break changes the two row lists in place, bottleList first and premiumBottleList second.
    /// ToString gives the test runner the short name in place of the whole record.
    /// </summary>
    public record BadCase(string Name, Action<List<Row>, List<Row>> Break, string Field, string Problem)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the valid set BottleDefault is row 0, so b[5] is Bottle5 and numbers match up to there
    /// and beyond. Moving one row to ForAds leaves 17 ForCurrency rows, one too few. Some cases
    /// need a second edit to reach their rule: BottlePremium3 first leaves the premium list, or it
    /// would be reported as listed twice, and then lands behind the 35 rows at index 35.
    /// </summary>
    public static TheoryData<BadCase> BadCatalogues => new()
    {
        new("a type listed twice", (b, _) => b[5] = b[5] with { Type = "Bottle2" }, "bottleList[5]", "Bottle2 is listed twice (first at bottleList[2])"),
        new("a type in both lists", (_, p) => p.Add(new("Bottle3", "Premium")), "premiumBottleList[3]", "Bottle3 is listed twice (first at bottleList[3])"),
        new("a model file that does not exist", (b, _) => b[3] = b[3] with { Template = "bottles/nope.json" }, "bottleList[3].bottleTemplate", "no template file 'bottles/nope.json'"),
        new("a row without a model", (b, _) => b[4] = b[4] with { Template = "null" }, "bottleList[4].bottleTemplate", "Bottle4 has no model template"),
        new("a type that is no bottle", (b, _) => b[6] = b[6] with { Type = "99" }, "bottleList[6].bottleType", "99 is not a bottle type"),
        new("a row without a group", (b, _) => b[7] = b[7] with { Group = "Unknown" }, "bottleList[7].groupType", "Bottle7 needs a shop group"),
        new("17 ForCurrency rows", (b, _) => b[17] = b[17] with { Group = "ForAds" }, "bottleList", "holds 17 rows of the group ForCurrency"),
        new("8 NewBottle rows", (b, _) => b[^1] = b[^1] with { Group = "ForAds" }, "bottleList", "holds 8 rows of the group NewBottle"),
        new("Bottle18 only in the premium list", (b, p) => { b.RemoveAll(r => r.Type == "Bottle18"); b[18] = b[18] with { Group = "NewBottle" }; p.Add(new("Bottle18", "Premium")); }, "bottleList", "has no row for Bottle18"),
        new("a VIP bottle missing", (_, p) => p.RemoveAt(1), "premiumBottleList", "has no row for BottlePremium2"),
        new("a Premium row in bottleList", (b, p) => { p.RemoveAt(2); b.Add(new("BottlePremium3", "Premium")); }, "bottleList[35].groupType", "BottlePremium3 is a Premium row"),
        new("a ForAds row in the premium list", (_, p) => p[0] = p[0] with { Group = "ForAds" }, "premiumBottleList[0].groupType", "its group is ForAds, not Premium"),
        new("a bottle type without a row", (b, _) => b.RemoveAll(r => r.Type == "Bottle20"), "bottleList", "no row in either list for Bottle20"),
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void A_broken_catalogue_is_a_load_error_that_names_the_row(BadCase c)
    {
        // Starts from rows that are known to load, so the case's own change is the only cause of
        // the exception.
        var (bottles, premium) = Catalogues.Valid();
        c.Break(bottles, premium);
        var e = Assert.Throws<TemplateException>(() => Catalogues.Load(bottles, premium));
        Assert.Equal(Catalogues.Path, e.File);
        Assert.Equal("asset BottlesSettings", e.Owner);
        Assert.Equal(c.Field, e.Field);
        // File, owner and field must match exactly, but the problem only has to contain the text,
        // so its wording may say more.
        Assert.Contains(c.Problem, e.Problem);
    }

    [Fact]
    public void A_broken_catalogue_stays_broken_however_often_it_is_asked()
    {
        var (bottles, premium) = Catalogues.Valid();
        bottles.RemoveAt(0);
        // One loader serves both calls. If the failed first load left a catalogue behind in it,
        // the second call would return that instead of throwing.
        var loader = Catalogues.Loader(Catalogues.Json(bottles, premium));
        Assert.Throws<TemplateException>(() => BottlesSettings.Load(loader, Catalogues.Path));
        Assert.Throws<TemplateException>(() => BottlesSettings.Load(loader, Catalogues.Path));
    }
}
