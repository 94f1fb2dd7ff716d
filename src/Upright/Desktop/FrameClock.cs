namespace Upright.Desktop;

/// <summary>
/// Turns the real time between frames into the frame time the scene runs with. A stall (a long load, the
/// window dragged or minimised) counts as one ordinary frame, so the game does not leap ahead; a slow
/// machine gets at most <see cref="MaxFrame"/> a frame and runs in slow motion rather than jumping.
/// </summary>
/// <param name="automated">
/// A run that ends by itself (a script, a frame or time budget) has no player to hide a stall from: a long frame
/// counts as <see cref="MaxFrame"/>, so a virtual display that draws every frame slowly does not play in
/// slow motion for minutes. Its first frame and one after <see cref="MarkStall"/> are still ordinary frames.
/// </param>
public sealed class FrameClock(double startSeconds, bool automated = false)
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
        if (raw > StallSeconds && !automated) return Nominal;
        return (float)Math.Min(raw, MaxFrame);
    }

    /// <summary>The time until the next tick is not to be counted (the window was minimised).</summary>
    public void MarkStall() => stalled = true;
}
