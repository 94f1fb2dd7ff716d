using System.Numerics;

namespace Upright.Game.Bottle;

/// <summary>
/// A short shake of the camera (the bottle smashing). The offset is added after the camera has followed and taken
/// off again before anything moves it next frame, so following and <see cref="CameraFollow.Align"/> never see it.
/// Runs on real time: slow motion does not drag the shake out.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Shakes per second.</summary>
    public float frequency = 22f;

    private float strength, duration, elapsed = float.PositiveInfinity;
    private Vector3 unshaken, shakenAt;
    private bool applied;

    public bool IsShaking => elapsed < duration;

    /// <summary>Starts a shake of at most <paramref name="amount"/> units that dies away over <paramref name="seconds"/>.</summary>
    public void Shake(float amount, float seconds)
    {
        strength = amount;
        duration = seconds;
        elapsed = 0f;
    }

    protected override void Update() => TakeOff();

    protected override void LateUpdate()
    {
        TakeOff();
        if (!IsShaking) return;
        elapsed += Time.UnscaledDeltaTime;
        unshaken = Transform.Position;
        Transform.Position = unshaken + Offset(strength, duration, elapsed, frequency);
        shakenAt = Transform.Position;
        applied = true;
    }

    /// <summary>The offset at a moment of the shake: two wobbles out of step, fading as the square of the time left.</summary>
    private static Vector3 Offset(float strength, float duration, float t, float frequency)
    {
        if (duration <= 0f || t >= duration) return Vector3.Zero;
        var left = 1f - t / duration;
        var a = strength * left * left;
        var phase = t * frequency * MathF.Tau;
        return new Vector3(MathF.Sin(phase) * a, MathF.Sin(phase * 1.37f + 1.1f) * a * 0.8f, 0f);
    }

    // Each axis goes back exactly, and only where nobody moved the camera since: Align sets x and keeps y.
    private void TakeOff()
    {
        if (!applied) return;
        applied = false;
        var p = Transform.Position;
        if (p.X == shakenAt.X) p.X = unshaken.X;
        if (p.Y == shakenAt.Y) p.Y = unshaken.Y;
        if (p.Z == shakenAt.Z) p.Z = unshaken.Z;
        Transform.Position = p;
    }
}
