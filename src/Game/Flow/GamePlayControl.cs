/*
 * Runs one attempt at a level and publishes each change of its state, which GameManager follows.
 * RunGame enters Start, which resets the result and the progress and goes straight on to Run.
 * FinishLevel records a win and OnBottleCrashed a loss, both before Finish is entered, because its
 * entry reads isWon.
 */
using R3;

namespace Upright.Game.Flow;

/// <summary>One attempt at a level: start, kicks while running, win at the finish or loss on a crash.</summary>
public sealed class GamePlayControl : Component
{
    public enum State { Idle = 0, Start = 1, Run = 2, Finish = 3, Undefined = 4 }

    public readonly record struct StateChange(State oldState, State newState);

    public BottleControl bottle = null!;
    public WorldControl? world;
    public string levelDoneSound = "level_done";
    public string levelLoseSound = "level_lose";
    private bool isWon;
    private StateMachine<State> fsm = null!;
    private Subject<StateChange> subjStateChange = null!;
    /// <summary>
    /// Injected from outside and used without a null check, so it must be set before RunGame.
    /// </summary>
    [Inject] private LevelProgressControl progressControl = null!;
    private DisposableBag disposables;

    public static GamePlayControl? Instance { get; private set; }

    public bool IsWon => isWon;
    public LevelProgressControl ProgressControl => progressControl;
    public State CurrentState => fsm.State;

    protected override void Awake()
    {
        Instance = this;
        fsm = new StateMachine<State>(this);
        subjStateChange = new Subject<StateChange>();
        fsm.Changed += Fsm_Changed;
    }

    /// <summary>
    /// Undefined gives the machine a state before the bottle can report; as it is not Run, taps and
    /// distances are ignored until RunGame.
    /// </summary>
    protected override void Start()
    {
        fsm.ChangeState(State.Undefined);
        bottle.OnBottleCrashed += OnBottleCrashed;
        bottle.BottleStatusAsObservable().Subscribe(BottleStatusUpdate).AddTo(ref disposables);
    }

    protected override void OnDestroy()
    {
        bottle.OnBottleCrashed -= OnBottleCrashed;
        disposables.Dispose();
        subjStateChange.Dispose();
        if (Instance == this) Instance = null;
    }

    public Observable<StateChange> StateChangeAsObservable() => subjStateChange;

    public void RunGame() => fsm.ChangeState(State.Start);

    public void Backdrop_PointerDown()
    {
        Log.Info("点击触发跳跃-----------------------" + GameObject.Name);
        if (fsm.State == State.Run) bottle.Kick();
    }

    /// <summary>
    /// When LevelEndRewards.Open returns true, Finish is left to a later call of
    /// ShowCompletedScreen; the win is already recorded by then.
    /// </summary>
    public void FinishLevel()
    {
        Scene.Audio.Play(levelDoneSound, 1f);
        isWon = true;
        if (LevelEndRewards.Open()) return;
        ShowCompletedScreen();
    }

    public void ShowCompletedScreen() => fsm.ChangeState(State.Finish);

    public void OnBottleCrashed()
    {
        isWon = false;
        fsm.ChangeState(State.Finish);
    }

    public void BottleStatusUpdate(BottleControl.BottleStatus status)
    {
        if (fsm.State == State.Run) progressControl.UpdateDistance(status.travelledDistance);
    }

    private void Fsm_Changed(State obj) => subjStateChange.OnNext(new StateChange(fsm.LastState, obj));

    /// <summary>
    /// Progress is reset before Run, since BottleStatusUpdate passes distances on as soon as that
    /// state holds.
    /// </summary>
    private void Start_Enter()
    {
        isWon = false;
        progressControl.Init();
        fsm.ChangeState(State.Run);
    }

    private void Run_Enter() => Log.Info("[GPC] Eneering run state...");

    /// <summary>
    /// Only the losing sound belongs here; FinishLevel plays the winning one earlier, before any
    /// reward is opened.
    /// </summary>
    private void Finish_Enter()
    {
        Log.Info("[GPC] FInish... isWon:" + (isWon ? "True" : "False"));
        if (!isWon) Scene.Audio.Play(levelLoseSound, 1f);
    }

    private void Undefined_Enter() { }
}
