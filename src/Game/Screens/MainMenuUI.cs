using System.Globalization;

namespace Upright.Game.Screens;

/// <summary>
/// The menu over the waiting level: play, the shop, a limit-mode run paid by a rewarded video, share, the privacy
/// policy, the limited-skin entry, the gem balance and the fold-out settings. A tap on the level behind it starts
/// the game as well (the scene's backdrop).
/// </summary>
public sealed class MainMenuUI : WindowUI
{
    public const string ClickSound = "Button_Click";

    /// <summary>Where the top panel sits on phones taller than 9:16.9, below the notch.</summary>
    public const float NarrowTopPanelY = -160f;

    public RectTransform? topPanelRectTr;

    /// <summary>The limited-skin entry; shown only while a limited skin is still to be had.</summary>
    public GameObject? xianDing;

    public Text? diamondsValueText;
    public SettingsPanel? settingsPanel;

    /// <summary>Held for the store; the menu does not read it.</summary>
    public IAPSettings? iapSettings;

    public BottlesSettings? bottlesSettings;

    /// <summary>The shop button's badge: a random unlock is affordable, or the VIP offer is due.</summary>
    public GameObject? enoughMoneyIconRoot;

    public Image? soundIcon;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    public Image? vibroIcon;
    public Sprite? vibroOnSprite;
    public Sprite? vibroOffSprite;
    public GameObject? skinTryScreen;

    private GameData profile = null!;

    protected override void OnAwake()
    {
        profile = GameData.Instance;
        profile.OnChangeGems += OnChangeGems;
        if (bottlesSettings == null)
            Log.Error($"MainMenuUI '{Transform.Path}': no bottlesSettings is set; the shop badge only follows the VIP offer");
        if (UIManager.Instance is { IsNarrowScreen: true } && topPanelRectTr != null)
            topPanelRectTr.anchoredPosition = topPanelRectTr.anchoredPosition with { Y = NarrowTopPanelY };
    }

    protected override void OnDestroy()
    {
        if (profile != null) profile.OnChangeGems -= OnChangeGems;
    }

    protected override void OnShowBegin()
    {
        xianDing?.SetActive(BottleControl.Instance?.HaveXianDingSkin() ?? false);
        skinTryScreen?.SetActive(false);
        settingsPanel?.ForceHide();
        UpdateSoundButton();
        UpdateVibroButton();
        ShowGems();
        CheckStateEnaughMoneyIcon();
    }

    public void OnPlayClick()
    {
        Scene.Audio.Play(ClickSound);
        GameManager.Instance?.StartGame();
    }

    public void OnShopBtnClick()
    {
        Scene.Audio.Play(ClickSound);
        AdsManagerInfo.Instance?.AddInsertScreenAds(static () => { });
        UIManager.ShowScreen(EScreenType.ShopScreen);
    }

    /// <summary>The limit-mode run: a one-off chain of random rooms, after a rewarded video.</summary>
    public void JumpLevel()
    {
        Scene.Audio.Play(ClickSound);
        Log.Error("开启无限模式--------------");
        AdsManagerInfo.Instance?.PlayAdsVideo(static () =>
        {
            if (GameManager.Instance is not { } game) return;
            game.isLimit = true;
            game.StartLimitLevel();
            game.StartGame();
        });
    }

    public const string ShareTextKey = "SHARE TEXT";
    public const string ShareCopiedKey = "SHARE COPIED";

    /// <summary>Shown for <see cref="RestoreNoticeSeconds"/> after share; its label's key says what happened.</summary>
    public GameObject? shareNotice;

    public void ShareClick()
    {
        Scene.Audio.Play(ClickSound);
        Log.Error("要分享了什么--------------");
        AdsManagerInfo.Instance?.ShareInfo(null);
        // The desktop has no share sheet: the invitation goes to the clipboard, for the player to paste where they
        // like; without a clipboard the notice shows the invitation itself.
        ShowNotice(shareNotice, CopyInvitation() ? ShareCopiedKey : ShareTextKey);
    }

    /// <summary>The invitation, with the game's social page when one is set.</summary>
    public static string ShareText()
    {
        var text = LangMgr.Instance().getWord(ShareTextKey);
        return Constants.INSTAGRAM_URL.Length > 0 ? text + " " + Constants.INSTAGRAM_URL : text;
    }

    private bool CopyInvitation()
    {
        if (Scene.Services.Clipboard is not { } clipboard)
        {
            Log.Info("share: no clipboard here; the invitation is shown instead");
            return false;
        }
        try
        {
            clipboard.SetText(ShareText());
            Log.Info("share: the invitation is on the clipboard");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"share: the clipboard refused the invitation: {e.Message}");
            return false;
        }
    }

    /// <summary>The privacy policy, opened by the native layer, or shown by the game when there is none.</summary>
    public void OnYinSiClick()
    {
        Log.Info("隐私政策被点击");
        NoticeView.ShowPrivacy(Scene, static () => { });
    }

    /// <summary>The terms of use that ship with the game (and their web page, when its address is set).</summary>
    public void OnTermsClick()
    {
        Scene.Audio.Play(ClickSound);
        if (Scene.FindObjectOfType<NoticeView>(includeInactive: true) is { } notice) notice.ShowTerms();
        else Log.Error("the terms of use have no view in this scene");
    }

    public void OnSettingsBtnClick()
    {
        Log.Info("[MainMenuUI::OnSettingsBtnClick]");
        settingsPanel?.ChangeSate();
    }

    public void OnSoundBtnClick()
    {
        Log.Info("[MainMenuUI::OnSoundBtnClick]");
        // The profile tells the mute controller, which applies it to the audio at once.
        profile.SoundIsOn = !profile.SoundIsOn;
        profile.Save();
        UpdateSoundButton();
    }

    public void OnVibroBtnClick()
    {
        Log.Info("[MainMenuUI::OnVibroBtnClick]");
        profile.vibroIsOn = !profile.vibroIsOn;
        profile.Save();
        UpdateVibroButton();
    }

    /// <summary>Shown for <see cref="RestoreNoticeSeconds"/> after restore purchases.</summary>
    public GameObject? restoreNotice;

    public const float RestoreNoticeSeconds = 2f;

    private Routine? noticeRoutine;

    /// <summary>There is no store to restore from: the player is told so for a moment.</summary>
    public void OnRestorePutchaseBtnClick()
    {
        Log.Info("[MainMenuUI::OnRestorePutchaseBtnClick]");
        ShowNotice(restoreNotice, null);
    }

    protected override void OnHideBegin()
    {
        HideNotices();
        base.OnHideBegin();
    }

    /// <summary>One notice at a time, for <see cref="RestoreNoticeSeconds"/>; a key given replaces its label's.</summary>
    private void ShowNotice(GameObject? notice, string? key)
    {
        if (notice == null) return;
        HideNotices();
        if (key != null && notice.GetComponentInChildren<WordLabel>(includeInactive: true) is { } label)
        {
            label.key = key;
            label.Refresh(LangMgr.Instance());
        }
        notice.SetActive(true);
        noticeRoutine = StartCoroutine(HideNoticeLater(notice));
    }

    private void HideNotices()
    {
        StopCoroutine(noticeRoutine);
        noticeRoutine = null;
        restoreNotice?.SetActive(false);
        shareNotice?.SetActive(false);
    }

    private System.Collections.IEnumerator HideNoticeLater(GameObject notice)
    {
        yield return new WaitForSecondsRealtime(RestoreNoticeSeconds);
        notice.SetActive(false);
    }

    /// <param name="gems">Ignored: the label always shows the profile's balance.</param>
    private void OnChangeGems(int gems)
    {
        ShowGems();
        CheckStateEnaughMoneyIcon();
    }

    /// <summary>The badge shows when a random unlock is affordable and something is left to unlock, or for the VIP offer.</summary>
    public void CheckStateEnaughMoneyIcon()
    {
        var canUnlock = profile.Gems >= Constants.SHP_MONEY_FOR_RANDOM_UNLOCK
            && bottlesSettings != null && !bottlesSettings.IsAllBottleForMoneyUnlocked(profile);
        enoughMoneyIconRoot?.SetActive(canUnlock || profile.IsNeedShowShopVip);
    }

    public void UpdateSoundButton()
    {
        if (soundIcon != null) soundIcon.sprite = profile.SoundIsOn ? soundOnSprite : soundOffSprite;
    }

    public void UpdateVibroButton()
    {
        if (vibroIcon != null) vibroIcon.sprite = profile.vibroIsOn ? vibroOnSprite : vibroOffSprite;
    }

    private void ShowGems()
    {
        if (diamondsValueText != null) diamondsValueText.text = profile.Gems.ToString(CultureInfo.InvariantCulture);
    }
}
