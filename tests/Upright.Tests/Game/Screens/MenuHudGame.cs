using System.Numerics;
using R3;

namespace Upright.Tests.Game.Screens;

/// <summary>
/// The game's own scene, headless, with a screen table that lists the shipped menu and HUD templates; stepped by
/// hand and pressed through the canvas like a player would. Dispose tears the scene down and puts the language back.
/// </summary>
internal sealed class MenuHudGame : IDisposable
{
    public const string Menu = "Game/Canvas/UIRoot/Screens/MainMenu/View/";
    public const string Hud = "Game/Canvas/UIRoot/Hud/Hud/View/";

    public const string Table = """
    { "type": "ScreensSettings",
      "hudTemplate": "screens/hud.json",
      "screensTemplates": [
        { "screenType": "MainMenuScreen", "screenTemplate": "screens/main_menu.json" },
        { "screenType": "WaitingScreen", "screenTemplate": "screens/waiting.json" }
      ] }
    """;

    private readonly bool wasCn = LangMgr.Instance().isCn;

    /// <param name="store">The settings store the profile lives in (the test base's).</param>
    /// <param name="profile">Changes to the profile before the scene is made.</param>
    /// <param name="table">The screen table to use instead of <see cref="Table"/>; the shipped one when "".</param>
    /// <param name="clipboard">The window's clipboard; none, as headless, when null.</param>
    /// <param name="warmUp">Frames stepped before the test takes over; 0 leaves every first-frame hook to come.</param>
    public MenuHudGame(ISettingsStore store, Vector2? window = null, Action<GameData>? profile = null, string? lang = null, string? table = null,
        IClipboard? clipboard = null, int warmUp = 2)
    {
        var services = new SceneServices
        {
            Resources = new LayeredResources(table == "" ? [] : new Dictionary<string, string> { ["screens/screens.json"] = table ?? Table }),
            Settings = store,
            Audio = Audio,
            Clipboard = clipboard,
        };
        // The profile comes from the store; shape it first, as a saved profile would be.
        GameData.UseStore(store);
        if (profile != null)
        {
            profile(GameData.Instance);
            GameData.Instance.Save();
        }
        // Built as the launcher builds it, but in a window sized first: the screen manager measures it on creation.
        // The launcher's start-up hook fills the word table; this scene is built without it.
        LangMgr.Instance().init(services.Resources);
        LangMgr.Instance().isCn = (lang ?? "cn") != "en";
        Const.ResetSwitches();
        Scene = new Scene(services) { RethrowHookExceptions = true };
        Scene.Input.ScreenSize = window ?? new Vector2(1080, 1920);
        ObservableSystem.DefaultFrameProvider = Scene.Frames.Provider;
        ObservableSystem.DefaultTimeProvider = Scene.TimeProvider;
        Scene.Instantiate(GameLauncher.CreateLoader(services.Resources).LoadTemplate(GameLauncher.GameScenePath));
        // The game manager shows the menu on its first frame; the menu's own first frame is the next one.
        if (warmUp > 0) Step(warmUp);
    }

    public Scene Scene { get; }
    public SilentAudio Audio { get; } = new();
    public GameData Profile => GameData.Instance;
    public GameManager Game => GameManager.Instance!;
    public UIManager Screens => UIManager.Instance!;
    public MainMenuUI MainMenu => (MainMenuUI)Screens.TopScreen!;
    public SettingsPanel Settings => Component<SettingsPanel>(Menu + "TopPanel/Settings/SettingsPanel");
    public GamePlayUI HudScreen => Screens.GamePlayHUD!;
    public BottleControl Bottle => BottleControl.Instance!;

    public void Step(int frames = 1) => Scene.Step(frames);

    /// <summary>Frames of 1/60 s until this much game time has passed.</summary>
    public void StepSeconds(float seconds) => Scene.Step((int)MathF.Round(seconds * 60f));

    public GameObject Object(string path) => Scene.FindPath(path) ?? throw new InvalidOperationException($"no object {path}");

    public T Component<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    /// <summary>Whether the object and everything above it are on.</summary>
    public bool Visible(string path) => Object(path).ActiveInHierarchy;

    /// <summary>A press on one frame and the release on the next, at the centre of a canvas object.</summary>
    public void Click(string path)
    {
        Assert.True(Component<RectTransform>(path).TryGetScreenCenter(out var at), $"{path} is not on screen");
        Scene.Input.PressPointer(at);
        Step();
        Scene.Input.ReleasePointer(at);
        Step();
    }

    /// <summary>A crash, then the result screens' way back to the menu (which hides the HUD).</summary>
    public void BackToMenu()
    {
        Game.gamePlay.OnBottleCrashed();
        Step();
        Game.LevelRestart();
        Step();
        Assert.Equal(GameManager.State.MainMenu, Game.CurrentState);
    }

    /// <summary>From the menu into a level, as the play button does.</summary>
    public void Play()
    {
        Click(Menu + "Bottom/PlayButton");
        Assert.Equal(GameManager.State.GamePlay, Game.CurrentState);
    }

    public void Dispose()
    {
        LangMgr.Instance().isCn = wasCn;
        foreach (var root in Scene.RootObjects.ToArray()) Scene.DestroyImmediate(root);
    }
}
