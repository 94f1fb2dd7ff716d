namespace Upright.Desktop;

/// <summary>
/// Turns what a controller reports each frame into the engine's pad presses and releases: buttons as they are,
/// the left stick folded into the four directions beside the d-pad (pushed past <see cref="StickOn"/>, let go
/// below <see cref="StickOff"/>, so a stick resting near the edge does not flicker). Unplugging lets go of all.
/// </summary>
public sealed class PadMapper
{
    public const float StickOn = 0.6f;
    public const float StickOff = 0.35f;

    private readonly bool[] held = new bool[Enum.GetValues<PadButton>().Length];
    private bool stickUp, stickDown, stickLeft, stickRight;
    private bool connected;

    /// <param name="name">The controller's name, when one is plugged in; null when none is.</param>
    /// <param name="buttonDown">Whether a button (the d-pad's directions included) is down now.</param>
    /// <param name="stickX">Left stick, −1 left to 1 right.</param>
    /// <param name="stickY">Left stick, −1 up to 1 down.</param>
    public void Update(Input input, string? name, Func<PadButton, bool> buttonDown, float stickX, float stickY)
    {
        if (name == null)
        {
            if (connected)
            {
                Log.Info("The controller was unplugged.");
                input.ReleaseAllPad();
                Array.Clear(held);
                stickUp = stickDown = stickLeft = stickRight = false;
            }
            connected = false;
            input.PadConnected = false;
            return;
        }
        if (!connected) Log.Info($"A controller is plugged in: {name}");
        connected = true;
        input.PadConnected = true;

        stickUp = Fold(stickUp, -stickY);
        stickDown = Fold(stickDown, stickY);
        stickLeft = Fold(stickLeft, -stickX);
        stickRight = Fold(stickRight, stickX);
        foreach (var button in Enum.GetValues<PadButton>())
        {
            var down = buttonDown(button) || button switch
            {
                PadButton.Up => stickUp,
                PadButton.Down => stickDown,
                PadButton.Left => stickLeft,
                PadButton.Right => stickRight,
                _ => false,
            };
            ref var was = ref held[(int)button];
            if (down && !was) input.PressPad(button);
            else if (!down && was) input.ReleasePad(button);
            was = down;
        }
    }

    private static bool Fold(bool was, float push) => float.IsFinite(push) && (was ? push > StickOff : push > StickOn);
}
