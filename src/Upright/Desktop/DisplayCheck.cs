using System.Runtime.InteropServices;

namespace Upright.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it finds no X display,
/// so on Linux the host asks the X library first and fails with a message instead.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a display answers (or when this system has no X library to ask); else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display: DISPLAY is not set (run under X11 or XWayland, or use --headless)";
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"the display {name} does not answer (use --headless to run without a window)";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
