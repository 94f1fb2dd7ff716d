using Raylib_cs;

namespace Upright.Desktop;

/// <summary>Follows the open window and keeps its placement in the settings store as it changes.</summary>
internal sealed class WindowTracker(ISettingsStore store, WindowPlacement opened)
{
    // The first track writes whatever differs from the store (a --windowed run after a full-screen one).
    private WindowPlacement? saved;
    private WindowPlacement last = opened;

    /// <summary>Kept here, not read back: the library's own flag does not follow every window system.</summary>
    public bool Fullscreen { get; private set; } = opened.Fullscreen;

    /// <summary>Switches between the window and the full screen.</summary>
    public void ToggleFullscreen()
    {
        // Leaving the full screen, the library puts the window back where it was; entering, note where that is.
        if (!Fullscreen) Track();
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
    }

    /// <summary>Call once a frame: cheap, and writes only what changed.</summary>
    public void Track()
    {
        var full = Fullscreen;
        var now = last with { Fullscreen = full };
        // Minimised or filling the screen, the window's own size and place are not what to come back to.
        if (!full && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            now = now with
            {
                Width = Math.Clamp(Raylib.GetScreenWidth(), WindowPlacement.MinWidth, WindowPlacement.MaxSide),
                Height = Math.Clamp(Raylib.GetScreenHeight(), WindowPlacement.MinHeight, WindowPlacement.MaxSide),
                X = (int)at.X,
                Y = (int)at.Y,
            };
        }
        last = now;
        if (now == saved) return;
        saved = now;
        now.Save(store);
    }

    /// <summary>The desktop's screens, in desktop pixels.</summary>
    public static List<(int X, int Y, int Width, int Height)> Screens()
    {
        var screens = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            screens.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }
}
