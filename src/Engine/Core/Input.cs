using System.Numerics;

namespace Upright.Engine.Core;

public enum Key
{
    None, Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, BackQuote,
}

/// <summary>
/// The pointer and keys as the host saw them this frame. The host writes it before the frame;
/// the canvas may take the press so that nothing under it sees it.
/// </summary>
public sealed partial class Input
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> released = [];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>Mouse wheel this frame, in notches; positive rolls away from the user (scrolls up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Set by whoever consumed this frame's press (a canvas control).</summary>
    public bool PointerPressTaken { get; set; }

    /// <summary>Window size in pixels; hosts keep it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public void PressPointer(Vector2 at)
    {
        PointerPosition = at;
        PointerPressed = true;
        PointerHeld = true;
    }

    public void ReleasePointer(Vector2 at)
    {
        PointerPosition = at;
        PointerReleased = true;
        PointerHeld = false;
    }

    public void Scroll(float notches) => ScrollDelta += notches;

    public void PressKey(Key key)
    {
        if (held.Add(key)) pressed.Add(key);
    }

    public void ReleaseKey(Key key)
    {
        if (held.Remove(key)) released.Add(key);
    }

    /// <summary>
    /// Keeps this frame's press of a key from everyone who reads it later (an open panel over a screen): a key
    /// goes only to the top-most taker. The key still counts as held.
    /// </summary>
    public void TakeKey(Key key) => pressed.Remove(key);

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);

    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerPressTaken = false;
        ScrollDelta = 0;
        EndPadFrame();
        if (pressed.Count > 0) pressed.Clear();
        if (released.Count > 0) released.Clear();
    }
}

/// <summary>
/// Something that scrolls its children (a list in a clipped viewport): a scripted click on one of them brings it
/// into view first, as a tester would scroll to it.
/// </summary>
public interface IScrollIntoView
{
    void ScrollIntoView(Transform descendant);
}

/// <summary>Something on screen with a centre in window pixels; scripts click canvas elements through it.</summary>
public interface IScreenRect
{
    bool TryGetScreenCenter(out Vector2 center);
}
