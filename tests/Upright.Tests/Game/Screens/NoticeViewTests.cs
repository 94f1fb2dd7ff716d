namespace Upright.Tests.Game.Screens;

/// <summary>
/// The texts that ship with the game, shown by the game itself: the privacy notice when there is no ads layer to
/// show it, and the terms of use. Their web pages open as well, and only, when their addresses are set.
/// </summary>
[Collection("GameStatics")]
public class NoticeViewTests : ProfileTestBase
{
    private const string PrivacyPage = "https://legal.example/privacy", TermsPage = "https://legal.example/terms";

    public static TheoryData<string, bool, string, string?> Entries => new()
    {
        // how the player asks, whether the addresses are set, the text shown, the page opened
        { "privacy button", false, NoticeView.PrivacyBodyKey, null },
        { "privacy button", true, NoticeView.PrivacyBodyKey, PrivacyPage },
        { "consent link", false, NoticeView.PrivacyBodyKey, null },
        { "terms button", false, NoticeView.TermsBodyKey, null },
        { "terms button", true, NoticeView.TermsBodyKey, TermsPage },
    };

    [Theory, MemberData(nameof(Entries))]
    public void Without_an_ads_layer_the_game_shows_its_own_text_and_opens_the_page_only_when_set(string entry, bool addresses, string shown, string? opened)
    {
        using var g = new ResultGame(lang: "en", texts: addresses
            ? new() { [Constants.PRIVACY_POLICY_URL_KEY] = PrivacyPage, [Constants.SUBSCRIPTION_TERMS_URL_KEY] = TermsPage }
            : null);
        var opener = new RecordingOpener();
        g.Scene.Container.Bind<ILinkOpener>(opener);
        g.StepSeconds(0.5f);
        var notice = g.Scene.FindObjectOfType<NoticeView>(includeInactive: true)!;
        Assert.False(notice.IsOpen);

        if (entry == "consent link")
        {
            var screen = (GdprUI)UIManager.ShowScreen(EScreenType.GdprScreen)!;
            screen.ShowDescriptionPage();
            g.StepSeconds(0.5f);
            g.Click(screen.Transform.Find("View/Card/Description/Link")!.GameObject);
        }
        else g.Click(g.Scene.Find(entry == "privacy button" ? "PrivacyButton" : "TermsButton")!);

        Assert.Equal(shown, notice.Shown);
        Assert.Equal(LangMgr.Instance().getWord(shown), notice.body!.GetComponent<Text>()!.text);
        Assert.Equal(opened == null ? [] : [opened], opener.Opened.Select(u => u.OriginalString));

        // Escape closes it, as its button does.
        g.Scene.Input.PressKey(Key.Escape);
        g.Step();
        g.Scene.Input.ReleaseKey(Key.Escape);
        g.Step();
        Assert.False(notice.IsOpen);
    }

    [Fact]
    public void The_notice_covers_the_menu_so_a_tap_beside_its_card_presses_nothing_under_it()
    {
        using var g = new ResultGame(lang: "en");
        g.StepSeconds(0.5f);
        g.Click(g.Scene.Find("PrivacyButton")!);
        var notice = g.Scene.FindObjectOfType<NoticeView>(includeInactive: true)!;
        Assert.True(notice.IsOpen);

        g.Click(g.Scene.Find("PlayButton")!);

        Assert.Equal(GameManager.State.MainMenu, g.Game.CurrentState);
        Assert.True(notice.IsOpen);
    }
}
