using System.Globalization;
using System.Numerics;
using R3;

namespace Upright.Game.Bottle;

/// <summary>
/// The player's bottle: a kick sets its velocity, its own gravity pulls it down and its rotation is driven
/// along a path that turns it over once and brings it down upright. Landings and crashes are decided in the
/// contact callbacks; the status goes out every frame. Flight and contacts are in BottleControl.Flight.cs,
/// the skin model in BottleControl.Model.cs. Main thread only, like every hook.
/// </summary>
public sealed partial class BottleControl : Component
{
    public enum State { Grounded = 0, InAir = 1, Died = 2, Undefined = 3 }

    public record struct BottleStatus(float travelledDistance, bool isLanded);

    public delegate void BottleCrashedDelegate();

    /// <summary>A landing that stood the bottle on something: what it landed on and how many kicks the flight had.</summary>
    public readonly record struct Landing(Collider Surface, int Kicks);

    public const string JumpSound = "bottle_jump";

    /// <summary>Kicks closer together than this on the wall clock are taken for one tap.</summary>
    public const double KickGuardMilliseconds = 200.0;

    /// <summary>Below this height during a run the bottle has fallen out of the world.</summary>
    public const float FallOutY = -1.0f;

    /// <summary>Shift slows the game to this scale while it is held: the flight all but stands still to aim a second kick.</summary>
    public const float SlowMotionScale = 0.01f;

    private const float DegToRad = 0.017453292f;

    public Rigidbody body = null!;
    public Transform modelRoot = null!;
    public float firstKickPower = 1.0f;
    public Vector3 firstKickVector = new(2.615f, 11.138f, 0f);
    public float secondKickPower = 1.0f;
    public Vector3 secondKickVector = new(2.615f, 11.138f, 0f);
    /// <summary>Degrees per second; only sets the body's angular-velocity limit.</summary>
    public float torqPower = -720.0f;
    public int flips = 2;
    public BoxCollider box = null!;
    public float overshootTimeKoeff = 1.6f;
    public float gravity = 25.082f;
    public float speedKoeff = 1.0f;
    public BottlesSettings bottlesSettings = null!;

    /// <summary>The full-window target of kicking taps; Space kicks only when a tap at the window's centre would reach it.</summary>
    public GameObject? backdrop;

    /// <summary>Kicks are accepted; the television easter egg clears it while its animation plays.</summary>
    public bool isJump = true;

    private bool isInAir;
    private int jumps;
    private Animator? fishAnim;
    private float jumpTimer, jumpHalfTime, startAngle, finishAngle;
    private float startX;
    private int lastKickFrame, lastCollideFrame;
    private BottleStatus currentStatus;
    private double lastTriggerTime;
    private StateMachine<State> fsm = null!;
    private Subject<BottleStatus> subjBottleStatus = null!;
    private int groundLayer, defaultLayer;

    public event BottleCrashedDelegate? OnBottleCrashed;

    /// <summary>For the bottle's looks and sounds only; raised from the contact callback, after the landing is decided.</summary>
    public event Action<Landing>? Landed;

    /// <summary>Raised when the bottle stands again at a spawn or revive point.</summary>
    public event Action? Revived;

    public static BottleControl? Instance { get; private set; }

    public bool IsInAir => isInAir;
    public State CurrentState => fsm.State;

    internal int Jumps => jumps;

    /// <summary>Accepted kicks since the bottle was made; only ever grows.</summary>
    internal int KickCount { get; private set; }
    internal float StartAngle => startAngle;
    internal float FinishAngle => finishAngle;
    internal float JumpHalfTime => jumpHalfTime;
    internal float StartX => startX;
    internal BottleStatus CurrentStatus => currentStatus;
    internal Animator? FishAnim => FishAnimPresent ? fishAnim : null;

    protected override void Awake()
    {
        Instance = this;
        body ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{this}: the bottle needs a Rigidbody");
        box ??= GetComponent<BoxCollider>() ?? throw new InvalidOperationException($"{this}: the bottle needs a BoxCollider");
        groundLayer = Layers.NameToLayer("Ground");
        defaultLayer = Layers.NameToLayer("Default");
        subjBottleStatus = new Subject<BottleStatus>();
        fsm = new StateMachine<State>(this);
        fsm.ChangeState(State.Undefined);
        GameData.Instance.OnCurrentBottleChanged += UpdateModel;
        // Last, so that a broken catalogue is reported without leaving the bottle half made.
        bottlesSettings?.EnsureValid();
    }

    protected override void Start() => UpdateModel();

    protected override void OnDestroy()
    {
        GameData.Instance.OnCurrentBottleChanged -= UpdateModel;
        subjBottleStatus.Dispose();
        if (Instance == this) Instance = null;
    }

    public Observable<BottleStatus> BottleStatusAsObservable() => subjBottleStatus;

    public void SetSpeedKoeff(float value) => speedKoeff = value;
    public void SetOvershootKoeff(float value) => overshootTimeKoeff = value;

    /// <summary>So that the toaster's kick counts as a first kick.</summary>
    public void ResetJumps() => jumps = 0;

    /// <summary>The launch velocity of the kick with that number in a flight: the first, or any later one.</summary>
    public Vector3 GetVelocity(int jumpNumber) =>
        jumpNumber == 1 ? firstKickVector * firstKickPower : secondKickVector * secondKickPower;

    /// <summary>Rotation about z, 0 upright, growing as the flight turns the bottle; in [0, 360).</summary>
    public float NormBodyAngle() => NormAngle(-MathUtil.ToEuler(body.Rotation).Z);

    internal static float NormAngle(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? a - 360f : a;
    }

    public void Kick()
    {
        if (fsm.State == State.Died || !isJump) return;
        if (GameManager.Instance is { } gm) gm.isPlaying = true;

        double now = Time.WallClockMilliseconds;
        // A wall clock set back since the last kick reads as time gone by, not as a wait until it catches up.
        if (now >= lastTriggerTime && now - lastTriggerTime < KickGuardMilliseconds)
        {
            Log.Info("时间不足两秒");
            return;
        }
        if (FishAnimPresent)
        {
            Log.Error("播放跳的动画================");
            fishAnim!.speed *= 5f;
        }
        lastTriggerTime = now;
        Log.Info("跳的次数是jumps:" + jumps.ToString(CultureInfo.InvariantCulture));
        // An over-limit kick has still used up the time guard and sped up the fish.
        if (jumps >= flips) return;

        body.ResetInertiaTensor();
        var v = GetVelocity(jumps + 1);
        body.Velocity = v;
        body.MaxAngularVelocity = torqPower * DegToRad;

        jumpHalfTime = MathF.Abs(v.Y / gravity) * overshootTimeKoeff;
        jumpTimer = 0f;
        var angle = NormBodyAngle();
        startAngle = angle;
        finishAngle = 360f - angle;
        // Never less than a quarter turn, and a kick in flight always adds a whole turn.
        if (finishAngle < 90f || isInAir) finishAngle += 360f;

        isInAir = true;
        jumps++;
        KickCount++;
        currentStatus.isLanded = false;
        lastKickFrame = Time.FrameCount;
        Scene.Audio.Play(JumpSound, 1f);
    }

    public void SpawnAtPosition(Vector3 worldPos)
    {
        startX = worldPos.X;
        ReviveAtPosition(worldPos);
    }

    /// <summary>Stands the bottle at a point; keeps startX, so the travelled distance resumes from there.</summary>
    public void ReviveAtPosition(Vector3 worldPos)
    {
        if (Transform.Parent != null) Transform.SetParent(null);
        var p = worldPos + new Vector3(0f, box.Size.Y * 0.5f, 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.ResetInertiaTensor();
        body.Position = p;
        body.Rotation = Quaternion.Identity;
        Transform.Position = p;
        jumps = 0;
        isInAir = false;
        fsm.ChangeState(State.Grounded);
        currentStatus.travelledDistance = 0f;
        UpdateStatus();
        Revived?.Invoke();
    }

    protected override void Update()
    {
        if (fsm.State == State.Undefined) return;
        UpdateStatus();

        var input = Scene.Input;
        if (input.GetKey(Key.LeftShift)) Time.TimeScale = SlowMotionScale;
        else if (input.GetKeyUp(Key.LeftShift)) Time.TimeScale = 1f;

        if (fsm.State == State.Died) return;
        if (GamePlayControl.Instance is { CurrentState: GamePlayControl.State.Run })
        {
            // Keys reach every component; an ad on top of the game takes them for itself, and a focused control
            // takes Enter, Space and a controller's A.
            if (input.SubmitPressed && TapWouldReachBackdrop())
            {
                input.SubmitTaken = true;
                Kick();
            }
            if (Transform.Position.Y < FallOutY) fsm.ChangeState(State.Died);
        }
    }

    // Space, Enter and A stand in for a tap on the backdrop: a reward view or an ad on top takes it, as it would a tap.
    private bool TapWouldReachBackdrop()
    {
        if (DesktopNativeLayer.IsBlockingInput(Scene)) return false;
        return backdrop == null || Canvas.HitAt(Scene, Scene.Input.ScreenSize * 0.5f) == backdrop;
    }

    private void UpdateStatus()
    {
        var travelled = Transform.Position.X - startX;
        if (travelled > currentStatus.travelledDistance) currentStatus.travelledDistance = travelled;
        currentStatus.isLanded = !isInAir;
        subjBottleStatus.OnNext(currentStatus);
    }

    private void Died_Enter()
    {
        Log.Info("Bottle died");
        OnBottleCrashed?.Invoke();
        body.Velocity = Vector3.Zero;
        var random = Scene.Random;
        var x = random.Range(-150f, 150f);
        var y = random.Range(-150f, 150f);
        var z = random.Range(-150f, 150f);
        body.AngularVelocity = new Vector3(x, y, z);
    }
}
