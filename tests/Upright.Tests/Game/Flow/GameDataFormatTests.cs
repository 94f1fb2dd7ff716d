/*
 * Pins the JSON text of a GameData profile: the full text of a fresh one, its storage key, the
 * form of its dates and the numbers of its bottle types. The tests go both ways, writing through
 * ToJson or Save and reading through FromJson or GameData.Instance, and compare exact strings,
 * because a profile already stored must stay readable. They share the static Clock, DeviceZone and
 * store of GameData, so a test sets the store text before it first reads Instance, and the zone
 * before it writes.
 */
using System.Text.Json;

namespace Upright.Tests.Game.Flow;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests change statics of
/// GameData, so running beside another class that uses them would mix their state.
/// </summary>
[Collection("GameStatics")]
public sealed class GameDataFormatTests : ProfileTestBase
{
    [Fact]
    public void A_fresh_profile_is_stored_as_this_exact_text()
    {
        // Reading Instance with an empty store creates the profile and writes it, so this line
        // must come before StoredText is looked at.
        var profile = GameData.Instance;
        Assert.Equal(FreshProfileText(), StoredText);
        Assert.Equal(FreshProfileText(), profile.ToJson());
    }

    [Fact]
    public void The_key_of_the_profile_is_GameData_save_v001()
    {
        Assert.Equal("001", GameData.version);
        Assert.Equal("GameData_save_v001", GameData.blockName);
    }

    /// <summary>
    /// A tick is 100 ns, so a second has 10,000,000 of them: 1200000 ticks are 0.12 s and print as
    /// ".12", 1 tick needs all seven digits, and 0 ticks drop the point too.
    /// </summary>
    [Theory]
    [InlineData(0, 120, "2024-05-06T10:11:12+02:00")]
    [InlineData(1234567, 120, "2024-05-06T10:11:12.1234567+02:00")]
    [InlineData(1200000, -330, "2024-05-06T10:11:12.12-05:30")]
    [InlineData(5000000, 0, "2024-05-06T10:11:12.5+00:00")]
    [InlineData(1, 345, "2024-05-06T10:11:12.0000001+05:45")]
    [InlineData(9999990, -720, "2024-05-06T10:11:12.999999-12:00")]
    public void LastDailyActivity_is_iso_8601_with_offset_and_without_trailing_zeros(long fractionTicks, int offsetMinutes, string expected)
    {
        var when = new DateTimeOffset(2024, 5, 6, 10, 11, 12, TimeSpan.FromMinutes(offsetMinutes)).AddTicks(fractionTicks);
        // Dates are converted to the device's zone when written, so the zone must have the offset
        // of the row or the text would show another hour.
        GameData.DeviceZone = Zone(when.Offset);
        var profile = new GameData { LastDailyActivity = when };

        using var doc = JsonDocument.Parse(profile.ToJson());
        Assert.Equal(expected, doc.RootElement.GetProperty("LastDailyActivity").GetString());

        var back = GameData.FromJson(profile.ToJson())!;
        Assert.Equal(when, back.LastDailyActivity);
        // DateTimeOffset equality compares the moment only, so the offset needs a check of its
        // own.
        Assert.Equal(when.Offset, back.LastDailyActivity.Offset);
    }

    /// <summary>
    /// The stored moment is 10:11:12 at +02:00, which is 08:11:12 in UTC; nine hours more give
    /// 17:11:12 in Tokyo, and four less give 04:11:12 in New York, where daylight time applies in
    /// May.
    /// </summary>
    [Theory]
    [InlineData("Asia/Tokyo", "2024-05-06T17:11:12.1234567+09:00")]
    [InlineData("America/New_York", "2024-05-06T04:11:12.1234567-04:00")]
    [InlineData("UTC", "2024-05-06T08:11:12.1234567+00:00")]
    public void A_date_read_at_one_offset_is_written_at_the_devices_the_same_moment(string zone, string expected)
    {
        Store.SetString(GameData.blockName, "{\"LastDailyActivity\":\"" + FixedNowText + "\"}");
        var profile = GameData.Instance;
        // The zone changes only after the profile is loaded, which shows that the offset is chosen
        // at Save and not kept from reading.
        GameData.DeviceZone = TimeZoneInfo.FindSystemTimeZoneById(zone);
        profile.Save();

        using var doc = JsonDocument.Parse(StoredText!);
        var written = doc.RootElement.GetProperty("LastDailyActivity").GetString();
        Assert.Equal(expected, written);
        Assert.Equal(FixedNow, DateTimeOffset.Parse(written!, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_clock_gives_local_time_with_the_device_offset()
    {
        GameData.Clock = () => DateTimeOffset.Now;
        var profile = new GameData();
        // The local offset is asked for the profile's own moment, so the test also holds where
        // daylight saving changes the offset during the year.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(profile.LastDailyActivity), profile.LastDailyActivity.Offset);
    }

    [Fact]
    public void A_changed_profile_reads_back_to_the_same_text()
    {
        var profile = GameData.Instance;
        profile.Gems = 1234;
        profile.CurrentLevel = 41;
        profile.GamesPlayed = 77;
        // Ten ticks are one microsecond, so the round trip also covers a fraction and a negative
        // offset.
        profile.LastDailyActivity = new DateTimeOffset(2023, 12, 31, 23, 59, 59, TimeSpan.FromHours(-3)).AddTicks(10);
        profile.isDailyUpdateNeeded = false;
        profile.FirstTimePurchased = true;
        profile.OfflineLevel = 9;
        profile.LastMaxReward = 300;
        profile.PremiumMode = true;
        profile.ConsentDialogShown = true;
        profile.AnalyticsConsent = true;
        profile.AdvertisingConsent = true;
        profile.vibroIsOn = false;
        profile.SetIsUnlockedBottle(EBottleType.Bottle22, true);
        profile.IncreaseShowedAdsBottle(EBottleType.Bottle5);
        profile.SoundIsOn = false;
        profile.CurrentBottle = EBottleType.Bottle22;
        profile.IsSubscriptionPaid = true;
        profile.NoAds = true;
        profile.IsVip = true;
        profile.IsNeedShowShopVip = true;
        var text = profile.ToJson();

        var back = GameData.FromJson(text)!;
        // Equal text covers every field that is written, including those without an assertion of
        // their own below.
        Assert.Equal(text, back.ToJson());
        Assert.Equal(1234, back.Gems);
        Assert.False(back.SoundIsOn);
        Assert.Equal(EBottleType.Bottle22, back.CurrentBottle);
        Assert.True(back.IsBottleUnlocked(EBottleType.Bottle22));
        Assert.Equal(1, back.GetBottleStateData(EBottleType.Bottle5)!.adsShowed);
        // Enum values are stored as numbers, and Bottle22 is 25 because the three premium types
        // occupy 22 to 24.
        Assert.Contains("\"CurrentBottle\":25,", text);
        Assert.Contains("{\"bottleType\":25,\"isUnlocked\":true,\"adsShowed\":0}", text);
    }

    [Fact]
    public void Reading_skips_unknown_keys_and_keeps_defaults_for_missing_ones()
    {
        // Key names are case-sensitive: "gems" counts as unknown, so its 99 neither replaces the 5
        // nor makes "Gems" a duplicate.
        var back = GameData.FromJson("{\"Gems\":5,\"Unknown\":{\"deep\":[1,2,{\"x\":null}]},\"gems\":99,\"Extra\":\"x\"}")!;
        Assert.Equal(5, back.Gems);
        Assert.Equal(FixedNow, back.LastDailyActivity);
        Assert.True(back.isDailyUpdateNeeded);
        Assert.Equal(1, back.OfflineLevel);
        Assert.True(back.SoundIsOn);
        Assert.True(back.vibroIsOn);
        // FromJson leaves a missing list null; the entries are filled in only when the profile is
        // loaded through Instance.
        Assert.Null(back.bottlesStates);
    }

    [Fact]
    public void Dates_in_utc_or_with_few_fraction_digits_are_read()
    {
        Assert.Equal(new DateTimeOffset(2024, 5, 6, 8, 0, 0, TimeSpan.Zero),
            GameData.FromJson("{\"LastDailyActivity\":\"2024-05-06T08:00:00Z\"}")!.LastDailyActivity);
        // The fraction .5 is half a second, hence 500 in the millisecond argument.
        Assert.Equal(new DateTimeOffset(2024, 5, 6, 8, 0, 0, 500, TimeSpan.FromHours(1)),
            GameData.FromJson("{\"LastDailyActivity\":\"2024-05-06T08:00:00.5+01:00\"}")!.LastDailyActivity);
    }

    [Fact]
    public void JSON_null_reads_as_no_profile()
    {
        Assert.Null(GameData.FromJson("null"));
        Assert.Null(GameData.FromJson("  null "));
    }

    /// <summary>
    /// Profiles store these numbers, so renumbering a type would make an existing profile unlock or
    /// select a different bottle.
    /// </summary>
    [Fact]
    public void Bottle_type_values_never_change()
    {
        Assert.Equal(0, (int)EBottleType.BottleDefault);
        for (var i = 1; i <= 21; i++) Assert.Equal(i, (int)Enum.Parse<EBottleType>("Bottle" + i));
        Assert.Equal(22, (int)EBottleType.BottlePremium1);
        Assert.Equal(23, (int)EBottleType.BottlePremium2);
        Assert.Equal(24, (int)EBottleType.BottlePremium3);
        // From Bottle22 on, the value is the number in the name plus 3, so Bottle34 is 37 and a
        // new type has to take a value after that.
        for (var i = 22; i <= 34; i++) Assert.Equal(i + 3, (int)Enum.Parse<EBottleType>("Bottle" + i));
        Assert.Equal(BottleTypeCount, Enum.GetValues<EBottleType>().Length);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(EBottleType)));
    }
}
