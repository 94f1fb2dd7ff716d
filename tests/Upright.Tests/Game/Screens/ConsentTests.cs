/*
 * Plays through the consent dialogue with simulated clicks in a ResultGame and checks the visible
 * page, the saved profile, the room the banner takes and the address handed to the link opener.
 * Open shows the screen and waits until it can be tapped, Tap clicks something on its card and
 * ShownPages reads which page is active. Tests that click a link first bind their own ILinkOpener,
 * so no browser is started. OnConsentDialogShownEvent is static, so the tests that subscribe to it
 * unsubscribe in a finally block; otherwise their handler would live on into later tests.
 */
using System.Numerics;
using static Upright.Game.Screens.GdprUI.PageType;
using static Upright.Tests.Game.Screens.ResultGame;

namespace Upright.Tests.Game.Screens;

/// <summary>The consent screen, the consent banner and link labels, in the game's own scene.</summary>
[Collection("GameStatics")]
public class ConsentTests : ProfileTestBase
{
    /// <summary>
    /// These are the names of the page objects under View/Card and also of the PageType members,
    /// which is why a test can parse one into the other.
    /// </summary>
    private static readonly string[] PageNames = ["Welcome", "Description", "Select", "Warning"];

    private static GdprUI Open(ResultGame g)
    {
        var screen = (GdprUI)UIManager.ShowScreen(EScreenType.GdprScreen)!;
        // Past the card's entrance, so taps land where the buttons rest.
        g.StepSeconds(0.5f);
        return screen;
    }

    private static string[] ShownPages(GdprUI screen) =>
        PageNames.Where(p => Part(screen, "View/Card/" + p).ActiveSelf).ToArray();

    /// <summary>
    /// The path is relative to the card, for example "Select/ApplyButton".
    /// </summary>
    private static void Tap(ResultGame g, GdprUI screen, string path) => g.Click(Part(screen, "View/Card/" + path));

    [Theory]
    [InlineData(false, "Welcome")]
    [InlineData(true, "Select")]
    public void The_screen_opens_on_the_welcome_or_once_seen_on_the_switches(bool seenBefore, string page)
    {
        using var g = new ResultGame();
        // Set before the screen is opened, because the flag decides which page it opens on.
        GameData.Instance.ConsentDialogShown = seenBefore;

        var screen = Open(g);

        Assert.Equal([page], ShownPages(screen));
        Assert.Equal(Enum.Parse<GdprUI.PageType>(page), screen.CurrentPage);
    }

    [Fact]
    public void The_buttons_lead_from_page_to_page_and_the_switches_flip()
    {
        using var g = new ResultGame();
        var screen = Open(g);

        Tap(g, screen, "Welcome/MoreButton");
        Assert.Equal(["Description"], ShownPages(screen));
        Tap(g, screen, "Description/NextButton");
        Assert.Equal(["Select"], ShownPages(screen));
        // The More button works from the switches as well, and Next then leads back to them.
        Tap(g, screen, "Select/MoreButton");
        Assert.Equal(["Description"], ShownPages(screen));
        Tap(g, screen, "Description/NextButton");

        Tap(g, screen, "Select/Analytics");
        Assert.True(screen.analyticsToggle!.isOn);
        Assert.False(screen.advertisingToggle!.isOn);
        // The label is part of the switch: a tap on the name flips analytics back off.
        Tap(g, screen, "Select/Analytics/Name");
        Assert.False(screen.analyticsToggle.isOn);
    }

    public static TheoryData<bool, bool, string, bool> Applies => new()
    {
        // analytics, advertising, log line, closes at once (else the warning page)
        { true, true, "GDPR ANALYTICS AND ADVERTISING ENABLED", true },
        { true, false, "GDPR ANALYTICS OR ADVERTISING DISABLED", false },
        { false, true, "GDPR ANALYTICS OR ADVERTISING DISABLED", false },
        { false, false, "GDPR ANALYTICS OR ADVERTISING DISABLED", false },
    };

    /// <summary>
    /// All four combinations are tried; a single switch left off is enough to bring up the warning.
    /// </summary>
    [Theory, MemberData(nameof(Applies))]
    public void Accepting_saves_both_switches_and_closes_only_when_both_are_on(bool analytics, bool advertising, string line, bool closes)
    {
        using var g = new ResultGame();
        // A screen underneath shows whether the consent screen really closed: its view stays
        // hidden as long as the warning is up and returns when the dialogue ends.
        var below = UIManager.ShowScreen(EScreenType.GameOverScreen)!;
        var screen = Open(g);
        var finished = 0;
        void OnFinished() => finished++;
        GdprUI.OnConsentDialogShownEvent += OnFinished;
        try
        {
            Tap(g, screen, "Welcome/SettingsButton");
            // The switches start off in a fresh profile, so one tap turns a switch on and no tap
            // leaves it off.
            if (analytics) Tap(g, screen, "Select/Analytics");
            if (advertising) Tap(g, screen, "Select/Advertising");
            using var log = Log.Capture();

            Tap(g, screen, "Select/ApplyButton");

            Assert.True(log.Contains(line));
            Assert.Equal((analytics, advertising), (GameData.Instance.AnalyticsConsent, GameData.Instance.AdvertisingConsent));
            // Looks at the stored text and not only at the object in memory, so it also proves
            // that the choices were saved. The words are spelled out because C# would print a bool
            // with a capital letter.
            Assert.Contains($"\"AnalyticsConsent\":{(analytics ? "true" : "false")},\"AdvertisingConsent\":{(advertising ? "true" : "false")}", g.StoredProfile);
            // The event means that the dialogue is finished, so it must not fire while the warning
            // is still open.
            Assert.Equal(closes ? 1 : 0, finished);
            Assert.Equal(!closes, screen.rootView!.ActiveSelf);
            Assert.Same(closes ? below : screen, g.Top);
            Assert.True(below.rootView!.ActiveSelf == closes);
            if (!closes) Assert.Equal(["Warning"], ShownPages(screen));
        }
        finally { GdprUI.OnConsentDialogShownEvent -= OnFinished; }
    }

    [Fact]
    public void From_the_warning_the_player_goes_back_to_the_switches_or_on_with_the_choices_saved()
    {
        using var g = new ResultGame();
        var screen = Open(g);
        var finished = 0;
        void OnFinished() => finished++;
        GdprUI.OnConsentDialogShownEvent += OnFinished;
        try
        {
            Tap(g, screen, "Welcome/SettingsButton");
            Tap(g, screen, "Select/Advertising");
            Tap(g, screen, "Select/ApplyButton");
            Tap(g, screen, "Warning/BackButton");
            Assert.Equal(["Select"], ShownPages(screen));
            // Going back has changed no switch, so applying again leads to the same warning.
            Tap(g, screen, "Select/ApplyButton");
            using var log = Log.Capture();

            Tap(g, screen, "Warning/IgnoreButton");

            Assert.True(log.Contains("IGNORE GDPR WARNING"));
            // Exactly one event for the whole dialogue, although the choices were applied twice.
            Assert.Equal(1, finished);
            Assert.False(screen.rootView!.ActiveSelf);
            Assert.DoesNotContain(EScreenType.GdprScreen, g.Stack);
            Assert.Equal((false, true), (GameData.Instance.AnalyticsConsent, GameData.Instance.AdvertisingConsent));
        }
        finally { GdprUI.OnConsentDialogShownEvent -= OnFinished; }
    }

    [Fact]
    public void Reopened_the_screen_keeps_its_switches_as_they_were_not_as_saved_since()
    {
        using var g = new ResultGame();
        var screen = Open(g);
        Tap(g, screen, "Welcome/SettingsButton");
        Tap(g, screen, "Select/Analytics");
        // Left without applying, so the analytics switch is on only in the screen itself.
        UIManager.GoBack();
        // Saved elsewhere meanwhile (a debug option, another screen).
        GameData.Instance.AnalyticsConsent = false;
        GameData.Instance.AdvertisingConsent = true;
        GameData.Instance.Save();

        // Opening again returns the same screen object, and its switches live on with it.
        Assert.Same(screen, Open(g));

        Assert.True(screen.analyticsToggle!.isOn);
        Assert.False(screen.advertisingToggle!.isOn);
    }

    [Fact]
    public void The_switches_start_from_the_saved_choices()
    {
        // The counterpart of the test above: on its first opening the screen does take the
        // switches from GameData, so these values are set before Open.
        using var g = new ResultGame();
        GameData.Instance.AnalyticsConsent = true;
        GameData.Instance.AdvertisingConsent = false;

        var screen = Open(g);

        Assert.True(screen.analyticsToggle!.isOn);
        Assert.False(screen.advertisingToggle!.isOn);
        // The check mark has to be visible too, not just the toggle's value.
        Assert.Equal(1, Part(screen, "View/Card/Select/Analytics/Box/Check").GetComponent<Image>()!.Alpha);
    }

    [Fact]
    public void A_tap_on_the_banner_gives_the_interface_its_height_back_and_opens_the_consent_screen()
    {
        using var g = new ResultGame();
        var banner = g.AddBanner();
        var uiRoot = g.Scene.Find("UIRoot")!.GetComponent<RectTransform>()!;
        // The banner shows itself and moves the interface only once a frame has run.
        g.Step();
        Assert.Same(banner, GdprWarning.Instance);
        // While it shows, the interface ends below it.
        Assert.Equal(new Vector2(0, -150), uiRoot.offsetMax);
        Assert.True(banner.IsShown);

        g.Click(banner.thisRoot!);

        Assert.False(banner.IsShown);
        // Zero means that the interface reaches the top edge again.
        Assert.Equal(Vector2.Zero, uiRoot.offsetMax);
        Assert.IsType<GdprUI>(g.Top);
        Assert.True(g.Top!.rootView!.ActiveSelf);
    }

    [Fact]
    public void Finishing_the_dialogue_is_recorded_and_the_next_launch_asks_no_more()
    {
        // Declared outside the block so that the profile text outlives the first game, which has
        // to be disposed before the second one starts.
        string saved;
        using (var g = new ResultGame())
        {
            var banner = g.AddBanner();
            g.Step();
            Assert.True(banner.IsShown);
            g.Click(banner.thisRoot!);
            var screen = (GdprUI)g.Top!;
            // The banner opened the screen without the Open helper, so the wait for the card's
            // entrance is done here.
            g.StepSeconds(0.5f);
            Tap(g, screen, "Welcome/SettingsButton");
            Tap(g, screen, "Select/ApplyButton");
            Tap(g, screen, "Warning/IgnoreButton");
            Assert.True(GameData.Instance.ConsentDialogShown);
            // Checked in the stored text as well, since the next launch has only that to go by.
            Assert.Contains("\"ConsentDialogShown\":true", g.StoredProfile);
            saved = g.StoredProfile;
        }

        // The next launch reads the same profile.
        using var next = new ResultGame(texts: new() { [GameData.blockName] = saved });
        var again = next.AddBanner();
        next.Step();
        Assert.False(again.IsShown);
        // A banner that stays hidden must not leave a gap at the top.
        Assert.Equal(Vector2.Zero, again.uiRoot!.offsetMax);
        // Opened by hand, the screen skips the welcome, because the dialogue counts as seen.
        Assert.Equal(["Select"], ShownPages(Open(next)));
    }

    [Theory]
    [InlineData("egg")]
    [InlineData("box")]
    public void A_reward_view_covers_the_banner_so_a_tap_there_opens_no_screen_beneath_the_view(string view)
    {
        using var game = new MenuHudGame(Store, table: "");
        var banner = GdprWarning.Instance!;
        Assert.True(banner.IsShown);
        if (view == "egg") EggRewardManager.instance!.ShowScreen();
        else BoxRewardManager.instance!.ShowBegin();
        // A frame passes so that the reward view is in place before the click.
        game.Step();

        // The click is aimed at the banner's place; the view above it has to take it, which leaves
        // the banner shown and the main menu on top.
        game.Click("Game/Canvas/GdprBanner/Banner");

        Assert.True(banner.IsShown);
        Assert.IsType<MainMenuUI>(game.Screens.TopScreen);
    }

    [Fact]
    public void The_banner_shown_again_pushes_the_interface_down_by_its_own_height()
    {
        using var g = new ResultGame();
        var banner = g.AddBanner();
        g.Step();
        banner.Hide();
        // Changed while the banner is hidden, so Show has to read the current height of 220 and
        // not reuse an earlier one.
        banner.parentTransform!.sizeDelta = new Vector2(0, 220);

        banner.Show();

        Assert.True(banner.IsShown);
        Assert.Equal(new Vector2(0, -220), banner.uiRoot!.offsetMax);
    }

    /// <summary>
    /// Only http and https addresses with a host are opened. Other schemes, plain words, a missing
    /// scheme, a leading space and an empty text are refused.
    /// </summary>
    public static TheoryData<string, string?> Links => new()
    {
        // the label's text, the address opened (none: logged and left alone)
        { "https://upright.example/privacy", "https://upright.example/privacy" },
        { "http://upright.example/a?b=1&c=$(reboot)", "http://upright.example/a?b=1&c=$(reboot)" },
        { "Privacy policy", null },
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "mailto:someone@upright.example", null },
        { "upright.example/privacy", null },
        { " https://upright.example/privacy", null },
        { "https://", null },
        { "", null },
    };

    [Theory, MemberData(nameof(Links))]
    public void A_link_label_opens_its_text_only_when_it_is_a_web_address(string text, string? opened)
    {
        using var g = new ResultGame();
        var opener = new RecordingOpener();
        // The recorder takes the place of the real opener and keeps the addresses it was asked to
        // open.
        g.Scene.Container.Bind<ILinkOpener>(opener);
        var screen = Open(g);
        Tap(g, screen, "Welcome/MoreButton");
        var link = Part(screen, "View/Card/Description/Link");
        link.GetComponent<Text>()!.text = text;
        // The link's own rule, not the consent page's route to the notice.
        link.GetComponent<TextUrl>()!.whenNoLink = null;
        using var log = Log.Capture();

        g.Click(link);

        // Both sides go through Uri.AbsoluteUri, so a difference in spelling that Uri evens out
        // does not count. A refused text must leave the list empty.
        Assert.Equal(opened == null ? [] : new[] { new Uri(opened).AbsoluteUri }, opener.Opened.Select(u => u.AbsoluteUri));
        if (opened == null) Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("not opened"));
    }

    [Fact]
    public void The_privacy_link_shows_and_opens_the_address_from_the_settings()
    {
        const string address = "https://privacy.upright.example/cn";
        // The address enters through the same settings store that the game reads, under the key
        // for the privacy policy.
        using var g = new ResultGame(texts: new() { [Constants.PRIVACY_POLICY_URL_KEY] = address });
        var opener = new RecordingOpener();
        g.Scene.Container.Bind<ILinkOpener>(opener);
        var screen = Open(g);
        Tap(g, screen, "Welcome/MoreButton");
        var link = Part(screen, "View/Card/Description/Link");
        // The player sees the very address that the click will open.
        Assert.Equal(address, link.GetComponent<Text>()!.text);

        g.Click(link);

        Assert.Equal([address], opener.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_the_game_goes_on()
    {
        using var g = new ResultGame(texts: new() { [Constants.PRIVACY_POLICY_URL_KEY] = "https://upright.example/privacy" });
        // This opener throws on every call, so the click below runs into the failure path.
        g.Scene.Container.Bind<ILinkOpener>(new FailingOpener());
        var screen = Open(g);
        Tap(g, screen, "Welcome/MoreButton");
        using var log = Log.Capture();

        g.Click(Part(screen, "View/Card/Description/Link"));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not open https://upright.example/privacy: no browser here"));
        // The page is still there after the failure, so the exception did not tear down the
        // screen.
        Assert.Equal(["Description"], ShownPages(screen));
    }

    [Fact]
    public void With_no_address_set_the_link_names_the_notice_in_the_game_and_opens_no_address()
    {
        using var g = new ResultGame();
        var opener = new RecordingOpener();
        g.Scene.Container.Bind<ILinkOpener>(opener);
        var screen = Open(g);
        Tap(g, screen, "Welcome/MoreButton");
        var link = Part(screen, "View/Card/Description/Link");
        // Without a setting the label takes its text from the language table.
        Assert.Equal(LangMgr.Instance().getWord("PRIVACY NOTICE LINK"), link.GetComponent<Text>()!.text);
        Assert.DoesNotContain("upright.example", link.GetComponent<Text>()!.text);
        using var log = Log.Capture();

        g.Click(link);

        Assert.Empty(opener.Opened);
        // This is no refused address: the label has its own route for the case without a link, so
        // the usual warning must not appear.
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("not opened"));
        Assert.Equal(["Description"], ShownPages(screen));
    }

    private sealed class FailingOpener : ILinkOpener
    {
        /// <summary>
        /// Process.Start throws this type when a program cannot be started, so the test meets the
        /// failure a real desktop would produce.
        /// </summary>
        public void Open(Uri link) => throw new System.ComponentModel.Win32Exception("no browser here");
    }

    [Fact]
    public void The_desktop_opener_starts_xdg_open_without_a_shell_with_the_address_as_one_argument()
    {
        // The address holds characters that a shell would act on: an ampersand, a command
        // substitution, a semicolon and a pipe.
        var link = new Uri("https://upright.example/a?b=1&c=$(reboot);x|y");

        // Only the start information is built and examined; no process is started.
        var info = LinkOpener.StartInfoFor(link);

        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // As a single entry in ArgumentList the address reaches the program in one piece.
        // Arguments must stay empty, because .NET refuses to start a process with both filled in.
        Assert.Equal([link.AbsoluteUri], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }
}
