using System.Globalization;
using R3;

namespace Upright.Game.Screens;

/// <summary>
/// The screen stack: clones each screen from the screen table on first use and keeps it for the life of the scene,
/// shows only the top screen, keeps the HUD and the waiting overlay beside the stack, and follows the game
/// manager's states. Reached through <see cref="Instance"/> and the static operations, which do nothing while there
/// is no manager.
/// </summary>
public sealed partial class UIManager : Component
{
    private static UIManager? instance;

    public GameObject? screensRoot;
    public GameObject? hudRoot;
    public GameObject? waitingRoot;
    public ScreensSettings? screensSettings;
    public GamePlayControl? gamePlay;
    public GameManager? gameManager;
    [Inject(Optional = true)] private LevelProgressControl? progressControl = null;
    private GamePlayUI? gamePlayHUD;
    private readonly Dictionary<EScreenType, WindowUI> instantiatedScreens = [];
    private readonly List<WindowUI> screenStack = [];
    private float currentAspectRatio = 1.33f;
    private WindowUI? waitingScreen;

    private bool isActiveManager;
    private bool aspectMeasured;
    private IDisposable? stateSubscription;

    public static UIManager? Instance => instance;

    public GameObject? ScreensRoot => screensRoot;
    public GamePlayControl? GamePlay => gamePlay;
    public GamePlayUI? GamePlayHUD => gamePlayHUD;

    /// <summary>The scene's one level progress, bound by the scene installer.</summary>
    /// <exception cref="InvalidOperationException">The scene binds no <see cref="LevelProgressControl"/>.</exception>
    public LevelProgressControl ProgressControl =>
        progressControl ?? throw new InvalidOperationException("UIManager: this scene binds no LevelProgressControl (the scene installer does)");

    /// <summary>Height ÷ width of the window, measured once.</summary>
    public float CurrentAspectRatio
    {
        get
        {
            // A host may size the window only after the scene is built; measure as soon as there is a size.
            if (!aspectMeasured && isActiveManager) MeasureAspectRatio();
            return currentAspectRatio;
        }
    }

    /// <summary>Taller than 9:16.9 (a 9:19.5 phone): the menu and the HUD move their top panels down.</summary>
    public bool IsNarrowScreen => CurrentAspectRatio > Constants.SCREEN_ASPECT_RATIO_LIMIT;

    public WindowUI? TopScreen => screenStack.Count == 0 ? null : screenStack[^1];

    /// <summary>The shown screens, bottom first; a screen may stand in it more than once.</summary>
    public IReadOnlyList<WindowUI> ScreenStack => screenStack;

    /// <summary>The waiting overlay, once it has been made.</summary>
    public WindowUI? WaitingOverlay => waitingScreen;

    protected override void Awake()
    {
        // One scene runs at a time: a manager left by an earlier scene gives way, one in this scene does not.
        if (instance != null && !instance.IsDestroyed && instance.Scene == Scene)
        {
            Log.Warning($"UIManager '{Transform.Path}': a screen manager already exists; this one stays passive");
            return;
        }
        instance = this;
        isActiveManager = true;
        CheckRoots();
        SubscribeToGameManager();
        MeasureAspectRatio();
    }

    protected override void OnDestroy()
    {
        stateSubscription?.Dispose();
        stateSubscription = null;
        if (instance == this) instance = null;
    }

    private void CheckRoots()
    {
        if (screensRoot == null) Log.Error($"UIManager '{Transform.Path}': no screensRoot is set; screens are made under the manager");
        if (hudRoot == null) Log.Error($"UIManager '{Transform.Path}': no hudRoot is set; the HUD is made under the manager");
        if (waitingRoot == null) Log.Error($"UIManager '{Transform.Path}': no waitingRoot is set; the waiting overlay is made under the manager");
    }

    private void SubscribeToGameManager()
    {
        if (gameManager == null)
        {
            Log.Warning($"UIManager '{Transform.Path}': no game manager is set; the screens follow no game state");
            return;
        }
        var stream = gameManager.StateChangeAsObservable();
        // The game manager makes its stream on creation; content must create it before the screen manager.
        if (stream is null)
        {
            Log.Error($"UIManager '{Transform.Path}': the game manager has no state stream yet; put the game manager before the screen manager in the scene");
            return;
        }
        stateSubscription = stream.Subscribe(OnGameControlStateChange);
    }

    private void MeasureAspectRatio()
    {
        var width = Scene.Screen.Width;
        var height = Scene.Screen.Height;
        if (width <= 0 || height <= 0) return;
        aspectMeasured = true;
        Log.Info($"{width} x {height}");
        Log.Info(width.ToString(CultureInfo.InvariantCulture) + "   " + height.ToString(CultureInfo.InvariantCulture));
        currentAspectRatio = (float)height / width;
    }
}
