namespace Upright.Engine.Core;

/// <summary>Source of real time and the wall clock; the headless host makes both virtual.</summary>
public interface IClock
{
    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    long UnixMilliseconds { get; }

    /// <summary>Seconds since the clock started, unaffected by the time scale.</summary>
    double RealSeconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public long UnixMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public double RealSeconds => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; headless runs and tests advance it by the frame time.</summary>
public sealed class VirtualClock(long startUnixMilliseconds = 1_767_225_600_000) : IClock
{
    private double seconds;
    public long UnixMilliseconds => startUnixMilliseconds + (long)Math.Floor(seconds * 1000.0 + 1e-6);
    public double RealSeconds => seconds;
    public void Advance(double dt) => seconds += dt;
}

/// <summary>Game time, real time, frame count and the global time scale of one scene.</summary>
public sealed class GameTime(IClock clock)
{
    private float timeScale = 1f;

    public IClock Clock { get; } = clock;

    /// <summary>Scaled seconds since the scene started; stands still at time scale 0.</summary>
    public float Time { get; internal set; }
    public double TimeAsDouble { get; internal set; }

    /// <summary>Scaled length of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame times above this are clamped, so a stall does not tunnel the physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>
    /// The game stands still, as a phone's game does behind a full-screen advertisement: no game time,
    /// no physics. Real time, unscaled tweens and the overlay on top go on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Real seconds spent paused.</summary>
    public double PausedSeconds { get; internal set; }

    /// <summary>The clock of input scripts: game time, plus the time the game stood paused, so a script can act on an overlay.</summary>
    public double ScriptTime => TimeAsDouble + PausedSeconds;

    public float RealtimeSinceStartup => (float)Clock.RealSeconds;
    public long WallClockMilliseconds => Clock.UnixMilliseconds;
}
