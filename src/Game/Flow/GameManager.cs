/*
 * Moves the game between menu, play and finish, and carries out the level operations around those
 * moves. Start enters MainMenu, whose entry sets the level up. StartGame enters GamePlay, whose
 * entry hands the attempt to GamePlayControl; when that reports Finish, this machine goes to
 * GameFinish. From there the next-level and restart methods return through the menu, while
 * LevelRevive goes straight back to play. Changes of state go out through StateChangeAsObservable.
 */
using R3;

namespace Upright.Game.Flow;

/// <summary>The top of the game: main menu, a level being played, a finished level; and the level-flow operations.</summary>
public sealed class GameManager : Component
{
    public enum State { MainMenu = 0, GamePlay = 1, GameFinish = 2 }

    public readonly record struct StateChange(State oldState, State newState);

    public const string PlayCountKey = "PlayCount";

    public GamePlayControl gamePlay = null!;
    public BottleControl bottle = null!;
    public LevelColorData? levelColors;
    private StateMachine<State> fsm = null!;
    private Subject<StateChange> subjStateChange = null!;
    public WorldControl world = null!;
    private GameData gameData = null!;
    /// <summary>Only the clip names are used, as sound group names.</summary>
    public string[] loudspeakerSounds = [];
    public bool loudspeakersEnabled = true;
    private int sessionGamesPlayed;
    public bool isLimit;
    public bool isSwitchAnim;
    public bool isTry;
    public bool isPlaying;
    public int playCounts;

    public static GameManager? Instance { get; private set; }

    public bool NeedRevive => true;

    public State CurrentState => fsm.State;

    public int SessionGamesPlayed
    {
        get => sessionGamesPlayed;
        set
        {
            sessionGamesPlayed = value;
            gameData.GamesPlayed = value;
            gameData.Save();
        }
    }

    /// <summary>
    /// The bands are tested from the top, so each bound belongs to the next one: level 4 gives 25,
    /// 5 gives 50, 30 gives 75 and 60 gives 100. A VIP profile gets that amount times the
    /// coefficient.
    /// </summary>
    public int GemsReward
    {
        get
        {
            var level = GameData.Instance.CurrentLevel;
            var reward = level switch
            {
                < 5 => 25,
                < 30 => 50,
                < 60 => 75,
                _ => 100,
            };
            return GameData.Instance.IsVip ? reward * Constants.VIP_LEVEL_UP_REWARD_COEF : reward;
        }
    }

    protected override void Awake()
    {
        playCounts = Scene.Settings.GetInt(PlayCountKey, 0);
        Instance = this;
        fsm = new StateMachine<State>(this);
        subjStateChange = new Subject<StateChange>();
        fsm.Changed += Fsm_Changed;
        gameData = GameData.Instance;
        // GamePlayControl.Awake must have run by now, as the subject subscribed to here is created
        // there.
        gamePlay.StateChangeAsObservable().Subscribe(OnGamePlayChange).AddTo(ref disposables);
        Scene.Screen.FullScreen = true;
    }

    /// <summary>
    /// A struct, so it is passed by ref and must not be made readonly or copied; disposing it in
    /// OnDestroy ends the subscription to the attempt.
    /// </summary>
    private DisposableBag disposables;

    protected override void Start() => fsm.ChangeState(State.MainMenu);

    protected override void OnDestroy()
    {
        disposables.Dispose();
        subjStateChange.Dispose();
        if (Instance == this) Instance = null;
    }

    public Observable<StateChange> StateChangeAsObservable() => subjStateChange;

    public void StartGame()
    {
        fsm.ChangeState(State.GamePlay);
        Log.Info("开始游戏触发跳跃-----------------------");
        AdsManagerInfo.Instance?.AddInsertScreenAds(() => { });
    }

    /// <summary>
    /// The world is set up first because the bottle is placed at its last checkpoint; the camera is
    /// aligned once the bottle has been put there.
    /// </summary>
    public void StartLevel()
    {
        world.SetupScene();
        bottle.SpawnAtPosition(world.LastCheckpoint);
        CameraFollow.Instance?.Align();
    }

    public void StartLimitLevel()
    {
        world.CreatLimitMap();
        bottle.SpawnAtPosition(world.LastCheckpoint);
        CameraFollow.Instance?.Align();
    }

    public void LevelNext()
    {
        bottle.UpdateModel();
        IncreaseLevel();
        StartLevel();
        GoMainMenu();
    }

    /// <summary>
    /// The level is an index from 0, so the last one is count - 1: with 10 levels, 8 goes to 9 and
    /// 9 stays. Without a WorldControl the count is 0, and nothing is changed or saved.
    /// </summary>
    public void IncreaseLevel()
    {
        var count = WorldControl.Instance?.RandomLevelsCount ?? 0;
        if (gameData.CurrentLevel < count - 1)
        {
            gameData.CurrentLevel++;
            gameData.Save();
        }
    }

    public void DecreaseLevel()
    {
        if (gameData.CurrentLevel > 0)
        {
            gameData.CurrentLevel--;
            gameData.Save();
        }
    }

    public void GoMainMenu()
    {
        bottle.UpdateModel();
        fsm.ChangeState(State.MainMenu);
    }

    public void LevelRestart()
    {
        world.RestartLevel();
        bottle.SpawnAtPosition(world.LastCheckpoint);
        CameraFollow.Instance?.Align();
        GoMainMenu();
    }

    public void RestartThisGame()
    {
        LevelRestart();
        StartGame();
    }

    /// <summary>
    /// Skips the menu, whose entry would set the level up again; entering GamePlay still begins a
    /// new attempt through RunGame.
    /// </summary>
    public void LevelRevive()
    {
        isSwitchAnim = false;
        world.ReviveLevel();
        bottle.ReviveAtPosition(world.LastCheckpoint);
        CameraFollow.Instance?.Align();
        fsm.ChangeState(State.GamePlay);
    }

    public void BackDropClick()
    {
        Log.Info("BackDropClick:         ");
        // Input comes before the first-frame hooks: a tap then meets no state yet, and no level built.
        if (fsm.HasState && fsm.State == State.MainMenu) StartGame();
    }

    /// <summary>
    /// Adds to the total rather than replacing it: with 3 stored, a call with 2 stores 5.
    /// </summary>
    public void SetPlayCounts(int count)
    {
        playCounts += count;
        Scene.Settings.SetInt(PlayCountKey, playCounts);
    }

    /// <summary>
    /// Playing a sound clears the flag and the routine sets it again after ten seconds, so calls in
    /// between do nothing. With no sounds listed, no cooldown begins.
    /// </summary>
    public void PlayLoudspeaker()
    {
        if (!loudspeakersEnabled || loudspeakerSounds.Length == 0) return;
        var index = Scene.Random.Range(0, loudspeakerSounds.Length);
        Scene.Audio.Play(loudspeakerSounds[index], 1f);
        loudspeakersEnabled = false;
        StartCoroutine(LoudspeakerCooldown());
    }

    private System.Collections.IEnumerator LoudspeakerCooldown()
    {
        yield return new WaitForSeconds(10f);
        loudspeakersEnabled = true;
    }

    private void Fsm_Changed(State obj)
    {
        Log.Info("[GameManagerFSM] OnChange: " + obj);
        subjStateChange.OnNext(new StateChange(fsm.LastState, obj));
    }

    /// <summary>
    /// A win and a loss both arrive as Finish; whoever needs the difference reads IsWon on the
    /// attempt.
    /// </summary>
    private void OnGamePlayChange(GamePlayControl.StateChange change)
    {
        if (change.newState == GamePlayControl.State.Finish) fsm.ChangeState(State.GameFinish);
    }

    private void MainMenu_Enter()
    {
        Log.Warning("Current time scale = " + Time.TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartLevel();
    }

    private void GamePlay_Enter()
    {
        Log.Info("GamePlay_Enter...");
        // The privacy button is optional in a scene; a missing one changes nothing.
        Scene.Find(GameTitle.PrivacyPolicyButtonName)?.SetActive(false);
        gamePlay.RunGame();
        GameTitle.Instance?.thisAnimation?.DORestart();
    }

    private void GameFinish_Enter() => Log.Warning("[GameManager] Game finished enter - TIME SCALE == 0");
}
