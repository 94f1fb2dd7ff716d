
/*
 * Follows the native layer's settings from the command line to their effects. The first tests run
 * the program headless for one frame and capture the options handed to the scene factory, or the
 * message and exit code when a value is bad. The later ones install the layer directly into a
 * scene, enabled or not, and look at the bridge binding, the ads manager and the stored addresses.
 * Addresses live in static members as well as in the settings store, so tests clear the statics to
 * prove that a value really comes back from the store.
 */
namespace Upright.Tests.Game.Ads.NativeLayer;

[Collection("GameStatics")]
public sealed class NativeLayerOptionsTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// The test framework makes a new instance for each case and disposes it afterwards. Addresses
    /// are static, so without this reset a value set by one case would be seen by the next. Reading
    /// the links from an empty store clears them.
    /// </summary>
    public void Dispose()
    {
        temp.Dispose();
        Const.SERVER_URL = "";
        Constants.ReadLinks(new MemorySettingsStore());
    }

    /// <summary>
    /// Runs the program with the given arguments and returns its exit code, its error output and
    /// the options its scene factory received. Seen stays null if the factory was not called, which
    /// is how a test can tell that the program stopped before building a scene.
    /// </summary>
    private (int Code, string Err, HostOptions? Seen) Run(params string[] args)
    {
        HostOptions? seen = null;
        var stderr = new StringWriter();
        // The factory returns a bare scene instead of the game, so only the parsing and passing on
        // of options is exercised. The data directory is inside the temporary folder, which keeps
        // the run away from a player's own settings.
        var code = Program.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(temp.Path, "data"), .. args],
            new StringWriter(), stderr, (s, o) => { seen = o; return new Scene(s); });
        return (code, stderr.ToString(), seen);
    }

    /// <summary>
    /// Null is expected only when the layer is turned off and no address is given. With an address,
    /// settings still come through with Enabled false, because the address has to be stored even
    /// when no layer runs. LockStep is expected only in the rows where the layer is enabled.
    /// </summary>
    public static TheoryData<string[], NativeLayerSettings?> GoodArguments => new()
    {
        // Headless runs keep the layer's thread in step with the frames.
        { [], new NativeLayerSettings { LockStep = true } },
        { ["--video-seconds", "2.5"], new NativeLayerSettings { VideoSeconds = 2.5f, LockStep = true } },
        { ["--videos-fail"], new NativeLayerSettings { VideosFail = true, LockStep = true } },
        { ["--ad-interval", "0"], new NativeLayerSettings { AdIntervalSeconds = 0, LockStep = true } },
        { ["--ad-interval", "30.5"], new NativeLayerSettings { AdIntervalSeconds = 30.5f, LockStep = true } },
        { ["--server-url", "http://127.0.0.1:8080"], new NativeLayerSettings { ServerUrl = "http://127.0.0.1:8080", LockStep = true } },
        { ["--privacy-url", "https://legal.example/upright"], new NativeLayerSettings { PrivacyUrl = "https://legal.example/upright", LockStep = true } },
        { ["--no-native-layer"], null },
        { ["--no-native-layer", "--privacy-url", "http://legal.example/p"], new NativeLayerSettings { Enabled = false, PrivacyUrl = "http://legal.example/p" } },
        { ["--no-native-layer", "--server-url", "https://switch.example/s/SwitchingState.aspx"], new NativeLayerSettings { Enabled = false, ServerUrl = "https://switch.example/s/SwitchingState.aspx" } },
        { ["--terms-url", "https://legal.example/terms", "--instagram-url", "https://social.example/upright"],
            new NativeLayerSettings { TermsUrl = "https://legal.example/terms", InstagramUrl = "https://social.example/upright", LockStep = true } },
        { ["--no-native-layer", "--terms-url", "https://legal.example/terms"], new NativeLayerSettings { Enabled = false, TermsUrl = "https://legal.example/terms" } },
        { ["--no-native-layer", "--instagram-url", "https://social.example/u"], new NativeLayerSettings { Enabled = false, InstagramUrl = "https://social.example/u" } },
    };

    [Theory, MemberData(nameof(GoodArguments))]
    public void The_options_reach_the_scene_factory_as_the_layers_settings(string[] args, NativeLayerSettings? expected)
    {
        var (code, err, seen) = Run(args);
        Assert.True(code == 0, err);
        // The expected settings are a separate instance, so this relies on NativeLayerSettings
        // being compared by value. A new option that is left out of that comparison would not be
        // checked here.
        Assert.Equal(expected, seen!.ToNativeLayerSettings());
    }

    /// <summary>
    /// The message is a fragment to look for in the error output. The first row of an option gives
    /// the whole sentence, and the rows after it only the quoted value. The video length excludes 0
    /// and ends at 600, so 3600 is refused; the ad interval allows 0 and ends at 86400, so 90000 is
    /// refused.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--video-seconds", "0"], "--video-seconds wants a number of seconds above 0 and at most 600, not '0'" },
        { ["--video-seconds", "-3"], "not '-3'" },
        { ["--video-seconds", "five"], "not 'five'" },
        { ["--video-seconds", "NaN"], "not 'NaN'" },
        { ["--video-seconds", "3600"], "not '3600'" },
        { ["--ad-interval", "-1"], "--ad-interval wants a number of seconds from 0 to 86400, not '-1'" },
        { ["--ad-interval", "soon"], "not 'soon'" },
        { ["--ad-interval", "Infinity"], "not 'Infinity'" },
        { ["--ad-interval", "90000"], "not '90000'" },
        { ["--server-url", "ftp://switch.example"], "--server-url wants an http or https address, not 'ftp://switch.example'" },
        { ["--server-url", "switch.example"], "not 'switch.example'" },
        { ["--server-url", "javascript:alert(1)"], "not 'javascript:alert(1)'" },
        { ["--privacy-url", "file:///etc/passwd"], "--privacy-url wants an http or https address, not 'file:///etc/passwd'" },
        { ["--privacy-url", "mailto:a@legal.example"], "not 'mailto:a@legal.example'" },
        { ["--privacy-url", "https://legal.example/a b"], "not 'https://legal.example/a b'" },
        { ["--terms-url", "file:///etc/passwd"], "--terms-url wants an http or https address, not 'file:///etc/passwd'" },
        { ["--instagram-url", "javascript:alert(1)"], "--instagram-url wants an http or https address, not 'javascript:alert(1)'" },
    };

    [Theory, MemberData(nameof(BadArguments))]
    public void Bad_values_stop_the_program_with_a_message(string[] args, string message)
    {
        var (code, err, seen) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // The factory was not reached, so a bad value ends the run before any scene exists.
        Assert.Null(seen);
    }

    [Fact]
    public void Without_the_layer_rewarded_videos_succeed_at_once_and_nothing_is_drawn()
    {
        var scene = new Scene(new SceneServices { Resources = FolderResources.BesideProgram() }) { RethrowHookExceptions = true };
        // A disabled layer installs nothing: the result is null and no bridge is bound. The ads
        // manager created below therefore finds none and leaves isAndroid false.
        Assert.Null(DesktopNativeLayer.Install(scene, new NativeLayerSettings { Enabled = false }));
        Assert.False(scene.Container.IsBound(typeof(INativeBridge)));
        Assert.Null(scene.FindPath("NativeLayer"));

        var ads = scene.CreateObject("AdsManager").AddComponent<AdsManagerInfo>();
        Assert.False(ads.isAndroid);
        var runs = 0;
        ads.PlayAdsVideo(() => runs++);
        // No frame is stepped between the request and this check, so the callback must run inside
        // the call itself.
        Assert.Equal(1, runs);
        Assert.False(DesktopNativeLayer.IsBlockingInput(scene));
    }

    [Fact]
    public void With_the_layer_the_ads_manager_talks_to_it()
    {
        using var rig = new NativeLayerRig();
        Assert.True(rig.Ads.isAndroid);
        Assert.Same(rig.Layer.Bridge, rig.Ads.jo);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_address_is_set_and_remembered_whether_or_not_the_layer_runs(bool enabled)
    {
        var store = new MemorySettingsStore();
        var scene = new Scene(new SceneServices { Resources = FolderResources.BesideProgram(), Settings = store });
        // Install returns null when the layer is disabled, and a using declaration accepts null,
        // so one body serves both cases.
        using var layer = DesktopNativeLayer.Install(scene, new NativeLayerSettings { Enabled = enabled, ServerUrl = "http://127.0.0.1:9/s" });
        Assert.Equal("http://127.0.0.1:9/s", Const.SERVER_URL);
        Assert.Equal("http://127.0.0.1:9/s", store.GetString(Const.SERVER_URL_KEY, ""));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_privacy_address_is_set_and_remembered_whether_or_not_the_layer_runs(bool enabled)
    {
        var store = new MemorySettingsStore();
        var scene = new Scene(new SceneServices { Resources = FolderResources.BesideProgram(), Settings = store });
        using var layer = DesktopNativeLayer.Install(scene, new NativeLayerSettings { Enabled = enabled, PrivacyUrl = "https://legal.example/p" });
        Assert.Equal("https://legal.example/p", Constants.PRIVACY_POLICY_URL);
        Assert.Equal("https://legal.example/p", store.GetString(Constants.PRIVACY_POLICY_URL_KEY, ""));

        // The next run without the option keeps it.
        Constants.ReadLinks(new MemorySettingsStore());
        // This confirms that the static value is really gone. Without it, the last check could
        // pass on the value left over from Install, with the store not read at all.
        Assert.Equal("", Constants.PRIVACY_POLICY_URL);
        Constants.ReadLinks(store);
        Assert.Equal("https://legal.example/p", Constants.PRIVACY_POLICY_URL);
    }

    [Theory]
    [InlineData(Constants.SUBSCRIPTION_TERMS_URL_KEY)]
    [InlineData(Constants.INSTAGRAM_URL_KEY)]
    public void The_terms_and_social_addresses_are_remembered_and_none_is_built_in(string key)
    {
        // Reading an empty store first removes leftovers from other tests, so the check that
        // follows sees what the program has without any setting.
        Constants.ReadLinks(new MemorySettingsStore());
        Assert.Equal("", Link(key));

        var store = new MemorySettingsStore();
        var scene = new Scene(new SceneServices { Resources = FolderResources.BesideProgram(), Settings = store });
        // Only the address under test is set, so the value found under the key must have come from
        // its own option.
        var settings = key == Constants.INSTAGRAM_URL_KEY
            ? new NativeLayerSettings { Enabled = false, InstagramUrl = "https://social.example/u" }
            : new NativeLayerSettings { Enabled = false, TermsUrl = "https://social.example/u" };
        DesktopNativeLayer.Install(scene, settings);
        Assert.Equal("https://social.example/u", Link(key));

        Constants.ReadLinks(new MemorySettingsStore());
        Constants.ReadLinks(store);
        Assert.Equal("https://social.example/u", Link(key));
        Constants.ReadLinks(new MemorySettingsStore());
    }

    /// <summary>
    /// Any key other than the Instagram one is taken as the terms key, so a third key in the test
    /// above needs a case here too.
    /// </summary>
    private static string Link(string key) => key == Constants.INSTAGRAM_URL_KEY ? Constants.INSTAGRAM_URL : Constants.SUBSCRIPTION_TERMS_URL;

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(601f)]
    public void A_video_length_out_of_range_is_refused_by_the_layer_too(float seconds)
    {
        var scene = new Scene(new SceneServices { Resources = FolderResources.BesideProgram() });
        // Settings can be built in code without passing through the option parser, so Install
        // checks the same range: above 0 and at most 600.
        Assert.Throws<ArgumentOutOfRangeException>(() => DesktopNativeLayer.Install(scene, new NativeLayerSettings { VideoSeconds = seconds }));
        // The refusal must come before the bridge is bound, so that a failed install does not
        // leave the scene with a bridge.
        Assert.False(scene.Container.IsBound(typeof(INativeBridge)));
    }
}
