using System.Runtime.InteropServices;

namespace Upright.Desktop;

/// <summary>
/// The left button's presses and releases as the X server saw them, in order, read on a connection of our own.
/// The window library keeps only the button's current state, so a click pressed and released between two frames
/// would be lost; XInput2's raw button events reach every client that asks, whoever holds the pointer.
/// </summary>
internal sealed partial class X11Clicks : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie (extension, evtype, data) and XIRawEvent (detail).
    private const int ExtensionAt = 32, EvTypeAt = 36, DataAt = 48, DetailAt = 56;
    private const int EventSize = 24 * 8;

    private IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(EventSize);

    private X11Clicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>
    /// A connection to the display (null: DISPLAY) listening for raw button events, or null with the reason when
    /// that cannot be had here: not X11, no XInput 2.1, or the libraries are missing.
    /// </summary>
    public static X11Clicks? TryOpen(string? displayName, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            problem = "not an X11 system";
            return null;
        }
        try
        {
            var display = XOpenDisplay(displayName);
            if (display == IntPtr.Zero)
            {
                problem = $"no X display '{displayName ?? Environment.GetEnvironmentVariable("DISPLAY")}'";
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
                problem = "the X server has no XInput extension";
            else
            {
                // Raw events of master devices came with 2.1; the version asked for is what the server then speaks.
                int major = 2, minor = 2;
                if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
                    problem = $"the X server's XInput is {major}.{minor}, not 2.1";
                else if (!Select(display))
                    problem = "the X server refused raw button events";
                else
                    return new X11Clicks(display, opcode);
            }
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"no X11 input library ({e.Message})";
            return null;
        }
    }

    private static unsafe bool Select(IntPtr display)
    {
        var bits = stackalloc byte[4];
        for (var i = 0; i < 4; i++) bits[i] = 0;
        foreach (var type in (ReadOnlySpan<int>)[XiRawButtonPress, XiRawButtonRelease]) bits[type >> 3] |= (byte)(1 << (type & 7));
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
        var ok = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) == 0;
        XSync(display, 0);
        return ok;
    }

    /// <summary>Hands over every left-button edge that has arrived since the last call, oldest first (true: down).</summary>
    public void Drain(Action<bool> edge)
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, ExtensionAt) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            try
            {
                var type = Marshal.ReadInt32(eventBuffer, EvTypeAt);
                var data = Marshal.ReadIntPtr(eventBuffer, DataAt);
                // Raw events carry the device's own button number: 1 is the primary button.
                if ((type == XiRawButtonPress || type == XiRawButtonRelease) && data != IntPtr.Zero && Marshal.ReadInt32(data, DetailAt) == LeftButton)
                    edge(type == XiRawButtonPress);
            }
            finally
            {
                XFreeEventData(display, eventBuffer);
            }
        }
    }

    /// <summary>Where the pointer is now, in desktop pixels, or null when it is on another screen.</summary>
    public (int X, int Y)? PointerOnDesktop()
    {
        if (display == IntPtr.Zero) return null;
        var root = XDefaultRootWindow(display);
        return XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out _) != 0 ? (x, y) : null;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
