/*
 * Drives particle systems by hand and checks emission, motion, life curves, buffer access, seeding
 * and stopping. A helper builds each system on an inactive object, lets the test configure it and
 * then activates it. The tests then call Emit or Simulate with chosen time steps instead of
 * stepping the scene, so the expected counts and positions can be worked out exactly.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Particles;

public class ParticleTests
{
    private static ParticleSystem System(Action<ParticleSystem> setup)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var go = scene.CreateObject("Sparks");
        // Activation is what triggers playOnAwake, so the object stays off until setup has filled
        // in the settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_then_vanish()
    {
        // Equal minimum and maximum take the randomness out, and a zero angle and radius send the
        // particles straight up.
        var ps = System(p => { p.playOnAwake = false; p.startLifetime = new(1, 1); p.startSpeed = new(2, 2); p.shapeAngle = 0; p.shapeRadius = 0; });
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
        ps.Simulate(0.5f);
        var buffer = new Particle[10];
        Assert.Equal(5, ps.GetParticles(buffer));
        // The buffer is larger than the live count, so only the first five slots hold particles.
        Assert.All(buffer[..5], p =>
        {
            Assert.Equal(0.5f, p.remainingLifetime, 4);
            Assert.Equal(1f, p.position.Y, 4); // straight up at 2 units a second
        });
        // This brings the age to 1.1 s, past the lifetime of 1 s.
        ps.Simulate(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_playing_system_emits_at_its_rate_with_its_burst_and_stops_after_one_cycle_unless_looping()
    {
        var ps = System(p => { p.duration = 1; p.loop = false; p.rateOverTime = 20; p.burstCount = 7; p.burstTime = 0; p.startLifetime = new(10, 10); });
        Assert.True(ps.isPlaying);
        for (var i = 0; i < 60; i++) ps.Simulate(1f / 60);
        // One second at 20 a second gives 20, and the burst adds 7. Lifetimes of 10 s keep any
        // from dying, so the live count equals the number emitted.
        Assert.Equal(27, ps.particleCount);
        Assert.False(ps.isEmitting);
        ps.Simulate(1);
        Assert.Equal(27, ps.particleCount);
    }

    [Fact]
    public void Gravity_pulls_and_the_colour_and_size_follow_the_life_curves()
    {
        var ps = System(p =>
        {
            p.playOnAwake = false;
            p.gravity = new Vector3(0, -10, 0);
            p.startSpeed = new(0, 0);
            p.startLifetime = new(2, 2);
            p.startColor = new Color(1, 0.5f, 0);
            p.colorOverLifetime = [Color.White, new Color(1, 1, 1, 0)];
            p.sizeOverLifetime = [1, 3];
        });
        ps.Emit(1);
        // One second is half of the 2 s life: alpha running from 1 to 0 gives 0.5 and size from 1
        // to 3 gives 2, while gravity of -10 has built up a speed of -10. The start colour is
        // multiplied by the curve's colour.
        ps.Simulate(1);
        var p = ps.Particles[0];
        Assert.Equal(-10, p.velocity.Y, 4);
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), p.GetCurrentColor(ps));
        Assert.Equal(2, p.GetCurrentSize(ps), 4);
    }

    [Fact]
    public void Particles_can_be_read_changed_and_written_back_within_the_limit()
    {
        var ps = System(p => { p.playOnAwake = false; p.maxParticles = 3; });
        ps.Emit(10);
        Assert.Equal(3, ps.particleCount);
        var buffer = new Particle[3];
        ps.GetParticles(buffer);
        buffer[0].remainingLifetime = 0.01f;
        buffer[1].position = new Vector3(7, 7, 7);
        // Only the first two entries are written back, so the third particle is gone. The first
        // has 0.01 s left and dies in the 0.02 s step below.
        ps.SetParticles(buffer, 2);
        Assert.Equal(2, ps.particleCount);
        Assert.Equal(new Vector3(7, 7, 7), ps.Particles[1].position);
        ps.Simulate(0.02f);
        Assert.Equal(1, ps.particleCount);
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        Vector3[] Run() => System(p => { p.playOnAwake = false; p.randomSeed = 42; p.shape = ParticleSystem.Shape.Sphere; })
            .Let(ps => { ps.Emit(20); return ps.Particles.ToArray().Select(x => x.velocity).ToArray(); });
        // Each run builds a new scene and system, so equal velocities can only come from the seed.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Stopping_lets_live_particles_finish_and_clearing_removes_them()
    {
        var ps = System(p => { p.rateOverTime = 60; p.startLifetime = new(1, 1); });
        ps.Simulate(0.5f);
        var live = ps.particleCount;
        Assert.True(live > 0);
        ps.Stop();
        // The oldest particle is about 0.6 s old, under its 1 s life, so an unchanged count means
        // that none was emitted and none was lost.
        ps.Simulate(0.1f);
        Assert.Equal(live, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }
}

internal static class Functional
{
    /// <summary>
    /// Lets an expression name a value and use it more than once without a separate statement.
    /// </summary>
    public static TResult Let<T, TResult>(this T value, Func<T, TResult> f) => f(value);
}
