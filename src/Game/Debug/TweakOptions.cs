using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Globalization;

namespace Upright.Game.Debug;

/// <summary>
/// The debug options panel's object: the kick's settings of the live bottle, read and written in place, and
/// actions on the profile, the screens and the level. The panel shows members by their category and display
/// name within their range; a new option is one more property here. Without a bottle the settings read 0 and
/// writes are dropped; every action logs what it did (or why it could not), so a scripted run can check it.
/// </summary>
public sealed class TweakOptions
{
    private const string LogPrefix = "[TweakOptions] ";

    public static TweakOptions Current { get; } = new();

    /// <summary>The word-table key of a category or display name: the name in capitals.</summary>
    public static string WordKey(string name) => name.ToUpperInvariant();

    private static BottleControl? Bottle => BottleControl.Instance;

    [Category("First Jump Settings"), DisplayName("First Kick Multiplier"), Range(0.5, 1.5)]
    public float FirstKickPower
    {
        get => Bottle?.firstKickPower ?? 0f;
        set { if (Bottle is { } b) b.firstKickPower = value; }
    }

    [Category("First Jump Settings"), DisplayName("First Kick X Value"), Range(1, 5)]
    public float FirstKickX
    {
        get => Bottle?.firstKickVector.X ?? 0f;
        set { if (Bottle is { } b) b.firstKickVector.X = value; }
    }

    [Category("First Jump Settings"), DisplayName("First Kick Y Value"), Range(5, 15)]
    public float FirstKickY
    {
        get => Bottle?.firstKickVector.Y ?? 0f;
        set { if (Bottle is { } b) b.firstKickVector.Y = value; }
    }

    [Category("Second Jump Settings"), DisplayName("Second Kick Multiplier"), Range(0.5, 1.5)]
    public float SecondKickPower
    {
        get => Bottle?.secondKickPower ?? 0f;
        set { if (Bottle is { } b) b.secondKickPower = value; }
    }

    [Category("Second Jump Settings"), DisplayName("Second Kick X Value"), Range(1, 5)]
    public float SecondKickX
    {
        get => Bottle?.secondKickVector.X ?? 0f;
        set { if (Bottle is { } b) b.secondKickVector.X = value; }
    }

    [Category("Second Jump Settings"), DisplayName("Second Kick Y Value"), Range(5, 15)]
    public float SecondKickY
    {
        get => Bottle?.secondKickVector.Y ?? 0f;
        set { if (Bottle is { } b) b.secondKickVector.Y = value; }
    }

    [Category("General Jump Settings"), DisplayName("Flips Count"), Range(1, 5)]
    public int Flips
    {
        get => Bottle?.flips ?? 0;
        set { if (Bottle is { } b) b.flips = value; }
    }

    [Category("General Jump Settings"), DisplayName("Overshoot Time"), Range(1, 2.5)]
    public float OvershootTime
    {
        get => Bottle?.overshootTimeKoeff ?? 0f;
        set { if (Bottle is { } b) b.overshootTimeKoeff = value; }
    }

    [Category("General Jump Settings"), DisplayName("Bottle Gravity"), Range(10, 35)]
    public float Gravity
    {
        get => Bottle?.gravity ?? 0f;
        set { if (Bottle is { } b) b.gravity = value; }
    }

    /// <summary>Hides the ad layer's banner strip.</summary>
    [Category("Utilities"), DisplayName("Remove Banner")]
    public void RemoveBanner()
    {
        if (AdsManagerInfo.Instance is not { } ads) { Said("RemoveBanner: there is no ads manager here"); return; }
        ads.HideBanner(null);
        Said("RemoveBanner: asked the ads manager to hide the banner");
    }

    [Category("Utilities"), DisplayName("Show Gdpr Screen")]
    public void ShowGdprScreen()
    {
        var shown = UIManager.ShowScreen(EScreenType.GdprScreen);
        Said(shown != null ? "ShowGdprScreen: the consent screen is open" : "ShowGdprScreen: there is no screen manager here");
    }

    [Category("Utilities"), DisplayName("Unlock Bottles")]
    public void UnlockBottles()
    {
        var profile = GameData.Instance;
        profile.AllUnlockedBottle(true);
        profile.Save();
        Said($"UnlockBottles: {Count(profile)} bottles unlocked, profile saved");
    }

    /// <summary>Locks every bottle, the default one too: the state a fresh player never has, for trying the shop.</summary>
    [Category("Utilities"), DisplayName("Lock Bottles")]
    public void LockBottles()
    {
        var profile = GameData.Instance;
        profile.AllUnlockedBottle(false);
        profile.Save();
        Said($"LockBottles: {Count(profile)} bottles locked, the default one too, profile saved");
    }

    [Category("Utilities"), DisplayName("Add 1000 Gems")]
    public void Add1000Gems()
    {
        var profile = GameData.Instance;
        profile.AddGems(1000);
        profile.Save();
        Said($"Add1000Gems: 1000 gems added, {Number(profile.Gems)} now, profile saved");
    }

    [Category("Utilities"), DisplayName("Go To Next Level")]
    public void GoToNextLevel() => ChangeLevel(nameof(GoToNextLevel), static gm => gm.IncreaseLevel());

    [Category("Utilities"), DisplayName("Go To Prev Level")]
    public void GoToPrevLevel() => ChangeLevel(nameof(GoToPrevLevel), static gm => gm.DecreaseLevel());

    /// <summary>Starts or ends VIP; like the profile's own VIP switches, it does not save.</summary>
    [Category("Utilities"), DisplayName("Switch VIP")]
    public void SwitchVIP()
    {
        var profile = GameData.Instance;
        if (profile.IsVip) profile.DisableVip();
        else profile.EnableVip();
        Said(profile.IsVip ? "SwitchVIP: VIP is on (not saved)" : "SwitchVIP: VIP is off (not saved)");
    }

    private static void ChangeLevel(string action, Action<GameManager> change)
    {
        if (GameManager.Instance is not { } gm) { Said($"{action}: there is no game manager here"); return; }
        var profile = GameData.Instance;
        var before = profile.CurrentLevel;
        change(gm);
        gm.StartLevel();
        var after = profile.CurrentLevel;
        // Levels are shown from 1.
        Said(after == before
            ? $"{action}: level {Number(after + 1)} is already the end; rebuilt it"
            : $"{action}: level {Number(before + 1)} -> {Number(after + 1)}, built");
    }

    private static int Count(GameData profile) => profile.bottlesStates?.Count ?? 0;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Said(string text) => Log.Info(LogPrefix + text);
}
