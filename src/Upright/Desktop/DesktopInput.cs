using System.Numerics;
using Raylib_cs;

namespace Upright.Desktop;

/// <summary>Copies the window's mouse, touch and keys into the scene's input once a frame.</summary>
internal sealed class DesktopInput : IDisposable
{
    private bool wasDown;
    private bool hadFocus;
    private readonly X11Clicks? clicks;
    private readonly ClickQueue queue = new();
    private Vector2 lastPosition = new(float.NaN);
    private readonly HashSet<Key> held = [];
    private readonly PadMapper pad = new();
    private int padIndex = -1;

    /// <param name="rawClicks">Read clicks from the X server where it can, so that none made between two frames is lost.</param>
    public DesktopInput(bool rawClicks = true)
    {
        if (!rawClicks) return;
        clicks = X11Clicks.TryOpen(null, out var problem);
        // The window library's own polling still works, only a click quicker than a frame may be missed.
        Log.Info(clicks != null ? "Clicks come from the X server's raw input." : $"Clicks are polled once a frame: {problem}.");
    }

    /// <summary>Whether quick clicks are read from the X server.</summary>
    public bool RawClicks => clicks != null;

    /// <summary>
    /// For frames that are not played (the window is away): clicks made meanwhile are dropped, so that none of
    /// them lands when the game goes on.
    /// </summary>
    public void Skip()
    {
        if (clicks == null) return;
        clicks.Drain(queue.Add);
        queue.DropPresses();
    }

    public void Dispose() => clicks?.Dispose();

    public void Poll(Input input)
    {
        PollPointer(input);
        PollKeys(input);
        PollPad(input);
    }

    // The first controller that is plugged in; another one takes over when it goes.
    private void PollPad(Input input)
    {
        if (padIndex < 0 || !Raylib.IsGamepadAvailable(padIndex))
        {
            padIndex = -1;
            for (var i = 0; i < MaxPads; i++)
                if (Raylib.IsGamepadAvailable(i)) { padIndex = i; break; }
        }
        if (padIndex < 0)
        {
            pad.Update(input, null, _ => false, 0, 0);
            return;
        }
        var index = padIndex;
        pad.Update(input, Raylib.GetGamepadName_(index), b => Raylib.IsGamepadButtonDown(index, PadButtons[(int)b]),
            Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(index, GamepadAxis.LeftY));
    }

    private const int MaxPads = 4;

    /// <summary>The library's button for each of the engine's, in the order of <see cref="PadButton"/>.</summary>
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft, GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1,
    ];

    private void PollPointer(Input input)
    {
        // Mouse and touch are one pointer; the library may report a held button as a touch too,
        // so presses come from the edges of the two together, never one from each.
        var touches = Raylib.GetTouchPointCount();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        var position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (clicks != null)
        {
            PollRawClicks(input, position);
            var wheelMove = Raylib.GetMouseWheelMove();
            if (wheelMove != 0) input.Scroll(wheelMove);
            return;
        }
        // The library keeps no queue of clicks: one pressed and released between two frames is not seen.
        if (down && !wasDown) input.PressPointer(position);
        else if (!down && wasDown) input.ReleasePointer(position);
        // Only real movement moves the pointer, so that a scripted tap's position stays put.
        else if (position != lastPosition) input.PointerPosition = position;
        wasDown = down;
        lastPosition = position;
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
    }

    // The X server's edges decide presses and releases; the library's state is not looked at, so that a held
    // click is not counted twice.
    private void PollRawClicks(Input input, Vector2 position)
    {
        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        clicks!.Drain(queue.Add);
        if (queue.Pending > 0)
        {
            // Where the pointer is now: the library may not have heard of the movement that came with the click.
            if (clicks.PointerOnDesktop() is var (x, y))
            {
                var origin = Raylib.GetWindowPosition();
                position = new Vector2(x - origin.X, y - origin.Y);
            }
            var inside = position.X >= 0 && position.Y >= 0 && position.X < Raylib.GetScreenWidth() && position.Y < Raylib.GetScreenHeight();
            // Clicks on other windows are theirs, those lying over ours too; a window that never had the focus (some
            // virtual displays give none) has not lost it. Releases always pass, so that a press the scene has is let go.
            if (!inside || (hadFocus && !focused) || clicks.PointerOverOwnWindow() == false) queue.DropPresses();
            queue.Deliver(input, position);
        }
        else if (position != lastPosition) input.PointerPosition = position;
        lastPosition = position;
    }

    private void PollKeys(Input input)
    {
        // The queue keeps presses that were released again before this frame.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!KeyMap.ByCode.TryGetValue(code, out var key)) continue;
            input.PressKey(key);
            held.Add(key);
        }
        foreach (var (from, to) in KeyMap.Pairs)
        {
            // Only keys pressed here are released here; a script's held keys are its own.
            if (held.Contains(to) && !Raylib.IsKeyDown(from))
            {
                input.ReleaseKey(to);
                held.Remove(to);
            }
        }
    }
}
