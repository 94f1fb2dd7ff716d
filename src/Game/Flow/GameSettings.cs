
/*
 * Offers the feature switches and the advertisement delay to the rest of the game through two
 * components, each reachable by a static Instance. Instance is set in Awake and cleared in
 * OnDestroy, so callers must allow for null outside that span.
 */
namespace Upright.Game.Flow;

/// <summary>Feature switches set in the scene; only the VIP reminder changes behaviour.</summary>
public sealed class GameSettings : Component
{
    public bool reviveEnabled = true;
    public bool levelOverRewardEnabled = true;
    public bool bannerEnabled = true;
    public bool interstitialEnabled = true;
    public bool rewardedEnabled = true;
    public bool vipReminderEnabled = true;
    public bool noAdsEnabled = true;
    public bool userReturnIntersitital = true;
    public bool vipModeEnabled = true;

    public static GameSettings? Instance { get; private set; }

    /// <summary>
    /// Reads the field at each access, so a switch changed during play shows at the next read.
    /// </summary>
    public bool ReviveEnabled => reviveEnabled;
    public bool LevelOverRewardEnabled => levelOverRewardEnabled;
    public bool BannerEnabled => bannerEnabled;
    public bool InterstitialEnabled => interstitialEnabled;
    public bool RewardedEnabled => rewardedEnabled;
    public bool VipReminderEnabled => vipReminderEnabled;
    public bool NoAdsEnabled => noAdsEnabled;
    public bool UserReturnIntersitital => userReturnIntersitital;
    public bool VipModeEnabled => vipModeEnabled;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A later component may have taken the slot; its reference must survive this one's end.
        if (Instance == this) Instance = null;
    }
}

/// <summary>A fixed advertisement delay; nothing is fetched.</summary>
public sealed class RemoteConfig : Component
{
    public const string AD_DELAY_KEY = "int_ad_delay";

    /// <summary>
    /// Readonly fixes the dictionary, not its entries; changing those does not alter AdDelay.
    /// </summary>
    public readonly Dictionary<string, object> defaults = [];

    public static RemoteConfig? Instance { get; private set; }

    public int AdDelay => 10000;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
