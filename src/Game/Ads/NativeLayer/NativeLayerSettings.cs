namespace Upright.Game.Ads.NativeLayer;

/// <summary>How the desktop stand-in for the phone's ads layer behaves; the command line fills it.</summary>
public sealed record NativeLayerSettings
{
    public const float DefaultVideoSeconds = 5f;

    /// <summary>Longest video the layer plays: a typo on the command line should not lock the game for an hour.</summary>
    public const float MaxVideoSeconds = 600f;

    /// <summary>Seconds of play between two interstitials, as phone ad networks space them.</summary>
    public const float DefaultAdIntervalSeconds = 90f;

    /// <summary>Longest spacing --ad-interval takes: a day.</summary>
    public const float MaxAdIntervalSeconds = 86400f;

    /// <summary>False plays the game without an ads layer: rewarded requests then succeed at once.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>How long a rewarded video runs before it counts as watched.</summary>
    public float VideoSeconds { get; init; } = DefaultVideoSeconds;

    /// <summary>Least seconds of play between two interstitials; 0 shows every one asked for (tests want that).</summary>
    public float AdIntervalSeconds { get; init; } = DefaultAdIntervalSeconds;

    /// <summary>Every video breaks off half way and reports no reward, to try the failure paths by hand.</summary>
    public bool VideosFail { get; init; }

    /// <summary>The switching-state endpoint; remembered in the settings store when given.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>What opens web pages; the system browser when null. Tests put a recorder here.</summary>
    public ILinkOpener? Opener { get; init; }

    /// <summary>
    /// Every command is handled before the call that posted it returns, so the layer's thread cannot fall a frame
    /// behind: headless runs, which must repeat exactly, set it.
    /// </summary>
    public bool LockStep { get; init; }

    /// <summary>The privacy page's web address; remembered in the settings store when given.</summary>
    public string? PrivacyUrl { get; init; }

    /// <summary>The terms of use's web address; remembered in the settings store when given.</summary>
    public string? TermsUrl { get; init; }

    /// <summary>The social page's web address; remembered in the settings store when given.</summary>
    public string? InstagramUrl { get; init; }

    /// <summary>The privacy page to open; the link setting of the game when null.</summary>
    public Func<string>? PrivacyLink { get; init; }
}
