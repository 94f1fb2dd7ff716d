using System.Net.Sockets;

namespace Upright.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it finds no X display,
/// so on Linux the host knocks on the display's socket first and fails with a message instead. It does not
/// go through the X library: an earlier connection of ours there makes the window library's own fail now and then.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when the display answers (or when it is not a local one we can ask); else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display: DISPLAY is not set (run under X11 or XWayland, or use --headless)";
        var path = LocalSocket(name);
        if (path == null) return null;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return null;
        }
        catch (SocketException)
        {
            return $"the display {name} does not answer (use --headless to run without a window)";
        }
    }

    /// <summary>The socket of a local display such as ":0" or "unix:1.0"; null for remote or unusual names.</summary>
    internal static string? LocalSocket(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host is not ("" or "unix")) return null;
        var number = display[(colon + 1)..];
        var dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? $"/tmp/.X11-unix/X{number}" : null;
    }
}
