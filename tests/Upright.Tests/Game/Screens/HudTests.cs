/*
 * Runs the in-game HUD inside the whole game scene, built headless by MenuHudGame, and reads the
 * results back from objects looked up by path. The order of calls matters: profile changes passed
 * to the constructor land before the scene is made, Play must come before the HUD is read, and
 * BackToMenu crashes the run and hides the HUD again. Time moves only through Step and Click, so a
 * check placed straight after a call demands an immediate effect. The tests also set singletons
 * such as GameManager and AdsManagerInfo directly; sharing the GameStatics collection keeps xUnit
 * from running them in parallel with its other classes.
 */
using System.Numerics;

namespace Upright.Tests.Game.Screens;

/// <summary>The shipped HUD over the game's own scene: the balance, the progress bar and its panels.</summary>
[Collection("GameStatics")]
public class HudTests : ProfileTestBase
{
    private const string Hud = MenuHudGame.Hud;

    /// <summary>
    /// The limit is a height of 1.88 times the width, and it is inclusive: 188/100 = 1.88 leaves
    /// both panels alone, while 1881/1000 = 1.881 moves them. The menu panel then drops by 160 and
    /// the progress bar by 74, from -56 to -130, however far past the limit the window is.
    /// </summary>
    public static TheoryData<int, int, float, float> Windows => new()
    {
        // window, menu top panel y, HUD progress bar y
        { 1080, 1920, 0f, -56f },       // 9:16
        { 100, 188, 0f, -56f },         // exactly the limit
        { 1000, 1881, -160f, -130f },
        { 1080, 2340, -160f, -130f },   // 9:19.5
        { 1920, 1080, 0f, -56f },       // a landscape window
        { 200, 200, 0f, -56f },
    };

    [Theory, MemberData(nameof(Windows))]
    public void On_phones_taller_than_the_limit_the_top_panels_move_down(int width, int height, float menuY, float barY)
    {
        // The window size has to go in through the constructor, because the screen manager
        // measures it when it is created.
        using var game = new MenuHudGame(Store, window: new Vector2(width, height));
        var topPanel = game.Component<RectTransform>(MenuHudGame.Menu + "TopPanel");
        Assert.Equal(new Vector2(0, menuY), topPanel.anchoredPosition);

        game.Play();
        game.Step(30);

        Assert.Equal(new Vector2(0, barY), game.Component<RectTransform>(Hud + "LevelProgress").anchoredPosition);
        // Read a second time, after the HUD has come up, so that a shift applied again (-320
        // instead of -160) would show.
        Assert.Equal(new Vector2(0, menuY), topPanel.anchoredPosition);
    }

    /// <summary>
    /// CurrentLevel counts from zero while the labels count from one, so a stored 41 reads "42"
    /// with "43" next.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(41, "42", "43")]
    public void The_bar_names_this_level_and_the_next_counting_from_one(int level, string a, string b)
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = level);

        game.Play();

        Assert.Equal(a, game.Component<Text>(Hud + "LevelProgress/LevelA/Label").text);
        Assert.Equal(b, game.Component<Text>(Hud + "LevelProgress/LevelB/Label").text);
    }

    /// <summary>
    /// Percent is cut down, not rounded: 0.999 gives 99, so 100 appears only when the whole level
    /// is covered.
    /// </summary>
    public static TheoryData<float, int> Shares => new()
    {
        { 0f, 0 },
        { 0.25f, 25 },
        { 0.999f, 99 },
        { 1f, 100 },
    };

    [Theory, MemberData(nameof(Shares))]
    public void The_bar_fills_with_the_share_of_the_level_covered(float share, int percent)
    {
        using var game = new MenuHudGame(Store);
        game.Play();
        // A finished run stops feeding the progress; the HUD stays up beneath the result screens.
        game.Game.gamePlay.OnBottleCrashed();
        var progress = game.Screens.ProgressControl;

        // Set by hand, which holds only because the run has ended; a run in progress would write
        // its own value over it on the next frame.
        progress.CurrentProgressNormalized = share;
        game.Step();

        Assert.True(game.Visible(Hud + "LevelProgress"));
        // The fill takes the share exactly as set, without the whole-number step that Percent goes
        // through.
        Assert.Equal(share, game.Component<Image>(Hud + "LevelProgress/Fill").fillAmount);
        Assert.Equal(percent, progress.Percent);
    }

    [Fact]
    public void A_limit_run_hides_the_bar_but_still_refreshes_its_numbers()
    {
        // An ordinary run comes first so the HUD has already been shown once; the level is then
        // changed to 5, and the limit run has to write "6" and "7" into labels it keeps hidden.
        using var game = new MenuHudGame(Store);
        game.Play();
        game.BackToMenu();
        game.Profile.CurrentLevel = 5;

        game.Click(MenuHudGame.Menu + "Bottom/LimitButton");

        Assert.True(game.Game.isLimit);
        Assert.True(game.Visible(Hud + "Gems"));
        // ActiveSelf looks at the bar's own switch. The gems being visible shows that the HUD
        // above it is on, so it is the bar alone that was turned off.
        Assert.False(game.Object(Hud + "LevelProgress").ActiveSelf);
        Assert.Equal("6", game.Component<Text>(Hud + "LevelProgress/LevelA/Label").text);
        Assert.Equal("7", game.Component<Text>(Hud + "LevelProgress/LevelB/Label").text);
    }

    [Fact]
    public void The_balance_follows_every_change_also_while_the_hud_is_hidden()
    {
        using var game = new MenuHudGame(Store, profile: p => p.Gems = 40);
        game.Play();
        var label = game.Component<Text>(Hud + "Gems/Value");
        Assert.Equal("40", label.text);
        game.BackToMenu();
        Assert.False(game.HudScreen.rootView!.ActiveSelf);

        game.Profile.AddGems(1000);
        // No frame is stepped between the change and the check, so the label must be written
        // during AddGems itself, even with its root off: 40 + 1000 = 1040, then 1040 - 45 = 995.
        Assert.Equal("1040", label.text);
        Assert.True(game.Profile.DeductGems(45));
        Assert.Equal("995", label.text);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_skin_trial_offer_shows_unless_a_skin_is_being_tried_or_none_is_left(bool trying, bool allUnlocked, bool shown)
    {
        using var game = new MenuHudGame(Store, profile: p => p.AllUnlockedBottle(allUnlocked));
        // Must be set before Play, since the offer is decided when the HUD is shown.
        game.Game.isTry = trying;

        game.Play();

        Assert.Equal(shown, game.Visible(Hud + "TrySkin"));
    }

    /// <summary>
    /// Both conditions that would keep the offer away on a first show are set before the second
    /// one, yet it stays: a later show does not take back an offer already made.
    /// </summary>
    [Fact]
    public void Once_shown_the_skin_trial_offer_stays_through_later_shows()
    {
        using var game = new MenuHudGame(Store);
        game.Play();
        Assert.True(game.Visible(Hud + "TrySkin"));
        game.BackToMenu();
        game.Profile.AllUnlockedBottle(true);
        game.Game.isTry = true;

        game.Click(MenuHudGame.Menu + "Bottom/PlayButton");

        Assert.True(game.Visible(Hud + "TrySkin"));
    }

    /// <summary>
    /// WatchPaid and WatchUnpaid press the same button; they differ only in whether the ad layer
    /// answers with a reward.
    /// </summary>
    public enum EggAction { None, Close, WatchPaid, WatchUnpaid }

    /// <summary>
    /// The second and third results are tied together: the bottle may jump exactly when the panel
    /// is closed. Only a paid video switches the television over; closing by the button, or having
    /// no run in progress, frees the bottle without it.
    /// </summary>
    public static TheoryData<bool, EggAction, bool, bool, bool> EasterEggs => new()
    {
        // a run playing, what the player does → panel open, bottle may jump, television switched over
        { false, EggAction.None, false, true, false },
        { true, EggAction.None, true, false, false },
        { true, EggAction.Close, false, true, false },
        { true, EggAction.WatchPaid, false, true, true },
        { true, EggAction.WatchUnpaid, true, false, false },
    };

    [Theory, MemberData(nameof(EasterEggs))]
    public void The_easter_egg_panel_holds_the_bottle_until_it_closes(bool playing, EggAction action, bool open, bool canJump, bool switched)
    {
        using var game = new MenuHudGame(Store);
        game.Play();
        game.Game.isPlaying = playing;
        // What the television does when it comes on during a run.
        game.Bottle.isJump = false;
        game.HudScreen.ShowEasterEggUI();
        // One frame lets the panel look at isPlaying. In the first row no run is playing, so it
        // closes by itself without any press.
        game.Step();

        // With isAndroid on, the request goes to a native layer that never answers here, so the
        // panel stays open and the bottle stays held. It must be set before the click that sends
        // the request.
        if (action == EggAction.WatchUnpaid) AdsManagerInfo.Instance!.isAndroid = true;
        if (action == EggAction.Close) game.Click(Hud + "EasterEgg/Card/CloseButton");
        if (action is EggAction.WatchPaid or EggAction.WatchUnpaid) game.Click(Hud + "EasterEgg/Card/WatchButton");
        game.Step(5);

        Assert.Equal(open, game.Visible(Hud + "EasterEgg"));
        Assert.Equal(canJump, game.Bottle.isJump);
        Assert.Equal(switched, game.Game.isSwitchAnim);
    }

    /// <summary>
    /// Closing the panel is what gives the bottle its jump back, so the check on the run has to go
    /// on working while the HUD root is inactive; otherwise isJump would stay false into the next
    /// run.
    /// </summary>
    [Fact]
    public void A_run_that_ends_with_the_panel_open_closes_it_though_the_hud_is_hidden()
    {
        using var game = new MenuHudGame(Store);
        game.Play();
        game.Game.isPlaying = true;
        game.Bottle.isJump = false;
        game.HudScreen.ShowEasterEggUI();
        game.BackToMenu();
        Assert.False(game.HudScreen.rootView!.ActiveSelf);

        game.Game.isPlaying = false;
        game.Step();

        // Visible would be false here whatever the panel did, because the HUD root is off; only
        // ActiveSelf shows that the panel itself was closed.
        Assert.False(game.Object(Hud + "EasterEgg").ActiveSelf);
        Assert.True(game.Bottle.isJump);
    }

    /// <summary>
    /// MenuHudGame sets the language before it builds the scene and puts the old one back on
    /// Dispose, so the two rows do not affect each other.
    /// </summary>
    [Theory]
    [InlineData("cn", "要看电视吗？", "试用新瓶子")]
    [InlineData("en", "Watch some TV?", "New bottle")]
    public void The_hud_labels_follow_the_language(string lang, string eggTitle, string tryTitle)
    {
        using var game = new MenuHudGame(Store, lang: lang);
        game.Play();
        // The panels' labels take their words when first shown.
        game.Object(Hud + "EasterEgg").SetActive(true);
        game.Object(Hud + "TrySkin").SetActive(true);

        Assert.Equal(eggTitle, game.Component<Text>(Hud + "EasterEgg/Card/Title").text);
        Assert.Equal(tryTitle, game.Component<Text>(Hud + "TrySkin/Ribbon/Label").text);
    }
}
