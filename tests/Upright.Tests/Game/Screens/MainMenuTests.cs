
/*
 * Checks the main menu inside the whole headless game scene: the shop badge, the buttons, the
 * settings panel, the notices and the labels. Most tests shape the profile through MenuHudGame's
 * constructor, click objects by their canvas path, and then compare the screen with the game
 * state, the log, the audio or the stored profile text. A button inside the settings panel can be
 * clicked only after the panel has been opened and given time to appear. Singletons and the
 * profile are shared statics, so the class belongs to the GameStatics collection, whose classes do
 * not run in parallel with each other.
 */
namespace Upright.Tests.Game.Screens;

/// <summary>The shipped main menu over the game's own scene: its badge, its buttons and its sound switch.</summary>
[Collection("GameStatics")]
public class MainMenuTests : ProfileTestBase
{
    private const string Menu = MenuHudGame.Menu;
    private const string Badge = Menu + "Bottom/ShopButton/Badge";

    /// <summary>
    /// A random unlock costs 1000, so the badge turns on between 999 and 1000, but only while a
    /// gem-priced bottle is still locked: 5000 gems with nothing left to buy show none. A VIP offer
    /// that is due is enough alone, even with 0 gems.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Badges => new()
    {
        // gems, one gem-priced bottle still locked, VIP offer due → badge
        { 999, true, false, false },
        { 1000, true, false, true },
        { 12345, true, false, true },
        { 999, true, true, true },
        { 0, false, true, true },
        { 1000, false, false, false },
        { 5000, false, false, false },
    };

    [Theory, MemberData(nameof(Badges))]
    public void The_shop_badge_shows_when_a_random_unlock_is_affordable_or_the_vip_offer_is_due(int gems, bool somethingLocked, bool vipOffer, bool badge)
    {
        using var game = new MenuHudGame(Store, profile: p =>
        {
            p.Gems = gems;
            p.IsNeedShowShopVip = vipOffer;
            // Everything is unlocked first and one bottle locked again after it, so that Bottle1
            // is the single one left; the order of these two calls matters.
            p.AllUnlockedBottle(true);
            if (somethingLocked) p.SetIsUnlockedBottle(EBottleType.Bottle1, false);
        });

        Assert.Equal(badge, game.Visible(Badge));
        // The balance is expected as plain digits, 12345 without a group separator, whatever the
        // culture of the machine.
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Component<Text>(Menu + "TopPanel/Gems/Value").text);
    }

    [Fact]
    public void A_change_of_the_balance_updates_the_label_and_the_badge_while_the_menu_is_up()
    {
        using var game = new MenuHudGame(Store, profile: p => p.Gems = 999);
        var label = game.Component<Text>(Menu + "TopPanel/Gems/Value");
        Assert.False(game.Visible(Badge));

        // One gem either way crosses the price of 1000. No frame is stepped before the checks, so
        // the label and the badge must both follow within the call.
        game.Profile.AddGems(1);
        Assert.Equal("1000", label.text);
        Assert.True(game.Visible(Badge));

        game.Profile.DeductGems(1);
        Assert.Equal("999", label.text);
        Assert.False(game.Visible(Badge));
    }

    /// <summary>
    /// A null line means that no log entry is checked for that button. The last column is compared
    /// both ways, so a click sound from a button marked false fails as well.
    /// </summary>
    public static TheoryData<string, LogLevel?, string?, bool> QuietButtons => new()
    {
        // button, log level, log line, plays the click sound
        { "Bottom/ShareButton", LogLevel.Error, "要分享了什么--------------", true },
        { "TopPanel/PrivacyButton", LogLevel.Log, "隐私政策被点击", false },
        { "TopPanel/Settings/SettingsButton", LogLevel.Log, "[MainMenuUI::OnSettingsBtnClick]", false },
        // No shop in this table: the request is harmless and the menu stays.
        { "Bottom/ShopButton", null, null, true },
    };

    [Theory, MemberData(nameof(QuietButtons))]
    public void Buttons_that_keep_the_menu_log_and_click_as_they_should(string button, LogLevel? level, string? line, bool clicks)
    {
        using var log = Log.Capture();
        using var game = new MenuHudGame(Store);
        var menu = game.MainMenu;

        game.Click(Menu + button);

        if (line != null) Assert.Contains((level!.Value, line), log.Entries);
        Assert.Equal(clicks, game.Audio.Played.Contains("Button_Click"));
        Assert.Equal(GameManager.State.MainMenu, game.Game.CurrentState);
        // Checks for the very same screen object: a menu closed and opened anew would also leave
        // the state at MainMenu.
        Assert.Same(menu, game.Screens.TopScreen);
        Assert.True(menu.rootView!.ActiveSelf);
    }

    [Fact]
    public void Play_starts_the_level_and_the_hud_takes_over()
    {
        using var game = new MenuHudGame(Store);

        game.Click(Menu + "Bottom/PlayButton");

        Assert.Equal(GameManager.State.GamePlay, game.Game.CurrentState);
        Assert.Contains("Button_Click", game.Audio.Played);
        Assert.False(game.Visible(Menu));
        Assert.True(game.Visible(MenuHudGame.Hud + "LevelProgress"));
        // The play button and the endless button both lead to GamePlay; this flag is what tells
        // the two kinds of run apart.
        Assert.False(game.Game.isLimit);
    }

    [Fact]
    public void The_endless_button_pays_with_a_video_and_starts_a_limit_run()
    {
        using var log = Log.Capture();
        using var game = new MenuHudGame(Store);
        // Counted before the click, while the rooms of the ordinary level are still the ones in
        // place.
        var normalRooms = WorldControl.Instance!.Rooms.Count;

        game.Click(Menu + "Bottom/LimitButton");

        Assert.Contains((LogLevel.Error, "开启无限模式--------------"), log.Entries);
        Assert.Contains("Button_Click", game.Audio.Played);
        Assert.True(game.Game.isLimit);
        Assert.Equal(GameManager.State.GamePlay, game.Game.CurrentState);
        Assert.True(WorldControl.Instance.Rooms.Count > normalRooms, "the limit chain is longer than a level");
    }

    [Fact]
    public void A_video_that_never_pays_out_starts_no_limit_run()
    {
        using var game = new MenuHudGame(Store);
        // A native layer that takes the request and never answers.
        AdsManagerInfo.Instance!.isAndroid = true;

        game.Click(Menu + "Bottom/LimitButton");
        // Half a second of frames, so that a run started late, and not just one started by the
        // click itself, would be caught.
        game.Step(30);

        Assert.False(game.Game.isLimit);
        Assert.Equal(GameManager.State.MainMenu, game.Game.CurrentState);
        Assert.True(game.MainMenu.rootView!.ActiveSelf);
    }

    /// <summary>
    /// Runs from both saved states, so the switch is seen to turn the sound off as well as on; each
    /// expectation after the click is the opposite of the one before it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_switch_mutes_at_once_and_is_kept(bool savedOn)
    {
        using var log = Log.Capture();
        using var game = new MenuHudGame(Store, profile: p => p.SoundIsOn = savedOn);
        game.Step(2);
        // The saved setting must reach the audio at start, before any button is pressed.
        Assert.Equal(!savedOn, game.Audio.Muted);
        var icon = game.Component<Image>(Menu + "TopPanel/Settings/SettingsPanel/SoundButton/Icon");
        Assert.Same(savedOn ? game.MainMenu.soundOnSprite : game.MainMenu.soundOffSprite, icon.sprite);

        game.Click(Menu + "TopPanel/Settings/SettingsButton");
        // Gives the panel time to open; Click needs the centre of its target to be on screen and
        // fails otherwise.
        game.StepSeconds(0.5f);
        game.Click(Menu + "TopPanel/Settings/SettingsPanel/SoundButton");

        Assert.Contains("[MainMenuUI::OnSoundBtnClick]", log.Entries.Select(e => e.Text));
        Assert.Equal(savedOn, game.Audio.Muted);
        Assert.Equal(!savedOn, game.Profile.SoundIsOn);
        // The test never calls Save, so the click itself must have written the profile. The value
        // is spelled out because C# would print a bool as "True", while JSON has it in lower case.
        Assert.Contains($"\"SoundIsOn\":{(!savedOn ? "true" : "false")}", StoredText);
        Assert.Same(savedOn ? game.MainMenu.soundOffSprite : game.MainMenu.soundOnSprite, icon.sprite);
    }

    [Theory]
    [InlineData("cn", "没有可恢复的购买")]
    [InlineData("en", "No purchases to restore")]
    public void Restore_purchases_tells_the_player_there_is_nothing_to_restore(string lang, string text)
    {
        using var game = new MenuHudGame(Store, lang: lang);
        game.Click(Menu + "TopPanel/Settings/SettingsButton");
        game.StepSeconds(0.5f);
        game.Click(Menu + "TopPanel/Settings/SettingsPanel/RestoreButton");

        // The notice hangs beside the menu's View and not inside it, so the Menu prefix cannot be
        // used for its path.
        const string notice = "Game/Canvas/UIRoot/Screens/MainMenu/RestoreNotice";
        Assert.True(game.Visible(notice));
        Assert.Equal(text, game.Component<Text>(notice + "/Label").text);
        // Steps a tenth of a second past the showing time, so the check does not land on the very
        // frame at which the notice goes.
        game.StepSeconds(MainMenuUI.RestoreNoticeSeconds + 0.1f);
        Assert.False(game.Visible(notice));
    }

    /// <summary>
    /// Stands in for the window's clipboard: it either keeps each text in order or throws, which
    /// lets a test see what was copied or how a failure is handled.
    /// </summary>
    private sealed class TestClipboard(bool refuses) : IClipboard
    {
        public List<string> Texts { get; } = [];

        public void SetText(string text)
        {
            if (refuses) throw new InvalidOperationException("no selection owner");
            Texts.Add(text);
        }
    }

    /// <summary>
    /// The notice depends on whether the copy worked. When the clipboard takes the text, the player
    /// gets a short confirmation; when there is none, or it throws, the invitation itself is shown
    /// so it can still be read.
    /// </summary>
    [Theory]
    // clipboard: none, one that takes the text, one that refuses it
    [InlineData("cn", "none", "我在玩 Upright，你能让瓶子翻转后立住吗？快来挑战！")]
    [InlineData("en", "takes", "Copied: paste it anywhere to share")]
    [InlineData("cn", "takes", "已复制，可以分享了")]
    [InlineData("en", "refuses", "I'm playing Upright: can you flip a bottle and land it upright? Come and try!")]
    public void Share_puts_the_invitation_on_the_clipboard_and_says_so_or_shows_it(string lang, string clipboard, string shown)
    {
        var board = clipboard == "none" ? null : new TestClipboard(refuses: clipboard == "refuses");
        using var log = Log.Capture();
        using var game = new MenuHudGame(Store, lang: lang, clipboard: board);

        game.Click(Menu + "Bottom/ShareButton");

        const string notice = "Game/Canvas/UIRoot/Screens/MainMenu/ShareNotice";
        Assert.True(game.Visible(notice));
        Assert.Equal(shown, game.Component<Text>(notice + "/Label").text);
        // getWord answers in the language currently set, so this has to run before Dispose puts
        // the old one back. Comparing the whole list also rules out a second copy.
        if (clipboard == "takes") Assert.Equal([LangMgr.Instance().getWord(MainMenuUI.ShareTextKey)], board!.Texts);
        // The exception must not escape the click: its message ends up in an Error entry and the
        // notice still appears.
        if (clipboard == "refuses") Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no selection owner"));
        Assert.Equal(GameManager.State.MainMenu, game.Game.CurrentState);
        game.StepSeconds(MainMenuUI.RestoreNoticeSeconds + 0.1f);
        Assert.False(game.Visible(notice));
    }

    [Fact]
    public void The_vibration_switch_is_kept_though_the_open_panel_does_not_offer_it()
    {
        using var game = new MenuHudGame(Store);
        game.Click(Menu + "TopPanel/Settings/SettingsButton");
        game.StepSeconds(0.5f);
        Assert.False(game.Visible(Menu + "TopPanel/Settings/SettingsPanel/VibroButton"));
        Assert.True(game.Visible(Menu + "TopPanel/Settings/SettingsPanel/RestoreButton"));

        // Called directly because the button is hidden, and Click could not stand for a player's
        // press on it. A new profile has vibration on, so one call turns it off.
        game.MainMenu.OnVibroBtnClick();

        Assert.False(game.Profile.vibroIsOn);
        Assert.Contains("\"vibroIsOn\":false", StoredText);
        // Lookup by path finds inactive objects too, so the icon can be checked although its
        // button is not shown.
        Assert.Same(game.MainMenu.vibroOffSprite, game.Component<Image>(Menu + "TopPanel/Settings/SettingsPanel/VibroButton/Icon").sprite);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_limited_skin_entry_shows_only_while_a_limited_skin_is_left(bool allUnlocked, bool shown)
    {
        using var game = new MenuHudGame(Store, profile: p => p.AllUnlockedBottle(allUnlocked));

        Assert.Equal(shown, game.Visible(Menu + "XianDing"));
        // The SkinTry entry is switched off itself in both rows, whether or not a skin is left.
        Assert.False(game.Object(Menu + "SkinTry").ActiveSelf);
    }

    /// <summary>
    /// Only "en" selects English in MenuHudGame; the language is set before the scene is built, so
    /// the labels are right from their first frame.
    /// </summary>
    [Theory]
    [InlineData("cn", "开始游戏", "无限模式", "限定皮肤")]
    [InlineData("en", "PLAY", "Endless", "Limited")]
    public void The_labels_follow_the_language(string lang, string play, string endless, string limited)
    {
        using var game = new MenuHudGame(Store, lang: lang);

        Assert.Equal(play, game.Component<Text>(Menu + "Bottom/PlayButton/Label").text);
        Assert.Equal(endless, game.Component<Text>(Menu + "Bottom/LimitButton/Label").text);
        Assert.Equal(limited, game.Component<Text>(Menu + "XianDing/Ribbon/Label").text);
    }
}
