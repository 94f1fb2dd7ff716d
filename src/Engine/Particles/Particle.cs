using System.Numerics;

namespace Upright.Engine.Particles;

/// <summary>One live particle, as <see cref="ParticleSystem.GetParticles"/> hands it out and takes it back.</summary>
public struct Particle
{
    /// <summary>In the system's own space, or in the world with world simulation.</summary>
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    public float startLifetime;

    /// <summary>Seconds left; a particle at 0 or below is gone at the next step.</summary>
    public float remainingLifetime;

    /// <summary>Degrees around the view axis (canvas particles and billboards).</summary>
    public float rotation;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => startLifetime <= 0 ? 1 : Math.Clamp(1 - remainingLifetime / startLifetime, 0, 1);

    /// <summary>The colour now: the start colour times the colour-over-lifetime gradient.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system) => startColor * system.ColorAt(Age01);

    /// <summary>The size now: the start size times the size-over-lifetime curve.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) => startSize * system.SizeAt(Age01);
}
