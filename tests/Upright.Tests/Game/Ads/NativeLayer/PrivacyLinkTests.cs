
/*
 * Checks what a click on the privacy page does: the overlay shows its notice, and a configured
 * link is passed to the opener only if it is an absolute http or https address. The rig puts a
 * RecordingOpener in place of the real one, so no browser starts and the tests can read what was
 * opened or make opening fail. ClickYinsi is handled on the layer's thread, hence the Settle
 * before each check.
 */
namespace Upright.Tests.Game.Ads.NativeLayer;

[Collection("GameStatics")]
public sealed class PrivacyLinkTests
{
    /// <summary>
    /// Scheme and host may be in any case, but the text must be a full web address as it stands: a
    /// leading space, a line break, a missing scheme or a missing host gets it refused.
    /// </summary>
    public static TheoryData<string, bool> Links => new()
    {
        { "https://upright.example/privacy", true },
        { "http://upright.example/privacy?lang=cn#top", true },
        { "HTTPS://Upright.Example/privacy", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "data:text/html,<b>hi</b>", false },
        { "ftp://upright.example/privacy", false },
        { "mailto:privacy@upright.example", false },
        { "privacy.html", false },
        { "//upright.example/privacy", false },
        { " https://upright.example/privacy", false },
        { "https://upright.example/privacy\n--new-window", false },
        { "https://", false },
    };

    /// <summary>
    /// A refused link costs a warning but not the notice, which is shown either way, and the
    /// privacy page sends no reply.
    /// </summary>
    [Theory, MemberData(nameof(Links))]
    public void Only_web_addresses_are_opened(string link, bool opens)
    {
        using var rig = new NativeLayerRig(new() { PrivacyLink = () => link });
        rig.Ads.ClickYinsi(null);
        rig.Settle();

        Assert.Equal(opens ? [new Uri(link).AbsoluteUri] : [], rig.Opener.Opened.ToArray());
        Assert.Equal(!opens, rig.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("native layer: privacy page: not opened", StringComparison.Ordinal)));
        Assert.Empty(rig.Replies);
        Assert.True(rig.Overlay.IsPrivacyNoticeShowing);
    }

    [Fact]
    public void With_no_address_set_only_the_notice_is_shown_and_it_closes()
    {
        // Reading from an empty store leaves no privacy address, whatever an earlier test set in
        // these static links.
        Constants.ReadLinks(new MemorySettingsStore());
        using var rig = new NativeLayerRig();
        rig.Ads.ClickYinsi(null);
        rig.Settle();

        Assert.Empty(rig.Opener.Opened);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(rig.Overlay.IsPrivacyNoticeShowing);
        Assert.True(rig.Layer.IsBlocking);
        var notice = rig.Scene.FindPath("NativeLayer/Privacy")!;
        Assert.True(notice.ActiveInHierarchy);
        var body = rig.Scene.FindPath("NativeLayer/Privacy/Card/Body")!.GetComponent<Text>()!.text;
        Assert.Equal(LangMgr.Instance().getWord("PRIVACY NOTICE"), body);
        // The notice has to name the command-line option to the player.
        Assert.Contains("--server-url", body);

        rig.Overlay.ClosePrivacyNotice();
        rig.Settle();
        Assert.False(rig.Overlay.IsPrivacyNoticeShowing);
        // Besides the overlay's own flag, the scene object must be switched off and input
        // released, or the game would stay blocked behind an unseen panel.
        Assert.False(notice.ActiveSelf);
        Assert.False(rig.Layer.IsBlocking);
        Assert.Empty(rig.Replies);
    }

    /// <summary>
    /// An open interstitial wins: the notice is neither shown over it nor kept for later, and the
    /// warning is the only trace of the request.
    /// </summary>
    [Fact]
    public void A_notice_asked_for_while_an_ad_is_up_is_dropped_with_a_warning()
    {
        using var rig = new NativeLayerRig();
        rig.Ads.AddInsertScreenAds(null);
        rig.Settle();
        rig.Ads.ClickYinsi(null);
        rig.Settle();
        Assert.True(rig.Overlay.IsInterstitialShowing);
        Assert.False(rig.Overlay.IsPrivacyNoticeShowing);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("privacy notice asked for while an ad is up"));
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_the_layer_goes_on()
    {
        using var rig = new NativeLayerRig(new() { PrivacyLink = () => "https://legal.example/p" });
        // The layer holds this same opener object, so a failure set after the rig is built still
        // takes effect.
        rig.Opener.Failure = new System.ComponentModel.Win32Exception(2, "No such file or directory");
        rig.Ads.ClickYinsi(null);
        rig.Settle();
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not open") && e.Text.Contains("No such file"));

        // The banner's reply proves that the layer's thread survived the exception and still takes
        // commands.
        rig.Ads.ShowBanner(null);
        rig.Settle();
        Assert.Equal(["{\"cmd\":\"10\",\"flag\":\"1\"}"], rig.Replies);
    }

    /// <summary>
    /// Only the start info is built; nothing is launched. The address travels as a single
    /// ArgumentList item with no shell in between, so the &amp; and $(reboot) in it stay plain
    /// text. Arguments has to stay empty, because Process does not accept both forms together.
    /// </summary>
    [Fact]
    public void The_system_opener_starts_the_desktop_opener_without_a_shell()
    {
        var info = LinkOpener.StartInfoFor(new Uri("https://upright.example/privacy?a=1&b=$(reboot)"));
        Assert.False(info.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
        Assert.Empty(info.Arguments);
        Assert.Equal(["https://upright.example/privacy?a=1&b=$(reboot)"], info.ArgumentList);
    }
}
