namespace Upright.Desktop;

/// <summary>
/// Turns the real time between frames into the frame time the scene runs with. A stall (a long load, the
/// window dragged or minimised) counts as one ordinary frame, so the game does not leap ahead; a slow
/// machine gets at most <see cref="MaxFrame"/> a frame and runs in slow motion rather than jumping.
/// </summary>
public sealed class FrameClock(double startSeconds)
{
    public const float Nominal = 1f / 60f;
    public const float MaxFrame = 0.1f;
    public const float StallSeconds = 0.25f;

    private double last = startSeconds;
    private bool stalled = true;

    /// <summary>The next frame's time, given the clock now.</summary>
    public float Tick(double nowSeconds)
    {
        var raw = nowSeconds - last;
        last = nowSeconds;
        if (stalled) { stalled = false; return Nominal; }
        if (!(raw > 0)) return 0f;
        if (raw > StallSeconds) return Nominal;
        return (float)Math.Min(raw, MaxFrame);
    }

    /// <summary>The time until the next tick is not to be counted (the window was minimised).</summary>
    public void MarkStall() => stalled = true;
}
