using System.Numerics;

namespace Upright.Engine.Particles;

/// <summary>
/// Short-lived sprites thrown out by an emitter: sparks when the egg opens, confetti on a won level, dust
/// where the bottle lands. Simulated every frame in game time; drawn by the 3D pass, or by the canvas when
/// the system sits inside a canvas (then units are canvas units). Emission goes along the system's local +y
/// (up), spread by the shape. Every system has its own seeded random numbers, so the game's draws are not
/// disturbed and runs repeat exactly.
/// </summary>
public sealed class ParticleSystem : Component
{
    public enum Shape { Cone, Sphere, Hemisphere, Circle, Box }
    public enum SimulationSpace { Local, World }
    public enum RenderMode { Billboard, Cube }

    private Particle[] particles = [];
    private int count;
    private float time;
    private float emitCarry;
    private bool playing;
    private bool emitting;
    private int burstsDone;
    private Random rng = new(1);

    /// <summary>Seconds of one cycle of emission.</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public int maxParticles { get; set => field = Math.Max(0, value); } = 1000;

    /// <summary>Ranges as [min, max]; each particle draws a value in between.</summary>
    public Vector2 startLifetime { get; set; } = new(5, 5);
    public Vector2 startSpeed { get; set; } = new(5, 5);
    public Vector2 startSize { get; set; } = new(1, 1);

    /// <summary>Start rotation in degrees, [min, max].</summary>
    public Vector2 startRotation { get; set; }
    public Color startColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is a random blend between <see cref="startColor"/> and this.</summary>
    public Color? startColor2 { get; set; }

    /// <summary>Acceleration in units per second squared, in the simulation space.</summary>
    public Vector3 gravity { get; set; }

    /// <summary>Velocity lost per second, as a fraction (air drag).</summary>
    public float drag { get; set; }

    public float rateOverTime { get; set; } = 10f;

    /// <summary>A burst of <see cref="burstCount"/> particles at <see cref="burstTime"/> seconds into each cycle.</summary>
    public int burstCount { get; set; }
    public float burstTime { get; set; }

    public Shape shape { get; set; } = Shape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;
    public float shapeRadius { get; set; } = 1f;
    public Vector3 shapeBoxSize { get; set; } = Vector3.One;

    /// <summary>Colour multipliers over a particle's life, evenly spaced from birth to death; empty for none.</summary>
    public Color[] colorOverLifetime { get; set; } = [];

    /// <summary>Size multipliers over a particle's life, evenly spaced; empty for none.</summary>
    public float[] sizeOverLifetime { get; set; } = [];

    public SimulationSpace simulationSpace { get; set; } = SimulationSpace.Local;
    public RenderMode renderMode { get; set; } = RenderMode.Billboard;

    /// <summary>Picture of each particle; none draws squares (billboards) or cubes.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Seed of the system's own random numbers; 0 takes one from the object's name.</summary>
    public int randomSeed { get; set; }

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float systemTime => time;

    protected internal override void Awake()
    {
        rng = new Random(randomSeed != 0 ? randomSeed : StableHash(Name));
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => ParticleSystems.Of(Scene).Add(this);
    protected internal override void OnDisable() => ParticleSystems.Of(Scene).Remove(this);

    /// <summary>Starts (or resumes) emitting from the start of a cycle; live particles go on.</summary>
    public void Play()
    {
        if (!playing)
        {
            time = 0;
            burstsDone = 0;
            emitCarry = 0;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        for (var i = 0; i < n; i++) Spawn();
    }

    /// <summary>Copies the live particles into the array; returns how many it copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var n = Math.Min(into.Length, count);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of the array.</summary>
    public void SetParticles(Particle[] from, int size)
    {
        ArgumentNullException.ThrowIfNull(from);
        size = Math.Clamp(size, 0, Math.Min(from.Length, maxParticles));
        EnsureCapacity(size);
        Array.Copy(from, particles, size);
        count = size;
    }

    public void SetParticles(Particle[] from) => SetParticles(from, from.Length);

    /// <summary>The live particles, without copying (renderers read them).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by a time step: ageing, motion, then emission.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var g = gravity * dt;
        var keep = drag > 0 ? MathF.Max(0, 1 - drag * dt) : 1f;
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0) continue;
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            particles[w++] = p;
        }
        count = w;
        if (!emitting) return;

        var before = time;
        time += dt;
        if (burstCount > 0 && burstsDone == 0 && before <= burstTime && time >= burstTime)
        {
            burstsDone = 1;
            Emit(burstCount);
        }
        emitCarry += rateOverTime * MathF.Min(dt, MathF.Max(0, duration - before));
        var whole = (int)emitCarry;
        emitCarry -= whole;
        Emit(whole);
        if (time >= duration - 1e-5f)
        {
            if (loop)
            {
                time -= duration;
                burstsDone = 0;
                if (burstCount > 0 && time >= burstTime) { burstsDone = 1; Emit(burstCount); }
            }
            else
            {
                emitting = false;
                playing = false;
            }
        }
    }

    private void Spawn()
    {
        if (count >= maxParticles) return;
        EnsureCapacity(count + 1);
        var (pos, dir) = ShapeSample();
        var speed = Range(startSpeed);
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startSize = Range(startSize),
            startLifetime = MathF.Max(1e-3f, Range(startLifetime)),
            rotation = Range(startRotation),
            startColor = startColor2 is { } c2 ? Color.Lerp(startColor, c2, (float)rng.NextDouble()) : startColor,
        };
        p.remainingLifetime = p.startLifetime;
        if (simulationSpace == SimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            p.position = Vector3.Transform(p.position, m);
            p.velocity = Vector3.TransformNormal(p.velocity, m);
        }
        particles[count++] = p;
    }

    private (Vector3 Position, Vector3 Direction) ShapeSample()
    {
        switch (shape)
        {
            case Shape.Sphere:
            case Shape.Hemisphere:
            {
                var d = RandomUnit();
                if (shape == Shape.Hemisphere) d.Y = MathF.Abs(d.Y);
                return (d * shapeRadius * MathF.Cbrt((float)rng.NextDouble()), d);
            }
            case Shape.Circle:
            {
                var a = (float)rng.NextDouble() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (d * shapeRadius * MathF.Sqrt((float)rng.NextDouble()), d);
            }
            case Shape.Box:
            {
                var s = shapeBoxSize;
                var pos = new Vector3(((float)rng.NextDouble() - 0.5f) * s.X, ((float)rng.NextDouble() - 0.5f) * s.Y, ((float)rng.NextDouble() - 0.5f) * s.Z);
                return (pos, Vector3.UnitY);
            }
            default:
            {
                // Uniform over the cone's cap around +y, from a disc of the shape's radius.
                var half = Math.Clamp(shapeAngle, 0, 90) * MathUtil.Deg2Rad;
                var cosT = 1 - (float)rng.NextDouble() * (1 - MathF.Cos(half));
                var sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
                var a = (float)rng.NextDouble() * MathF.Tau;
                var dir = new Vector3(sinT * MathF.Cos(a), cosT, sinT * MathF.Sin(a));
                var r = shapeRadius * MathF.Sqrt((float)rng.NextDouble());
                var b = (float)rng.NextDouble() * MathF.Tau;
                return (new Vector3(MathF.Cos(b) * r, 0, MathF.Sin(b) * r), dir);
            }
        }
    }

    private Vector3 RandomUnit()
    {
        var z = (float)rng.NextDouble() * 2 - 1;
        var a = (float)rng.NextDouble() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }

    private float Range(Vector2 r) => r.X == r.Y ? r.X : r.X + (r.Y - r.X) * (float)rng.NextDouble();

    private void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        Array.Resize(ref particles, Math.Min(Math.Max(n, Math.Max(16, particles.Length * 2)), Math.Max(n, maxParticles)));
    }

    internal Color ColorAt(float t) => Sample(colorOverLifetime, t, Color.White, Color.LerpUnclamped);

    internal float SizeAt(float t) => Sample(sizeOverLifetime, t, 1f, float.Lerp);

    private static T Sample<T>(T[] keys, float t, T none, Func<T, T, float, T> lerp)
    {
        if (keys.Length == 0) return none;
        if (keys.Length == 1) return keys[0];
        var x = Math.Clamp(t, 0, 1) * (keys.Length - 1);
        var i = Math.Min((int)x, keys.Length - 2);
        return lerp(keys[i], keys[i + 1], x - i);
    }

    // FNV-1a: the same seed for the same name in every run (string hashes are randomised per process).
    internal static int StableHash(string s)
    {
        var h = 2166136261u;
        foreach (var ch in s) { h ^= ch; h *= 16777619u; }
        return (int)(h & 0x7fffffff) | 1;
    }
}

/// <summary>The enabled particle systems of a scene, for renderers; kept in the scene's container.</summary>
public sealed class ParticleSystems
{
    private readonly List<ParticleSystem> all = [];

    public IReadOnlyList<ParticleSystem> All => all;

    public static ParticleSystems Of(Scene scene)
    {
        if (scene.Container.TryResolve(typeof(ParticleSystems), out var found)) return (ParticleSystems)found;
        var created = new ParticleSystems();
        scene.Container.Bind(created);
        return created;
    }

    internal void Add(ParticleSystem p)
    {
        if (!all.Contains(p)) all.Add(p);
    }

    internal void Remove(ParticleSystem p) => all.Remove(p);
}
