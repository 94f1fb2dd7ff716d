using System.Numerics;
using System.Text;

namespace Upright.Tests.Game.Shop;

/// <summary>Stands in for the game over screen, so that a test sees the screen manager push it.</summary>
internal sealed class GameOverProbe : WindowUI;

/// <summary>Files held in memory in front of the game's resources folder.</summary>
internal sealed class OverlayResources(Dictionary<string, string> files) : IResources
{
    private readonly FolderResources game = FolderResources.BesideProgram();

    public bool Exists(string path) => files.ContainsKey(path) || game.Exists(path);
    public string? LoadText(string path) => files.TryGetValue(path, out var t) ? t : game.LoadText(path);
    public byte[]? LoadBytes(string path) => files.TryGetValue(path, out var t) ? Encoding.UTF8.GetBytes(t) : game.LoadBytes(path);
    public string? FullPath(string path) => files.ContainsKey(path) ? null : game.FullPath(path);
}

/// <summary>
/// A headless game scene cut down to what the rewards meet: the level run and the game manager (both disabled, so
/// no level is built), the ads manager, the screen manager with a game over screen, and the shipped egg and box
/// views nested under the canvas as the game scene nests them. Stepped by hand at 60 frames a second.
/// </summary>
internal sealed class RewardsScene : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string BoxPath = "rewards/box_reward.json";
    public const string BannerSuccess = """{"cmd":"10","flag":"1"}""";
    public const string VideoSuccess = """{"cmd":"8","flag":"1"}""";

    private const string SceneTemplate = """
    {
      "name": "Game",
      "children": [
        { "name": "GamePlay", "components": [ { "type": "GamePlayControl", "enabled": false } ] },
        { "name": "GameManager", "components": [ { "type": "GameManager", "enabled": false, "gamePlay": { "ref": "GamePlay" } } ] },
        { "name": "Ads", "components": [ { "type": "AdsManagerInfo" } ] },
        { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "defaultFont": "fonts/UprightSans.otf" } ],
          "children": [
            { "name": "Screens", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
            { "name": "EggReward", "template": "rewards/egg_reward.json" },
            { "name": "BoxReward", "template": "BOX" } ] },
        { "name": "UIManager", "components": [ { "type": "UIManager",
            "screensRoot": { "ref": "Canvas/Screens" }, "hudRoot": { "ref": "Canvas/Screens" }, "waitingRoot": { "ref": "Canvas/Screens" },
            "screensSettings": "rewards/test/table.json", "gamePlay": { "ref": "GamePlay" }, "gameManager": { "ref": "GameManager" } } ] }
      ]
    }
    """;

    private const string Table = """
    { "type": "ScreensSettings", "screensTemplates": [ { "screenType": "GameOverScreen", "screenTemplate": "rewards/test/game_over.json" } ] }
    """;

    private const string GameOver = """
    { "name": "GameOver",
      "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      { "type": "GameOverProbe", "screenType": "GameOverScreen", "rootView": { "ref": "View" } } ],
      "children": [ { "name": "View", "components": [ { "type": "RectTransform" } ] } ] }
    """;

    private readonly List<GameObject> owners = [];

    /// <param name="store">Settings and profile store, filled beforehand as the test needs.</param>
    /// <param name="nativeAds">With a native ads layer that answers only when the test replies.</param>
    /// <param name="boxTemplate">Another box view in place of the shipped one.</param>
    public RewardsScene(ISettingsStore store, bool nativeAds = false, string? boxTemplate = null, int seed = 5)
    {
        var files = new Dictionary<string, string>
        {
            ["rewards/test/scene.json"] = SceneTemplate.Replace("\"BOX\"", boxTemplate == null ? $"\"{BoxPath}\"" : "\"rewards/test/box.json\""),
            ["rewards/test/table.json"] = Table,
            ["rewards/test/game_over.json"] = GameOver,
        };
        if (boxTemplate != null) files["rewards/test/box.json"] = boxTemplate;
        var resources = new OverlayResources(files);
        Loader = CreateLoader(resources);
        // The launcher's start-up hook fills the word table; this scene is built without it.
        LangMgr.Instance().init(resources);
        Audio = new SilentAudio();
        Scene = new Scene(new SceneServices { Settings = store, Random = new GameRandom(seed), Audio = Audio })
        {
            RethrowHookExceptions = true,
        };
        Scene.Input.ScreenSize = new Vector2(540, 960);
        Scene.Container.Bind(new LevelProgressControl());
        if (nativeAds) Scene.Container.Bind<INativeBridge>(Bridge);
        Root = Scene.Instantiate(Loader.LoadTemplate("rewards/test/scene.json"));
        GamePlay = Part<GamePlayControl>("GamePlay");
        Ads = Part<AdsManagerInfo>("Ads");
        Egg = Part<EggRewardManager>("Canvas/EggReward");
        Box = Part<BoxRewardManager>("Canvas/BoxReward");
        Canvas = Part<Canvas>("Canvas");
        owners.AddRange([Part<UIManager>("UIManager").GameObject, Part<GameManager>("GameManager").GameObject, Ads.GameObject, Egg.GameObject, Box.GameObject]);
        Step(1);
    }

    public static TemplateLoader CreateLoader(IResources resources)
    {
        var loader = GameLauncher.CreateLoader(resources);
        loader.Registry.AddType(typeof(GameOverProbe));
        UIAssets.Register(loader);
        return loader;
    }

    public TemplateLoader Loader { get; }
    public Scene Scene { get; }
    public SilentAudio Audio { get; }
    public FakeBridge Bridge { get; } = new();
    public GameObject Root { get; }
    public GamePlayControl GamePlay { get; }
    public AdsManagerInfo Ads { get; }
    public EggRewardManager Egg { get; }
    public BoxRewardManager Box { get; }
    public Canvas Canvas { get; }

    public static int Gems => GameData.Instance.Gems;

    /// <summary>The screen on top of the screen manager's stack, if any.</summary>
    public EScreenType? TopScreen => UIManager.Instance?.TopScreen?.ScreenType;

    public void Step(int frames) => Scene.Step(frames, Frame);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// Presses and releases the pointer on the middle of an element, as a finger would, one frame each; a view that
    /// has just appeared is given the moment it takes to accept presses first.
    /// </summary>
    public void Tap(GameObject element)
    {
        WaitForGuards();
        Canvas.UpdateLayout();
        Assert.True(element.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at), $"'{element.Transform.Path}' is not on screen");
        Scene.Input.PressPointer(at);
        Step(1);
        Scene.Input.ReleasePointer(at);
        Step(1);
    }

    /// <summary>Steps until no view is dropping presses any more.</summary>
    public void WaitForGuards()
    {
        for (var i = 0; i < 600 && Scene.FindObjectsOfType<PressGuard>().Any(g => g.IsGuarding); i++) Step(1);
    }

    /// <summary>A press and its release on an element at once, without waiting for the view to accept presses.</summary>
    public void QuickTap(GameObject element)
    {
        Canvas.UpdateLayout();
        Assert.True(element.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at));
        Scene.Input.PressPointer(at);
        Step(1);
        Scene.Input.ReleasePointer(at);
        Step(1);
    }

    /// <summary>The egg view's parts, by their paths in the template.</summary>
    public GameObject EggPart(string path) => Egg.Transform.Find(path)!.GameObject;

    public GameObject BoxPart(string path) => Box.Transform.Find(path)!.GameObject;

    private T Part<T>(string path) where T : Component =>
        Root.Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");

    public void Dispose()
    {
        // The run controller's teardown wants a bottle; only the objects that hold instances go.
        foreach (var go in owners) Scene.DestroyImmediate(go);
    }
}
