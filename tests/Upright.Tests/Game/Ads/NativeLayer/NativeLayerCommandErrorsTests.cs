
/*
 * Sends malformed, unknown and late commands to the native layer and checks that each is logged
 * without a reply, an overlay or an opened link. Bad messages go straight to the bridge, because
 * the ads manager would only send well-formed ones. The rig is settled after each message so that
 * its effects are in before anything is asserted.
 */
namespace Upright.Tests.Game.Ads.NativeLayer;

[Collection("GameStatics")]
public sealed class NativeLayerCommandErrorsTests
{
    /// <summary>
    /// Each row holds a case name, the raw message and the expected log level. Text that yields no
    /// whole-number cmd is an Error; a readable number the layer does not act on, such as 99 or the
    /// reply code 8, is only a Warning.
    /// </summary>
    public static TheoryData<string, string, LogLevel> BadCommands => new()
    {
        { "not JSON", "show me a video", LogLevel.Error },
        { "empty", "", LogLevel.Error },
        { "null", "null", LogLevel.Error },
        { "an array", "[{\"cmd\":\"6\"}]", LogLevel.Error },
        { "cut short", "{\"cmd\":\"6\"", LogLevel.Error },
        { "a nested value", "{\"cmd\":{\"code\":\"6\"}}", LogLevel.Error },
        { "no cmd", "{\"flag\":\"1\"}", LogLevel.Error },
        { "cmd not a number", "{\"cmd\":\"six\"}", LogLevel.Error },
        { "cmd with a fraction", "{\"cmd\":6.5}", LogLevel.Error },
        { "unknown cmd", "{\"cmd\":\"99\"}", LogLevel.Warning },
        { "a code it does not serve", "{\"cmd\":\"4\"}", LogLevel.Warning },
        { "a reply sent as a command", "{\"cmd\":\"8\",\"flag\":\"1\"}", LogLevel.Warning },
    };

    [Theory, MemberData(nameof(BadCommands))]
    public void A_bad_command_is_logged_and_answered_with_nothing(string name, string message, LogLevel level)
    {
        using var rig = new NativeLayerRig();
        rig.Layer.Bridge.receiveKelpoMessage(message);
        rig.Settle();

        // Exactly one entry may match, so a message logged twice fails as well.
        var entry = Assert.Single(rig.Log.Entries, e => e.Text.StartsWith("native layer: command", StringComparison.Ordinal));
        Assert.Equal(level, entry.Level);
        Assert.EndsWith(message, entry.Text);
        Assert.Empty(rig.Replies);
        Assert.False(rig.Overlay.IsBlockingInput, name);
        Assert.False(rig.Overlay.IsBannerShowing);
        Assert.Empty(rig.Opener.Opened);

        // The layer goes on serving.
        rig.Ads.ShowBanner(null);
        rig.Settle();
        Assert.Equal(["{\"cmd\":\"10\",\"flag\":\"1\"}"], rig.Replies);
    }

    [Fact]
    public void A_command_after_the_layer_shut_down_is_dropped_with_a_warning()
    {
        var rig = new NativeLayerRig();
        try
        {
            // The frame stepped after the destruction comes before the request, so the request
            // meets a layer that has already shut down.
            rig.Scene.Destroy(rig.Overlay.GameObject);
            rig.Scene.Step(1);
            rig.Ads.PlayAdsVideo(() => { });
            Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("already shut down"));
            Assert.False(DesktopNativeLayer.IsBlockingInput(rig.Scene));
        }
        finally { rig.Dispose(); }
    }
}
