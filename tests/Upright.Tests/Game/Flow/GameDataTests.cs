
/*
 * Covers how a GameData profile behaves once it exists: gems, sound, selected bottle, bottle
 * entries, VIP, ads and the daily mark. Most tests follow one pattern: set up a profile, subscribe
 * a Journal to its events, remember StoredText, act, and then compare the state, the order of
 * events and whether the store changed. That last point matters because some methods save by
 * themselves, such as AddGems, while others, such as EnableVip, leave it to the caller. Tests that
 * need the loaded and stored profile use GameData.Instance, and those that need bare defaults or a
 * hand-made bottle list construct their own.
 */
namespace Upright.Tests.Game.Flow;

[Collection("GameStatics")]
public sealed class GameDataTests : ProfileTestBase
{
    private static readonly EBottleType[] Premium =
        [EBottleType.BottlePremium1, EBottleType.BottlePremium2, EBottleType.BottlePremium3];

    /// <summary>Every event of a profile, in the order raised.</summary>
    private static List<string> Journal(GameData profile)
    {
        // The list fills as events are raised, so its order is their order. Events from before the
        // subscription are not in it, which is why tests call this after their setup.
        var journal = new List<string>();
        profile.OnSoundStateChanged += () => journal.Add("sound");
        profile.OnCurrentBottleChanged += () => journal.Add("bottle");
        profile.OnAddGems += n => journal.Add($"add {n}");
        profile.OnDeductGems += n => journal.Add($"deduct {n}");
        profile.OnChangeGems += n => journal.Add($"gems {n}");
        profile.OnDisableAds += () => journal.Add("noads");
        profile.OnChangeVip += v => journal.Add($"vip {v}");
        return journal;
    }

    // The profile's edge cases, one row each.
    public static TheoryData<string> EdgeCases => [.. EdgeCaseChecks.Keys];

    /// <summary>
    /// The key is both the name of the test case and the way to find its check: the theory passes
    /// only the string, and Edge_case looks the action up. The actions are static and therefore
    /// receive the running test as a parameter to reach its store.
    /// </summary>
    private static readonly Dictionary<string, Action<GameDataTests>> EdgeCaseChecks = new()
    {
        ["first start"] = t =>
        {
            var p = GameData.Instance;
            Assert.Equal(0, p.Gems);
            Assert.Equal(0, p.CurrentLevel);
            Assert.True(p.SoundIsOn);
            Assert.True(p.vibroIsOn);
            Assert.Equal(EBottleType.BottleDefault, p.CurrentBottle);
            // The entries are compared unsorted with the sorted enumeration, so a new list must
            // itself be in the order of the values.
            Assert.Equal(Enum.GetValues<EBottleType>().Order(), p.bottlesStates!.Select(b => b.bottleType));
            Assert.Equal([EBottleType.BottleDefault], p.bottlesStates!.Where(b => b.isUnlocked).Select(b => b.bottleType));
            Assert.Equal(FreshProfileText(), t.StoredText);
        },
        ["a profile lacking newer bottle types gains them, locked, written at the next save"] = t =>
        {
            var old = "{\"Gems\":3,\"bottlesStates\":[{\"bottleType\":0,\"isUnlocked\":true,\"adsShowed\":0}," +
                      "{\"bottleType\":1,\"isUnlocked\":true,\"adsShowed\":2}]}";
            t.Store.SetString(GameData.blockName, old);
            var p = GameData.Instance;
            Assert.Equal(BottleTypeCount, p.bottlesStates!.Count);
            Assert.True(p.IsBottleUnlocked(EBottleType.Bottle1));
            Assert.Equal(2, p.GetBottleStateData(EBottleType.Bottle1)!.adsShowed);
            // The two stored entries stay in front, so everything after them was added by the load
            // and must be locked.
            Assert.All(p.bottlesStates.Skip(2), b => Assert.False(b.isUnlocked));
            Assert.Equal(old, t.StoredText);
            p.Save();
            // Type 37 is Bottle34, the highest value and absent from the old text, so finding it
            // proves that the filled list was saved.
            Assert.Contains("{\"bottleType\":37,\"isUnlocked\":false,\"adsShowed\":0}", t.StoredText);
        },
        ["without SoundIsOn the sound is on; without Gems there are 0 gems"] = t =>
        {
            t.Store.SetString(GameData.blockName, "{\"CurrentLevel\":4}");
            var p = GameData.Instance;
            Assert.True(p.SoundIsOn);
            Assert.Equal(0, p.Gems);
            Assert.Equal(4, p.CurrentLevel);
        },
        ["DeductGems(1000) with 1000 leaves 0; with 999 fails and leaves 999"] = _ =>
        {
            var p = GameData.Instance;
            p.Gems = 1000;
            // The balance may be used up completely: an amount equal to it passes, and one gem
            // short is refused with nothing taken.
            Assert.True(p.DeductGems(1000));
            Assert.Equal(0, p.Gems);
            p.Gems = 999;
            Assert.False(p.DeductGems(1000));
            Assert.Equal(999, p.Gems);
        },
        ["AddGems(0) and AddGems(-5) change nothing and raise nothing"] = t =>
        {
            var p = GameData.Instance;
            p.Gems = 7;
            var journal = Journal(p);
            var before = t.StoredText;
            p.AddGems(0);
            p.AddGems(-5);
            Assert.Equal(7, p.Gems);
            Assert.Empty(journal);
            Assert.Equal(before, t.StoredText);
        },
        ["DisableVip with a paid subscription sets NoAds and keeps the premium bottles unlocked and selected"] = _ =>
        {
            var p = GameData.Instance;
            p.EnableVip();
            p.CurrentBottle = EBottleType.BottlePremium2;
            // The flag must be set before DisableVip, which reads it to choose between keeping the
            // premium bottles and locking them.
            p.IsSubscriptionPaid = true;
            p.DisableVip();
            Assert.False(p.IsVip);
            // EnableVip leaves NoAds false, so the value seen here was set by DisableVip.
            Assert.True(p.NoAds);
            Assert.All(Premium, b => Assert.True(p.IsBottleUnlocked(b)));
            Assert.Equal(EBottleType.BottlePremium2, p.CurrentBottle);
        },
        ["text null under the key loads as a new profile built with Init, saved"] = t =>
        {
            t.Store.SetString(GameData.blockName, "null");
            var p = GameData.Instance;
            Assert.Equal(0, p.Gems);
            Assert.Equal(BottleTypeCount, p.bottlesStates!.Count);
            Assert.Equal(FreshProfileText(), t.StoredText);
        },
    };

    [Theory, MemberData(nameof(EdgeCases))]
    public void Edge_case(string name) => EdgeCaseChecks[name](this);

    [Fact]
    public void A_new_profile_has_the_construction_defaults()
    {
        var p = new GameData();
        Assert.Equal(FixedNow, p.LastDailyActivity);
        Assert.True(p.isDailyUpdateNeeded);
        Assert.Equal(1, p.OfflineLevel);
        Assert.True(p.SoundIsOn);
        Assert.True(p.vibroIsOn);
        // The constructor leaves the list null; Init, InitBottlesStates or CheckBottlesStates
        // creates the entries, so bottle methods must cope with a null list.
        Assert.Null(p.bottlesStates);
        Assert.Equal(0, p.Gems);
        Assert.False(p.IsVip || p.NoAds || p.IsSubscriptionPaid || p.IsNeedShowShopVip || p.FirstTimePurchased);
        Assert.Equal(EBottleType.BottleDefault, p.CurrentBottle);
    }

    [Fact]
    public void AddGems_saves_then_raises_the_amount_then_the_balance()
    {
        var p = GameData.Instance;
        p.Gems = 10;
        var journal = Journal(p);
        // This assertion runs inside the event, which shows that 35 is already stored when
        // listeners are called. A listener that reads the store therefore sees the new balance.
        p.OnAddGems += _ => Assert.Contains("\"Gems\":35,", StoredText);
        p.AddGems(25);
        Assert.Equal(35, p.Gems);
        Assert.Equal(["add 25", "gems 35"], journal);
    }

    [Fact]
    public void DeductGems_saves_then_raises_the_amount_then_the_balance()
    {
        var p = GameData.Instance;
        p.Gems = 100;
        var journal = Journal(p);
        Assert.True(p.DeductGems(30));
        Assert.Equal(70, p.Gems);
        Assert.Contains("\"Gems\":70,", StoredText);
        Assert.Equal(["deduct 30", "gems 70"], journal);
    }

    /// <summary>
    /// The last row guards against overflow: 0 minus int.MinValue does not fit in an int and wraps
    /// round, so the sign of the amount has to be tested and not just the result.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    // A deduction that would raise the balance is no deduction.
    [InlineData(5, -5)]
    [InlineData(0, int.MinValue)]
    public void A_refused_deduction_raises_and_saves_nothing(int gems, int amount)
    {
        var p = GameData.Instance;
        p.Gems = gems;
        var before = StoredText;
        var journal = Journal(p);
        Assert.False(p.DeductGems(amount));
        Assert.Equal(gems, p.Gems);
        Assert.Empty(journal);
        Assert.Equal(before, StoredText);
    }

    [Fact]
    public void AddGems_stops_at_the_largest_balance()
    {
        var p = GameData.Instance;
        // The sum would be 9 above int.MaxValue and would wrap to a negative balance if it were
        // not capped.
        p.Gems = int.MaxValue - 1;
        p.AddGems(10);
        Assert.Equal(int.MaxValue, p.Gems);
    }

    [Fact]
    public void Raising_with_nobody_subscribed_does_nothing()
    {
        var p = new GameData();
        // The entries are needed so that EnableVip and DisableVip have premium bottles to work on.
        // The test has no assertions because it passes when none of the calls throws.
        p.InitBottlesStates();
        p.SoundIsOn = false;
        p.CurrentBottle = EBottleType.Bottle1;
        p.AddGems(1);
        p.DeductGems(1);
        p.DisableAds();
        p.EnableVip();
        p.DisableVip();
    }

    [Fact]
    public void SoundIsOn_and_CurrentBottle_raise_after_storing_and_do_not_save()
    {
        var p = GameData.Instance;
        var before = StoredText;
        var seen = new List<string>();
        p.OnSoundStateChanged += () => seen.Add($"sound {p.SoundIsOn}");
        p.OnCurrentBottleChanged += () => seen.Add($"bottle {p.CurrentBottle}");
        p.SoundIsOn = false;
        // Setting the same value again still raises the event, as the setter does not compare with
        // the old one; a handler must tolerate repeats.
        p.SoundIsOn = false;
        p.CurrentBottle = EBottleType.Bottle7;
        Assert.Equal(["sound False", "sound False", "bottle Bottle7"], seen);
        // Assigning these properties changes memory only, so the caller has to call Save to keep
        // the choice.
        Assert.Equal(before, StoredText);
    }

    [Fact]
    public void Bottle_queries_without_an_entry_answer_none_locked_or_zero()
    {
        var p = new GameData();
        Assert.Null(p.GetBottleStateData(EBottleType.Bottle1));
        Assert.False(p.IsBottleUnlocked(EBottleType.Bottle1));
        Assert.Equal(0, p.IncreaseShowedAdsBottle(EBottleType.Bottle1));
        p.bottlesStates = [];
        Assert.Equal(0, p.IncreaseShowedAdsBottle(EBottleType.Bottle1));
        // Counting an ad for a type without an entry returns 0 and adds none, unlike
        // SetIsUnlockedBottle, which appends.
        Assert.Empty(p.bottlesStates);
    }

    [Fact]
    public void GetBottleStateData_gives_the_first_entry_of_the_type()
    {
        // With two entries of one type the first one decides: the second is unlocked, yet the
        // bottle counts as locked.
        var p = new GameData { bottlesStates = [new(EBottleType.Bottle2, false, 1), new(EBottleType.Bottle2, true, 2)] };
        Assert.Equal(1, p.GetBottleStateData(EBottleType.Bottle2)!.adsShowed);
        Assert.False(p.IsBottleUnlocked(EBottleType.Bottle2));
    }

    [Fact]
    public void IncreaseShowedAdsBottle_counts_up_without_saving()
    {
        var p = GameData.Instance;
        var before = StoredText;
        // The return value is the count after the increase, so the first call gives 1.
        Assert.Equal(1, p.IncreaseShowedAdsBottle(EBottleType.Bottle4));
        Assert.Equal(2, p.IncreaseShowedAdsBottle(EBottleType.Bottle4));
        Assert.Equal(2, p.GetBottleStateData(EBottleType.Bottle4)!.adsShowed);
        Assert.Equal(before, StoredText);
    }

    [Fact]
    public void SetIsUnlockedBottle_sets_or_appends_and_BottleDefault_is_appended_unlocked()
    {
        var p = new GameData { bottlesStates = [] };
        p.SetIsUnlockedBottle(EBottleType.Bottle9, true);
        p.SetIsUnlockedBottle(EBottleType.Bottle9, false);
        p.SetIsUnlockedBottle(EBottleType.BottleDefault, false);
        p.SetIsUnlockedBottle(EBottleType.Bottle3, false);
        // Four calls leave three entries, because the second call for Bottle9 changes the entry
        // made by the first. BottleDefault comes out unlocked although false was passed.
        Assert.Collection(p.bottlesStates,
            b => { Assert.Equal(EBottleType.Bottle9, b.bottleType); Assert.False(b.isUnlocked); },
            b => { Assert.Equal(EBottleType.BottleDefault, b.bottleType); Assert.True(b.isUnlocked); },
            b => { Assert.Equal(EBottleType.Bottle3, b.bottleType); Assert.False(b.isUnlocked); });

        // An existing BottleDefault entry can be locked: only an appended one is forced open.
        p.SetIsUnlockedBottle(EBottleType.BottleDefault, false);
        Assert.False(p.IsBottleUnlocked(EBottleType.BottleDefault));
    }

    [Fact]
    public void AllUnlockedBottle_sets_every_entry()
    {
        var p = new GameData();
        p.InitBottlesStates();
        p.AllUnlockedBottle(true);
        Assert.All(p.bottlesStates!, b => Assert.True(b.isUnlocked));
        p.AllUnlockedBottle(false);
        // Locking everything includes BottleDefault, which gets no exception here as it does when
        // it is appended.
        Assert.All(p.bottlesStates!, b => Assert.False(b.isUnlocked));
    }

    /// <summary>
    /// The rows take both neighbours of the premium values 22 to 24: Bottle21 is 21 and Bottle22 is
    /// 25, so a range that is off by one fails.
    /// </summary>
    [Theory]
    [InlineData(EBottleType.BottleDefault, false)]
    [InlineData(EBottleType.Bottle21, false)]
    [InlineData(EBottleType.BottlePremium1, true)]
    [InlineData(EBottleType.BottlePremium2, true)]
    [InlineData(EBottleType.BottlePremium3, true)]
    [InlineData(EBottleType.Bottle22, false)]
    public void IsCurrentBottlePremium(EBottleType bottle, bool premium)
    {
        var p = new GameData { CurrentBottle = bottle };
        Assert.Equal(premium, p.IsCurrentBottlePremium());
    }

    [Fact]
    public void DisableAds_sets_NoAds_and_raises()
    {
        var p = new GameData();
        var journal = Journal(p);
        p.DisableAds();
        Assert.True(p.NoAds);
        Assert.Equal(["noads"], journal);
    }

    [Fact]
    public void EnableVip_unlocks_the_premium_bottles_and_raises_vip_then_noads_once()
    {
        var p = GameData.Instance;
        var before = StoredText;
        var journal = Journal(p);
        p.EnableVip();
        // The second call finds VIP already on and raises nothing, which is why the journal below
        // holds a single pair.
        p.EnableVip();
        Assert.True(p.IsVip);
        // EnableVip raises the noads event without setting the flag, so a handler has to consider
        // IsVip as well as NoAds.
        Assert.False(p.NoAds);
        Assert.All(Premium, b => Assert.True(p.IsBottleUnlocked(b)));
        Assert.Equal(["vip True", "noads"], journal);
        Assert.Equal(before, StoredText);
    }

    [Fact]
    public void DisableVip_without_subscription_locks_premium_and_resets_a_premium_bottle()
    {
        var p = GameData.Instance;
        p.EnableVip();
        p.CurrentBottle = EBottleType.BottlePremium3;
        // Subscribing after EnableVip and the selection keeps their events out, so the list shows
        // only what DisableVip raises.
        var journal = Journal(p);
        p.DisableVip();
        p.DisableVip();
        Assert.False(p.IsVip);
        Assert.False(p.NoAds);
        Assert.All(Premium, b => Assert.False(p.IsBottleUnlocked(b)));
        Assert.Equal(EBottleType.BottleDefault, p.CurrentBottle);
        // The selection is put back before the VIP event is raised, so a handler of that event no
        // longer finds a premium bottle selected. The second DisableVip adds nothing.
        Assert.Equal(["bottle", "vip False"], journal);
    }

    [Fact]
    public void DisableVip_without_subscription_keeps_a_plain_bottle_selected()
    {
        var p = GameData.Instance;
        p.EnableVip();
        p.CurrentBottle = EBottleType.Bottle5;
        var journal = Journal(p);
        p.DisableVip();
        Assert.Equal(EBottleType.Bottle5, p.CurrentBottle);
        // There is no "bottle" event because a plain bottle is not touched; assigning it again
        // would have raised one.
        Assert.Equal(["vip False"], journal);
    }

    [Fact]
    public void UpdateLastActivityTime_marks_once_and_saves()
    {
        var p = GameData.Instance;
        var later = FixedNow.AddDays(1);
        GameData.Clock = () => later;
        p.UpdateLastActivityTime();
        Assert.Equal(later, p.LastDailyActivity);
        Assert.False(p.isDailyUpdateNeeded);
        // The text is matched across two keys, so this also fixes that the mark is written
        // directly after the date.
        Assert.Contains("\"LastDailyActivity\":\"2024-05-07T10:11:12.1234567+02:00\",\"isDailyUpdateNeeded\":false", StoredText);

        GameData.Clock = () => later.AddDays(1);
        // The mark is already false, so this call leaves the date alone although the clock has
        // moved on another day.
        p.UpdateLastActivityTime();
        Assert.Equal(later, p.LastDailyActivity);
    }

    [Fact]
    public void IsDailyUpdateNeeded_sets_the_mark_and_saves()
    {
        var p = GameData.Instance;
        // Despite its name, this method sets the mark and saves; it differs from the field
        // isDailyUpdateNeeded only in the case of its first letter.
        p.IsDailyUpdateNeeded(false);
        Assert.False(p.isDailyUpdateNeeded);
        Assert.Contains("\"isDailyUpdateNeeded\":false", StoredText);
        p.IsDailyUpdateNeeded(true);
        Assert.Contains("\"isDailyUpdateNeeded\":true", StoredText);
    }

    [Fact]
    public void Init_resets_gems_daily_mark_offline_level_and_bottles_only()
    {
        // Every value differs from its default, so each one that Init resets is visible, and the
        // level of 3 shows what it leaves alone.
        var p = new GameData
        {
            Gems = 9, CurrentLevel = 3, isDailyUpdateNeeded = false, OfflineLevel = 4, LastDailyActivity = FixedNow.AddYears(-1),
            bottlesStates = [new(EBottleType.Bottle1, true)],
        };
        p.Init();
        Assert.Equal(0, p.Gems);
        Assert.Equal(3, p.CurrentLevel);
        Assert.True(p.isDailyUpdateNeeded);
        Assert.Equal(1, p.OfflineLevel);
        // The date is also reset, to the current time of the clock, which the name of the test
        // does not mention.
        Assert.Equal(FixedNow, p.LastDailyActivity);
        Assert.Equal(BottleTypeCount, p.bottlesStates!.Count);
        // The old list is replaced and not completed, so an unlock from before Init is gone.
        Assert.False(p.IsBottleUnlocked(EBottleType.Bottle1));
    }

    [Fact]
    public void CheckBottlesStates_appends_missing_types_in_order_and_keeps_the_others()
    {
        // Bottle5 is a known type that must not be added twice, and 200 is an unknown one that
        // must survive. The result is therefore all known types plus one.
        var p = new GameData { bottlesStates = [new(EBottleType.Bottle5, true, 3), new((EBottleType)200, true)] };
        p.CheckBottlesStates();
        Assert.Equal(BottleTypeCount + 1, p.bottlesStates!.Count);
        Assert.Equal(EBottleType.Bottle5, p.bottlesStates[0].bottleType);
        Assert.Equal(3, p.bottlesStates[0].adsShowed);
        Assert.Equal((EBottleType)200, p.bottlesStates[1].bottleType);
        Assert.Equal(EBottleType.BottleDefault, p.bottlesStates[2].bottleType);
        Assert.True(p.bottlesStates[2].isUnlocked);
        // The two old entries push the appended ones back, so types 0 to 4 sit at their value plus
        // 2. Bottle5 is skipped, and from Bottle6 on the index is the value plus 1.
        Assert.Equal(EBottleType.Bottle4, p.bottlesStates[6].bottleType);
        Assert.Equal(EBottleType.Bottle6, p.bottlesStates[7].bottleType);
        Assert.Equal(EBottleType.Bottle34, p.bottlesStates[^1].bottleType);
    }
}
