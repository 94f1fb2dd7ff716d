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
    private Vector3 applied, shakenAt;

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
        var offset = Offset(strength, duration, elapsed, frequency);
        Transform.Position += offset;
        applied = offset;
        shakenAt = Transform.Position;
    }

    /// <summary>The offset at a moment of the shake: two wobbles out of step, fading as the square of the time left.</summary>
    internal static Vector3 Offset(float strength, float duration, float t, float frequency)
    {
        if (duration <= 0f || t >= duration) return Vector3.Zero;
        var left = 1f - t / duration;
        var a = strength * left * left;
        var phase = t * frequency * MathF.Tau;
        return new Vector3(MathF.Sin(phase) * a, MathF.Sin(phase * 1.37f + 1.1f) * a * 0.8f, 0f);
    }

    // Each axis comes back only where nobody moved the camera since: Align sets x and keeps y.
    private void TakeOff()
    {
        if (applied == Vector3.Zero) return;
        var p = Transform.Position;
        if (p.X == shakenAt.X) p.X -= applied.X;
        if (p.Y == shakenAt.Y) p.Y -= applied.Y;
        if (p.Z == shakenAt.Z) p.Z -= applied.Z;
        Transform.Position = p;
        applied = Vector3.Zero;
    }
}
