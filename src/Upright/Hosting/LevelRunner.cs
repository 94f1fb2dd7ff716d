using System.Globalization;
using System.Numerics;
using System.Text;
using R3;

namespace Upright.Hosting;

/// <summary>
/// Plays one level of the real game in-process, the way the headless host runs it: the program's own scene,
/// a virtual clock moved by 1/60 s before every frame, taps pressed at the window's centre for one frame, the
/// profile's current level set before the first frame builds it. Scripts it writes replay the same run bit for bit.
/// One runner at a time per process: the game keeps its instances, its profile and the stream clocks in statics.
/// </summary>
public sealed class LevelRunner : IDisposable
{
    public const float FrameTime = HeadlessHost.FrameTime;
    public const int Width = 540, Height = 960;

    private readonly VirtualClock clock = new();
    private readonly FinishCounter counter;
    private readonly IDisposable logScope;
    private readonly List<double> taps = [];
    private readonly FrameProvider previousFrames = ObservableSystem.DefaultFrameProvider;
    private readonly TimeProvider previousTime = ObservableSystem.DefaultTimeProvider;
    private bool releasePending;
    private bool kickPending;
    private int restFrames;

    private LevelRunner(int level, int seed, IResources? resources, ILogSink? log)
    {
        Level = level;
        Seed = seed;
        counter = new FinishCounter(log);
        logScope = Log.Redirect(counter);
        var services = new SceneServices
        {
            Clock = clock,
            Random = new GameRandom(seed),
            Settings = new MemorySettingsStore(),
            Resources = resources ?? FolderResources.BesideProgram(),
            Audio = new SilentAudio(),
        };
        var options = new HostOptions { Headless = true, Seed = seed, Width = Width, Height = Height, NativeLayer = false };
        Scene = Program.SceneFactory(services, options);
        HostServices.Attach(Scene, options);
        Scene.InputHandlers.Insert(0, new TrialKicker(this));
        // The first frame builds the profile's level.
        GameData.Instance.CurrentLevel = level;
    }

    public int Level { get; }
    public int Seed { get; }
    public Scene Scene { get; }
    public BottleControl Bottle => BottleControl.Instance ?? throw new InvalidOperationException("the game scene has no bottle");
    public GamePlayControl Run => GamePlayControl.Instance ?? throw new InvalidOperationException("the game scene has no run controller");
    public WorldControl World => WorldControl.Instance ?? throw new InvalidOperationException("the game scene has no world");

    /// <summary>Game seconds since launch, as scripts count them.</summary>
    public double Time => Scene.Time.TimeAsDouble;

    /// <summary>Times of the taps given with <see cref="Tap"/>, in order.</summary>
    public IReadOnlyList<double> Taps => taps;

    /// <summary>How often the bottle has reached a finish since the start.</summary>
    public int Finishes => counter.Finishes;

    /// <summary>
    /// How often the bottle has come into the finish's volume, by its box: unlike <see cref="Finishes"/> this counts
    /// again when a bottle stood back where it was arrives a second time (a finish wins once).
    /// </summary>
    public int FinishArrivals { get; private set; }

    public bool Crashed => Bottle.CurrentState == BottleControl.State.Died;

    /// <summary>The bottle stands still on something: not in flight and not moving for a few frames.</summary>
    public bool Resting => restFrames >= 6;

    public Vector3 BottlePosition => Bottle.Transform.Position;

    /// <param name="log">Also gets the game's log lines, which the runner otherwise drops.</param>
    public static LevelRunner Start(int level, int seed = 1, IResources? resources = null, ILogSink? log = null) => new(level, seed, resources, log);

    /// <summary>Presses at the window's centre before the next frame and lets go the frame after, as a script's tap does.</summary>
    public void Tap()
    {
        if (releasePending) throw new InvalidOperationException("one tap a frame: the last one is still pressed");
        Scene.Input.PressPointer(new Vector2(Width / 2f, Height / 2f));
        releasePending = true;
        taps.Add(Time);
    }

    /// <summary>Kicks the bottle in the next frame's input step, as a tap on the backdrop would, whatever the run's state.</summary>
    public void Kick() => kickPending = true;

    public void Frame()
    {
        clock.Advance(FrameTime);
        Scene.RunFrame(FrameTime);
        if (releasePending)
        {
            Scene.Input.ReleasePointer(new Vector2(Width / 2f, Height / 2f));
            releasePending = false;
        }
        var body = Bottle.body;
        var still = !Bottle.IsInAir && Drift() < 0.05f && body.AngularVelocity.LengthSquared() < 0.2f * 0.2f;
        restFrames = still ? restFrames + 1 : 0;
        var inside = InFinish();
        if (inside && !wasInFinish) FinishArrivals++;
        wasInFinish = inside;
        TrackView();
    }

    private const int DriftFrames = 6;
    private readonly Queue<(Vector3 Bottle, Rigidbody? Carrier, Vector3 CarrierAt)> drift = new();

    /// <summary>
    /// How fast the bottle has moved over the last tenth of a second against the body under its base (a cleaner,
    /// a sliding shelf; nothing for a top that stays put), so that a bottle riding a moving top rests there too.
    /// Positions, not velocities: a kinematic body's velocity is not its own to read.
    /// </summary>
    private float Drift()
    {
        var bottle = Bottle;
        var bottom = bottle.Transform.TransformPoint(new Vector3(0, -bottle.box.Size.Y * 0.5f, 0));
        var carrier = Scene.Physics.Raycast(bottom - new Vector3(0, 0.02f, 0), -Vector3.UnitY, out var hit, 0.3f) ? hit.Collider.AttachedRigidbody : null;
        if (carrier == bottle.body) carrier = null;
        var now = (bottle.Transform.Position, carrier, carrier?.Transform.Position ?? Vector3.Zero);
        drift.Enqueue(now);
        if (drift.Count <= DriftFrames) return float.PositiveInfinity;
        var then = drift.Dequeue();
        if (then.Carrier != carrier) return float.PositiveInfinity;
        var moved = now.Item1 - then.Bottle - (now.Item3 - then.CarrierAt);
        return moved.Length() / (DriftFrames * FrameTime);
    }

    /// <summary>The window sizes the bottle must stay in view in: the portrait default and a landscape screen.</summary>
    public static readonly Vector2[] ViewSizes = [new(540, 960), new(1920, 1080)];

    /// <summary>The top band of the screen that the HUD's level bar covers, as a share of the height.</summary>
    public const float HudBand = 172f / 1920f;

    /// <summary>
    /// The highest the bottle's higher end has been on screen since <see cref="ResetView"/>, as a share of the screen's
    /// height from its top edge, the lower of the two orientations (below 0: off the top; below the HUD band: behind it).
    /// </summary>
    public float HighestOnScreen { get; private set; } = 1f;

    /// <summary>The same for the bottle's lower end: below 0 the whole bottle has left the view.</summary>
    public float BaseHighestOnScreen { get; private set; } = 1f;

    /// <summary>Some of the bottle was on screen all the time since <see cref="ResetView"/>, in both orientations.</summary>
    public bool StayedInView => BaseHighestOnScreen >= 0f;

    public void ResetView() => HighestOnScreen = BaseHighestOnScreen = 1f;

    /// <summary>Measures how high the bottle stands on screen now; <see cref="Frame"/> does it after every frame.</summary>
    public void TrackView()
    {
        var camera = Renderables.Of(Scene).MainCamera;
        if (camera == null) return;
        var adjuster = camera.GetComponent<CameraFovAdjuster>();
        var top = Bottle.Transform.TransformPoint(new Vector3(0, Bottle.box.Size.Y * 0.5f, 0));
        var bottom = Bottle.Transform.TransformPoint(new Vector3(0, -Bottle.box.Size.Y * 0.5f, 0));
        var view = camera.ViewMatrix;
        foreach (var size in ViewSizes)
        {
            // The camera follows x only: height on screen depends on the field of view, which the adjuster sets per window.
            var fov = adjuster?.VerticalFov((int)size.X, (int)size.Y) ?? camera.fieldOfView;
            var projection = CameraMath.Perspective(fov, size.X / size.Y, camera.nearClipPlane, camera.farClipPlane);
            var capY = CameraMath.WorldToScreenPoint(view, projection, top, size).Y;
            var baseY = CameraMath.WorldToScreenPoint(view, projection, bottom, size).Y;
            // The base of a bottle turned over in flight is its highest point: the higher end is what the HUD hides.
            HighestOnScreen = MathF.Min(HighestOnScreen, MathF.Min(capY, baseY) / size.Y);
            BaseHighestOnScreen = MathF.Min(BaseHighestOnScreen, MathF.Max(capY, baseY) / size.Y);
        }
    }

    private bool wasInFinish;
    private FinishTrigger? finish;

    private bool InFinish()
    {
        // A rebuild makes a new finish.
        if (finish == null || finish.IsDestroyed || finish.GameObject.IsDestroyed) finish = Scene.FindObjectOfType<FinishTrigger>();
        var volume = finish?.GetComponent<BoxCollider>();
        if (volume == null) return false;
        var centre = finish!.Transform.TransformPoint(volume.Center);
        var half = volume.Size * 0.5f + Bottle.box.Size * 0.5f;
        var d = Vector3.Abs(Bottle.Transform.Position - centre);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>The script of the taps so far: one "TIME tap" line each, times a little before their frame.</summary>
    public string Script(string? header = null)
    {
        var sb = new StringBuilder();
        if (header != null)
            foreach (var line in header.Split('\n')) sb.Append("# ").Append(line).Append('\n');
        foreach (var t in taps) sb.Append(ScriptTime(t)).Append(" tap\n");
        return sb.ToString();
    }

    /// <summary>
    /// A tap pressed before the frame that starts at game time t is written a millisecond earlier: the script
    /// player hands out every event whose time has come, so it lands on that frame and no earlier one.
    /// </summary>
    public static string ScriptTime(double t) =>
        (Math.Floor((t - 0.001) * 1000) / 1000).ToString("0.000", CultureInfo.InvariantCulture);

    public sealed record Outcome(bool Won, bool Crashed, double Seconds, int Frames);

    /// <summary>Plays a script from launch through the host's script player until a win, a crash or the time limit.</summary>
    /// <param name="log">Also gets the game's log lines.</param>
    /// <param name="afterFrame">Called after every frame, to look at the run as it goes.</param>
    public static Outcome Replay(int level, InputScript script, int seed = 1, double maxSeconds = 180, IResources? resources = null,
        ILogSink? log = null, Action<LevelRunner>? afterFrame = null)
    {
        using var runner = Start(level, seed, resources, log);
        var player = new ScriptPlayer(script);
        var frames = 0;
        while (runner.Time < maxSeconds)
        {
            runner.clock.Advance(FrameTime);
            player.BeforeFrame(runner.Scene);
            if (player.Failure != null) throw new InvalidOperationException(player.Failure);
            runner.Scene.RunFrame(FrameTime);
            frames++;
            afterFrame?.Invoke(runner);
            if (runner.Finishes > 0) return new Outcome(true, false, runner.Time, frames);
            if (runner.Crashed) return new Outcome(false, true, runner.Time, frames);
            // After the last tap the bottle has a few seconds to reach the finish.
            if (player.Finished && runner.Time > (script.Events.Count > 0 ? script.Events[^1].Time : 0) + 5) break;
        }
        return new Outcome(false, false, runner.Time, frames);
    }

    public void Dispose()
    {
        // Destroying the scene's objects lets go of the profile's and the streams' hold on them.
        foreach (var root in Scene.RootObjects.ToArray())
            if (!root.IsDestroyed) Scene.DestroyImmediate(root);
        logScope.Dispose();
        ObservableSystem.DefaultFrameProvider = previousFrames;
        ObservableSystem.DefaultTimeProvider = previousTime;
    }

    /// <summary>Counts the finish line's log entry and drops the rest: the game logs every tap.</summary>
    private sealed class FinishCounter(ILogSink? next) : ILogSink
    {
        public int Finishes;

        public void Write(LogLevel level, string text)
        {
            if (text == FinishTrigger.ReachedLog) Finishes++;
            next?.Write(level, text);
        }
    }

    /// <summary>First in the input step, so that a trial kick happens where a tap's kick would.</summary>
    private sealed class TrialKicker(LevelRunner runner) : IInputHandler
    {
        public void HandleInput(Input input)
        {
            if (!runner.kickPending) return;
            runner.kickPending = false;
            runner.Bottle.Kick();
        }
    }
}
