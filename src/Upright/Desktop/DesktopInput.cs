using System.Numerics;
using Raylib_cs;

namespace Upright.Desktop;

/// <summary>Copies the window's mouse, touch and keys into the scene's input once a frame.</summary>
internal sealed class DesktopInput
{
    private bool wasDown;
    private Vector2 lastPosition = new(float.NaN);
    private readonly HashSet<Key> held = [];
    private readonly PadMapper pad = new();
    private int padIndex = -1;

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
