
namespace Upright.Game.Ads;

/// <summary>Game-wide tuning constants, and the three outside links (settings, not built in).</summary>
public static class Constants
{
    public const int SHP_ADS_COUNT_FOR_UNLOCK = 2;
    public const int SHP_MONEY_FOR_RANDOM_UNLOCK = 1000;
    public const string VIP_DEFAULT_PRICE = "$5.99";
    public const int VIP_LEVEL_UP_REWARD_COEF = 3;
    public const float SCREEN_ASPECT_RATIO_LIMIT = 1.88f;

    public const string INSTAGRAM_URL_KEY = "instagram_url";
    public const string PRIVACY_POLICY_URL_KEY = "privacy_policy_url";
    public const string SUBSCRIPTION_TERMS_URL_KEY = "subscription_terms_url";

    // No address until one is set (--privacy-url, --terms-url, --instagram-url): the notice and the terms are
    // shown in the game, and nothing opens the social page.
    public const string DefaultInstagramUrl = "";
    public const string DefaultPrivacyPolicyUrl = "";
    public const string DefaultSubscriptionTermsUrl = "";

    public static string INSTAGRAM_URL { get; private set; } = DefaultInstagramUrl;
    public static string PRIVACY_POLICY_URL { get; private set; } = DefaultPrivacyPolicyUrl;
    public static string SUBSCRIPTION_TERMS_URL { get; private set; } = DefaultSubscriptionTermsUrl;

    /// <summary>Takes the links from the store; a missing key keeps the default, a value that is no web address too.</summary>
    public static void ReadLinks(ISettingsStore store)
    {
        INSTAGRAM_URL = ReadLink(store, INSTAGRAM_URL_KEY, DefaultInstagramUrl);
        PRIVACY_POLICY_URL = ReadLink(store, PRIVACY_POLICY_URL_KEY, DefaultPrivacyPolicyUrl);
        SUBSCRIPTION_TERMS_URL = ReadLink(store, SUBSCRIPTION_TERMS_URL_KEY, DefaultSubscriptionTermsUrl);
    }

    private static string ReadLink(ISettingsStore store, string key, string fallback)
    {
        if (!store.TryGetString(key, out var value) || value.Length == 0) return fallback;
        if (LinkOpener.IsWebLink(value, out _)) return value;
        Log.Warning($"setting {key} ignored, not an http(s) address: {value}");
        return fallback;
    }
}
