namespace Upright.Desktop;

/// <summary>
/// Whether the player has left the window: minimised, or unfocused after having had the focus once (some
/// virtual displays never give a window the focus, and a game that never had it has not lost it). The game
/// stands still and the sound is turned down while away. A run that ends by itself (a script, a frame or time
/// budget) only stops for minimising, so that it plays the same behind other windows.
/// </summary>
public sealed class WindowAway(bool followFocus)
{
    private bool hadFocus;

    public bool Away { get; private set; }

    /// <summary>True when <see cref="Away"/> changed.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused) hadFocus = true;
        var away = minimised || (followFocus && hadFocus && !focused);
        if (away == Away) return false;
        Away = away;
        return true;
    }
}
