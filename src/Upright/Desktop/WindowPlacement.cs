namespace Upright.Desktop;

/// <summary>
/// Where the window was and how big, and whether it filled the screen, kept in the settings store beside the
/// profile so that the next run opens the same way. Size and place are those of the window, never of the full
/// screen: leaving the full screen goes back to them.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";

    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxSide = 16384;

    /// <summary>How much of the window must lie on some screen for its remembered place to be used.</summary>
    public const int MinVisible = 64;

    /// <summary>The remembered placement, or null when there is none; a stored size that makes no sense is dropped.</summary>
    public static WindowPlacement? Load(ISettingsStore store)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey)) return null;
        var w = store.GetInt(WidthKey);
        var h = store.GetInt(HeightKey);
        if (w is < MinWidth or > MaxSide || h is < MinHeight or > MaxSide)
        {
            Log.Warning($"The remembered window size {w}×{h} is not usable; the window opens at its default size.");
            return null;
        }
        int? x = store.HasKey(XKey) && store.HasKey(YKey) ? store.GetInt(XKey) : null;
        int? y = x != null ? store.GetInt(YKey) : null;
        return new WindowPlacement(w, h, x, y, store.GetInt(FullscreenKey) != 0);
    }

    /// <summary>Writes what changed (the store keeps it in memory until its next flush).</summary>
    public void Save(ISettingsStore store)
    {
        SetIfChanged(store, WidthKey, Width);
        SetIfChanged(store, HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            SetIfChanged(store, XKey, x);
            SetIfChanged(store, YKey, y);
        }
        SetIfChanged(store, FullscreenKey, Fullscreen ? 1 : 0);
    }

    private static void SetIfChanged(ISettingsStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key) != value) store.SetInt(key, value);
    }

    /// <summary>
    /// What the window opens with: the command line's size and mode where it gave them, else the remembered
    /// ones, else the defaults in <paramref name="options"/>.
    /// </summary>
    public static WindowPlacement Resolve(HostOptions options, WindowPlacement? remembered)
    {
        var useSize = !options.SizeGiven && remembered != null;
        return new WindowPlacement(
            useSize ? remembered!.Width : options.Width,
            useSize ? remembered!.Height : options.Height,
            useSize ? remembered!.X : null,
            useSize ? remembered!.Y : null,
            options.Fullscreen ?? remembered?.Fullscreen ?? false);
    }

    /// <summary>
    /// The first window's size on a screen of <paramref name="screenWidth"/>×<paramref name="screenHeight"/>: the
    /// default shrunk to fit (room left for the title bar and a panel), or grown by half steps on a large screen,
    /// keeping its shape.
    /// </summary>
    /// <summary>Pixels left around the first window for a title bar and a panel.</summary>
    public const int ScreenMargin = 64;

    public static (int Width, int Height) FitDefault(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        var fit = MathF.Min((screenHeight - ScreenMargin) / (float)height, (screenWidth - ScreenMargin) / (float)width);
        var scale = fit < 1f ? fit : MathF.Floor(fit * 2f) / 2f;
        var w = Math.Max(MinWidth, (int)MathF.Round(width * scale));
        var h = Math.Max(MinHeight, (int)MathF.Round(height * scale));
        return (w, h);
    }

    /// <summary>
    /// The remembered place when enough of the window shows on one of the screens (x, y, width, height in
    /// desktop pixels); else none, and the window system places it. A screen unplugged since is the usual cause.
    /// </summary>
    public (int X, int Y)? PlaceOn(IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        if (X is not { } x || Y is not { } y) return null;
        foreach (var s in screens)
        {
            var overlapW = Math.Min(x + Width, s.X + s.Width) - Math.Max(x, s.X);
            var overlapH = Math.Min(y + Height, s.Y + s.Height) - Math.Max(y, s.Y);
            // The title bar sits at the top: the top edge itself must be on this screen.
            if (overlapW >= MinVisible && overlapH >= MinVisible && y >= s.Y && y < s.Y + s.Height - MinVisible) return (x, y);
        }
        return null;
    }
}
