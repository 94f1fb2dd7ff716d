
/*
 * Checks that LocalSocket takes the display number from ":N", ":N.S" or "unix:N", so ":99.0" gives
 * X99, and returns null for another host or a missing number.
 */
namespace Upright.Tests.Desktop;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":99.0", "/tmp/.X11-unix/X99")]
    [InlineData("unix:1", "/tmp/.X11-unix/X1")]
    [InlineData("remote:0", null)]
    [InlineData("localhost:10.0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData("wayland-0", null)]
    public void Local_displays_are_asked_at_their_socket(string display, string? socket) =>
        Assert.Equal(socket, DisplayCheck.LocalSocket(display));
}
