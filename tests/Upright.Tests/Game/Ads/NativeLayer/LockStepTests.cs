
namespace Upright.Tests.Game.Ads.NativeLayer;

public sealed class LockStepTests
{
    [Fact]
    public void In_lock_step_a_command_is_handled_before_the_call_that_sent_it_returns()
    {
        using var bridge = new DesktopNativeBridge(new RecordingOpener(), lockStep: true);
        // Nothing is waited for here: in lock step the request is queued by the time the call returns.
        bridge.receiveKelpoMessage("{\"cmd\":\"10\"}");
        Assert.True(bridge.TryTakeRequest(out var request));
        Assert.Equal(OverlayRequest.ShowBanner, request);
    }
}
