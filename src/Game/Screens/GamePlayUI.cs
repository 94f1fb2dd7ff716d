using System.Globalization;

namespace Upright.Game.Screens;

/// <summary>
/// The in-level HUD, shown beside the screen stack while a level is played: the gem balance, the progress bar,
/// the skin-trial offer and the television's easter egg panel, which holds the bottle while it is open.
/// </summary>
public class GamePlayUI : WindowUI
{
    /// <summary>Where the progress bar sits on phones taller than 9:16.9, below the notch.</summary>
    public const float NarrowProgressY = -130f;

    public LevelProgressUI? levelProgress;
    public Text? gemsLabel;

    /// <summary>Optional: the group around <see cref="gemsLabel"/>, hidden while a result screen shows its own.</summary>
    public GameObject? gemsCounter;
    public GameObject? trySkinPanel;
    public GameObject? easterEggUI;

    private GameData? profile;

    protected override void OnAwake()
    {
        profile = GameData.Instance;
        profile.OnAddGems += OnAddGems;
        profile.OnDeductGems += OnDeductGems;
        UpdateGems();
        if (UIManager.Instance is { IsNarrowScreen: true } && levelProgress?.GetComponent<RectTransform>() is { } bar)
            bar.anchoredPosition = bar.anchoredPosition with { Y = NarrowProgressY };
    }

    protected override void OnDestroy()
    {
        if (profile == null) return;
        profile.OnAddGems -= OnAddGems;
        profile.OnDeductGems -= OnDeductGems;
    }

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        gemsCounter?.SetActive(true);
        var game = GameManager.Instance;
        if (game is { isTry: false } && BottleControl.Instance?.HaveXianDingSkin() == true) trySkinPanel?.SetActive(true);
        if (levelProgress == null) return;
        levelProgress.GameObject.SetActive(true);
        // A limit-mode chain has no end to measure against; the numbers are still kept up to date.
        if (game is { isLimit: true }) levelProgress.GameObject.SetActive(false);
        levelProgress.LevelStart();
    }

    protected override void Update()
    {
        // Also while hidden: a run that ends with the panel open must not leave the bottle held.
        if (GameManager.Instance is { isPlaying: false }) CloseEaterEggUI();
    }

    /// <summary>A result screen shows the balance itself: two counters side by side would disagree while it fades in.</summary>
    public void HideGems() => gemsCounter?.SetActive(false);

    public void UpdateGems()
    {
        if (gemsLabel != null) gemsLabel.text = (profile ?? GameData.Instance).Gems.ToString(CultureInfo.InvariantCulture);
    }

    /// <param name="amountToAdd">Ignored: the label shows the balance.</param>
    public void OnAddGems(int amountToAdd) => UpdateGems();

    /// <param name="amountToDeduct">Ignored: the label shows the balance.</param>
    public void OnDeductGems(int amountToDeduct) => UpdateGems();

    /// <summary>Called by the television once it has stopped the bottle from jumping.</summary>
    public void ShowEasterEggUI() => easterEggUI?.SetActive(true);

    /// <summary>A rewarded video switches the television's picture on and lets the bottle go.</summary>
    public void EasterEggAnim()
    {
        AdsManagerInfo.Instance?.PlayAdsVideo(() =>
        {
            easterEggUI?.SetActive(false);
            if (GameManager.Instance is { } game) game.isSwitchAnim = true;
            if (BottleControl.Instance is { } bottle) bottle.isJump = true;
        });
    }

    public void CloseEaterEggUI()
    {
        if (BottleControl.Instance is { } bottle) bottle.isJump = true;
        easterEggUI?.SetActive(false);
    }
}
