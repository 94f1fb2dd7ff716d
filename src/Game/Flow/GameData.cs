using System.Text.Json.Serialization;

namespace Upright.Game.Flow;

/// <summary>
/// The saved player profile: one process-wide instance, stored as one compact JSON text
/// under <see cref="blockName"/>. Loading and the stored format are in GameData.Storage.cs.
/// </summary>
public sealed partial class GameData
{
    // The JSON key order is the order of declaration, fields first: JsonPropertyOrder pins it.
    [JsonPropertyOrder(0)] public int Gems;
    [JsonPropertyOrder(1)] public int CurrentLevel;
    [JsonPropertyOrder(2)] public int GamesPlayed;
    [JsonPropertyOrder(3), JsonConverter(typeof(ProfileTimeConverter))] public DateTimeOffset LastDailyActivity;
    [JsonPropertyOrder(4)] public bool isDailyUpdateNeeded;
    [JsonPropertyOrder(5)] public bool FirstTimePurchased;
    [JsonPropertyOrder(6)] public int OfflineLevel;
    [JsonPropertyOrder(7)] public int LastMaxReward;
    [JsonPropertyOrder(8)] public bool PremiumMode;
    [JsonPropertyOrder(9)] public bool ConsentDialogShown;
    [JsonPropertyOrder(10)] public bool AnalyticsConsent;
    [JsonPropertyOrder(11)] public bool AdvertisingConsent;
    [JsonPropertyOrder(12)] public bool vibroIsOn;
    [JsonPropertyOrder(13)] public List<BottleStateData>? bottlesStates;

    private bool soundIsOn;
    private EBottleType currentBottle;

    /// <summary>Raised after <see cref="SoundIsOn"/> is set.</summary>
    public event Action? OnSoundStateChanged;
    /// <summary>Raised after <see cref="CurrentBottle"/> is set, and when losing VIP resets a premium bottle.</summary>
    public event Action? OnCurrentBottleChanged;
    /// <summary>Raised after gems are added, with the amount.</summary>
    public event Action<int>? OnAddGems;
    /// <summary>Raised after gems are deducted, with the amount.</summary>
    public event Action<int>? OnDeductGems;
    /// <summary>Raised after every gem change, with the new balance.</summary>
    public event Action<int>? OnChangeGems;
    /// <summary>Raised when advertisements are removed or VIP starts.</summary>
    public event Action? OnDisableAds;
    /// <summary>Raised when VIP starts or ends, with the new <see cref="IsVip"/>.</summary>
    public event Action<bool>? OnChangeVip;

    public GameData()
    {
        LastDailyActivity = Clock();
        isDailyUpdateNeeded = true;
        OfflineLevel = 1;
        soundIsOn = true;
        vibroIsOn = true;
    }

    /// <summary>Stores the value, then raises <see cref="OnSoundStateChanged"/>; does not save.</summary>
    [JsonPropertyOrder(14)]
    public bool SoundIsOn
    {
        get => soundIsOn;
        set
        {
            soundIsOn = value;
            OnSoundStateChanged?.Invoke();
        }
    }

    /// <summary>Stores the value, then raises <see cref="OnCurrentBottleChanged"/>; does not save.</summary>
    [JsonPropertyOrder(15)]
    public EBottleType CurrentBottle
    {
        get => currentBottle;
        set
        {
            currentBottle = value;
            OnCurrentBottleChanged?.Invoke();
        }
    }

    [JsonPropertyOrder(16)] public bool IsSubscriptionPaid { get; set; }
    [JsonPropertyOrder(17)] public bool NoAds { get; set; }
    [JsonPropertyOrder(18)] public bool IsVip { get; set; }
    [JsonPropertyOrder(19)] public bool IsNeedShowShopVip { get; set; }

    private static readonly EBottleType[] PremiumBottles =
        [EBottleType.BottlePremium1, EBottleType.BottlePremium2, EBottleType.BottlePremium3];

    // Every value in ascending numeric order, as a fresh list wants them.
    private static readonly EBottleType[] AllBottleTypes =
        Enum.GetValues<EBottleType>().Distinct().OrderBy(t => (int)t).ToArray();

    /// <summary>Amounts below 1 are ignored; otherwise adds, saves, raises OnAddGems then OnChangeGems.</summary>
    public void AddGems(int amount)
    {
        if (amount < 1) return;
        Gems = Saturate((long)Gems + amount);
        Save();
        OnAddGems?.Invoke(amount);
        OnChangeGems?.Invoke(Gems);
    }

    /// <summary>False, changing nothing, when the balance would go below 0 or the amount is negative; otherwise deducts and saves.</summary>
    public bool DeductGems(int amount)
    {
        // A negative amount would pay gems while reporting a deduction.
        if (amount < 0) return false;
        var left = (long)Gems - amount;
        if (left < 0) return false;
        Gems = Saturate(left);
        Save();
        OnDeductGems?.Invoke(amount);
        OnChangeGems?.Invoke(Gems);
        return true;
    }

    /// <summary>The first entry of that type, or null.</summary>
    public BottleStateData? GetBottleStateData(EBottleType type)
    {
        if (bottlesStates == null) return null;
        foreach (var entry in bottlesStates)
            if (entry.bottleType == type) return entry;
        return null;
    }

    public bool IsBottleUnlocked(EBottleType type) => GetBottleStateData(type)?.isUnlocked ?? false;

    /// <summary>Sets the entry's flag, or appends an entry (BottleDefault always unlocked). Does not save.</summary>
    public void SetIsUnlockedBottle(EBottleType type, bool unlocked)
    {
        var entry = GetBottleStateData(type);
        if (entry != null)
        {
            entry.isUnlocked = unlocked;
            return;
        }
        (bottlesStates ??= []).Add(new BottleStateData(type, type == EBottleType.BottleDefault || unlocked));
    }

    /// <summary>Sets isUnlocked of every entry. Does not save.</summary>
    public void AllUnlockedBottle(bool unlocked)
    {
        if (bottlesStates == null) return;
        foreach (var entry in bottlesStates) entry.isUnlocked = unlocked;
    }

    /// <summary>Adds 1 to the entry's adsShowed and returns it; 0 when there is no entry. Does not save.</summary>
    public int IncreaseShowedAdsBottle(EBottleType type)
    {
        var entry = GetBottleStateData(type);
        if (entry == null) return 0;
        entry.adsShowed++;
        return entry.adsShowed;
    }

    public bool IsCurrentBottlePremium() => Array.IndexOf(PremiumBottles, CurrentBottle) >= 0;

    /// <summary>NoAds ← true, then OnDisableAds. Does not save.</summary>
    public void DisableAds()
    {
        NoAds = true;
        OnDisableAds?.Invoke();
    }

    /// <summary>Starts VIP: unlocks the premium bottles, raises OnChangeVip(true) and OnDisableAds. Does not save.</summary>
    public void EnableVip()
    {
        if (IsVip) return;
        IsVip = true;
        foreach (var type in PremiumBottles) SetIsUnlockedBottle(type, true);
        OnChangeVip?.Invoke(true);
        OnDisableAds?.Invoke();
    }

    /// <summary>
    /// Ends VIP. A paid subscription keeps the premium bottles and removes ads; otherwise they are locked
    /// and a selected premium bottle falls back to BottleDefault. Does not save.
    /// </summary>
    public void DisableVip()
    {
        if (!IsVip) return;
        IsVip = false;
        if (IsSubscriptionPaid)
        {
            NoAds = true;
        }
        else
        {
            foreach (var type in PremiumBottles) SetIsUnlockedBottle(type, false);
            if (IsCurrentBottlePremium()) CurrentBottle = EBottleType.BottleDefault;
        }
        OnChangeVip?.Invoke(false);
    }

    /// <summary>When a daily mark is pending: LastDailyActivity ← now, clears the mark, saves.</summary>
    public void UpdateLastActivityTime()
    {
        if (!isDailyUpdateNeeded) return;
        LastDailyActivity = Clock();
        isDailyUpdateNeeded = false;
        Save();
    }

    public void IsDailyUpdateNeeded(bool needed)
    {
        isDailyUpdateNeeded = needed;
        Save();
    }

    /// <summary>Gems, the daily mark, OfflineLevel and the bottle list back to new; other members stay.</summary>
    public void Init()
    {
        Gems = 0;
        LastDailyActivity = Clock();
        isDailyUpdateNeeded = true;
        OfflineLevel = 1;
        InitBottlesStates();
    }

    /// <summary>A fresh list: one entry per bottle type, ascending, only BottleDefault unlocked.</summary>
    public void InitBottlesStates()
    {
        bottlesStates = AllBottleTypes
            .Select(t => new BottleStateData(t, t == EBottleType.BottleDefault))
            .ToList();
    }

    /// <summary>Appends the entries that bottle types without one lack; the others stay. Does not save.</summary>
    public void CheckBottlesStates()
    {
        bottlesStates ??= [];
        foreach (var type in AllBottleTypes)
            if (GetBottleStateData(type) == null)
                bottlesStates.Add(new BottleStateData(type, type == EBottleType.BottleDefault));
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
