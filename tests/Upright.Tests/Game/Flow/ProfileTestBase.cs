
namespace Upright.Tests.Game.Flow;

/// <summary>
/// Gives each test its own memory store and a fixed clock for GameData, and puts the old ones back.
/// Subclasses belong to the GameStatics collection because GameData's store, clock and instance are static.
/// </summary>
public abstract class ProfileTestBase : IDisposable
{
    protected static readonly DateTimeOffset FixedNow =
        new DateTimeOffset(2024, 5, 6, 10, 11, 12, TimeSpan.FromHours(2)).AddTicks(1234567);

    protected const string FixedNowText = "2024-05-06T10:11:12.1234567+02:00";

    protected readonly MemorySettingsStore Store = new();
    private readonly ISettingsStore previousStore;
    private readonly Func<DateTimeOffset> previousClock;
    private readonly TimeZoneInfo? previousZone;

    /// <summary>A device zone at a fixed offset, without daylight saving.</summary>
    protected static TimeZoneInfo Zone(TimeSpan offset) =>
        TimeZoneInfo.CreateCustomTimeZone($"UTC{offset}", offset, $"UTC{offset}", $"UTC{offset}");

    protected ProfileTestBase()
    {
        previousStore = GameData.Store;
        previousClock = GameData.Clock;
        previousZone = GameData.DeviceZone;
        GameData.Clock = () => FixedNow;
        GameData.DeviceZone = Zone(FixedNow.Offset);
        GameData.UseStore(Store);
    }

    public void Dispose()
    {
        GameData.Clock = previousClock;
        GameData.DeviceZone = previousZone;
        GameData.UseStore(previousStore);
    }

    protected string? StoredText => Store.TryGetString(GameData.blockName, out var text) ? text : null;

    protected const int BottleTypeCount = 38;

    /// <summary>The stored text of a fresh profile, written out by hand from the format's table.</summary>
    protected static string FreshProfileText(string date = FixedNowText)
    {
        var bottles = string.Join(",", Enumerable.Range(0, BottleTypeCount)
            .Select(i => "{\"bottleType\":" + i + ",\"isUnlocked\":" + (i == 0 ? "true" : "false") + ",\"adsShowed\":0}"));
        return "{\"Gems\":0,\"CurrentLevel\":0,\"GamesPlayed\":0,\"LastDailyActivity\":\"" + date + "\"," +
               "\"isDailyUpdateNeeded\":true,\"FirstTimePurchased\":false,\"OfflineLevel\":1,\"LastMaxReward\":0," +
               "\"PremiumMode\":false,\"ConsentDialogShown\":false,\"AnalyticsConsent\":false,\"AdvertisingConsent\":false," +
               "\"vibroIsOn\":true,\"bottlesStates\":[" + bottles + "],\"SoundIsOn\":true,\"CurrentBottle\":0," +
               "\"IsSubscriptionPaid\":false,\"NoAds\":false,\"IsVip\":false,\"IsNeedShowShopVip\":false}";
    }
}
