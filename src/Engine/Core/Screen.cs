namespace Upright.Engine.Core;

/// <summary>The window as the game sees it: its size in pixels and the full-screen switch.</summary>
public sealed class ScreenInfo(Input input)
{
    private bool fullScreen;

    public int Width => (int)input.ScreenSize.X;
    public int Height => (int)input.ScreenSize.Y;

    /// <summary>
    /// The game's wish for full screen. The host decides what it means on a desktop: the window
    /// mode stays the player's choice (command line, F11), so the request is only recorded.
    /// </summary>
    public bool FullScreen
    {
        get => fullScreen;
        set
        {
            fullScreen = value;
            FullScreenRequested?.Invoke(value);
        }
    }

    public event Action<bool>? FullScreenRequested;
}
