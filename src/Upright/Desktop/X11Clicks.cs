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

    private readonly HashSet<nuint> ownWindows = [];
    private int errors;
    private static readonly ErrorHandler countErrors = OnError;
    [ThreadStatic] private static X11Clicks? handling;

    /// <summary>
    /// Whether the window under the pointer is one of this process's, found by its _NET_WM_PID: a click on a window
    /// that lies over the game is that window's. Null when this process has no window that says so.
    /// </summary>
    public bool? PointerOverOwnWindow()
    {
        if (display == IntPtr.Zero) return null;
        return Guarded(() =>
        {
            if (ownWindows.Count == 0 || !PathHitsOwn()) FindOwnWindows();
            return ownWindows.Count == 0 ? (bool?)null : PathHitsOwn();
        });
    }

    // From the root down to the deepest window under the pointer.
    private bool PathHitsOwn()
    {
        var window = XDefaultRootWindow(display);
        for (var depth = 0; depth < 16; depth++)
        {
            if (XQueryPointer(display, window, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0) return false;
            if (ownWindows.Contains(child)) return true;
            window = child;
        }
        return false;
    }

    private void FindOwnWindows()
    {
        ownWindows.Clear();
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return;
        var pid = (nuint)Environment.ProcessId;
        // A window manager puts each top-level window in a frame or two.
        var level = new List<nuint> { XDefaultRootWindow(display) };
        for (var depth = 0; depth < 3 && level.Count > 0; depth++)
        {
            var next = new List<nuint>();
            foreach (var parent in level)
            {
                if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) continue;
                for (var i = 0; i < count; i++)
                {
                    var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    next.Add(w);
                    if (PidOf(w, pidAtom) == pid) ownWindows.Add(w);
                }
                if (children != IntPtr.Zero) XFree(children);
            }
            level = next;
        }
    }

    private nuint? PidOf(nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return null;
        try { return format == 32 && items == 1 && data != IntPtr.Zero ? (nuint)Marshal.ReadIntPtr(data) : null; }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }

    // Windows of other programs come and go between two requests: an error about one is no reason to stop, and
    // Xlib's own handler would end the process.
    private T Guarded<T>(Func<T> query)
    {
        errors = 0;
        handling = this;
        var previous = XSetErrorHandler(countErrors);
        try
        {
            var result = query();
            XSync(display, 0);
            return result;
        }
        finally
        {
            XSetErrorHandler(previous);
            handling = null;
        }
    }

    private static int OnError(IntPtr display, IntPtr error)
    {
        if (handling != null) handling.errors++;
        return 0;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr error);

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

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [DllImport(X11, EntryPoint = "XSetErrorHandler")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
