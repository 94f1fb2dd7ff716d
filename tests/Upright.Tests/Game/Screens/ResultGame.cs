using System.Numerics;
using System.Text;

namespace Upright.Tests.Game.Screens;

/// <summary>Records the links a tap would open, and opens nothing.</summary>
internal sealed class RecordingOpener : ILinkOpener
{
    public List<Uri> Opened { get; } = [];
    public void Open(Uri link) => Opened.Add(link);
}

/// <summary>
/// The game's own scene, headless, with the result screens in its screen table and small box and egg reward views
/// when the scene has none of its own. Stepped by hand at 60 frames a second.
/// </summary>
internal sealed class ResultGame : IDisposable
{
    public const string GameOverPath = "screens/game_over.json";
    public const string SecondChancePath = "screens/second_chance.json";
    public const string GdprPath = "screens/gdpr.json";
    public const string BannerPath = "screens/results/gdpr_banner.json";

    /// <summary>The rows this fixture makes sure the screen table has.</summary>
    public static readonly (EScreenType Type, string Path)[] ResultRows =
    [
        (EScreenType.GameOverScreen, GameOverPath),
        (EScreenType.SecondChanceScreen, SecondChancePath),
        (EScreenType.GdprScreen, GdprPath),
    ];

    private readonly bool previousCn;

    /// <param name="settings">Stored values the game reads at start ("KeyCount", "PlayCount", "lang").</param>
    /// <param name="files">Resources to use instead of the shipped ones, by path.</param>
    /// <param name="texts">Stored texts the game reads at start (the policy links).</param>
    public ResultGame(string lang = "cn", Dictionary<string, int>? settings = null, Dictionary<string, string>? files = null,
        Vector2? window = null, bool rewardViews = true, Dictionary<string, string>? texts = null)
    {
        previousCn = LangMgr.Instance().isCn;
        Store = new MemorySettingsStore();
        // A fresh install would hold two keys; these tests start from none unless they say otherwise.
        Store.SetInt(BoxRewardManager.KeyCountKey, 0);
        foreach (var (key, value) in settings ?? []) Store.SetInt(key, value);
        foreach (var (key, value) in texts ?? []) Store.SetString(key, value);

        Files = new Dictionary<string, string>(files ?? []);
        if (!Files.ContainsKey("screens/screens.json")) Files["screens/screens.json"] = TableWithResultScreens();
        Files["screens/test/box.json"] = BoxView;
        Files["screens/test/egg.json"] = EggView;
        Files["screens/test/hammer.json"] = Hammer;

        // A view left by another test's scene would take this scene's calls.
        BoxRewardManager.instance = null;
        EggRewardManager.instance = null;
        Audio = new SilentAudio();
        var services = new SceneServices { Settings = Store, Resources = new LayeredResources(Files), Audio = Audio, Random = new GameRandom(7) };
        Scene = GameLauncher.CreateScene(services, new LaunchOptions { Lang = lang });
        Scene.RethrowHookExceptions = true;
        Scene.Input.ScreenSize = window ?? new Vector2(540, 960);
        Loader = ScreenScene.CreateLoader(new LayeredResources(Files));

        var canvas = Scene.Find("Canvas")!.Transform;
        // The game scene brings its own reward views; a scene without them gets small ones.
        if (rewardViews && BoxRewardManager.instance == null) Scene.Instantiate(Loader.LoadTemplate("screens/test/box.json"), canvas);
        if (rewardViews && EggRewardManager.instance == null) Scene.Instantiate(Loader.LoadTemplate("screens/test/egg.json"), canvas);
        Scene.Step(1);
    }

    public MemorySettingsStore Store { get; }
    public Dictionary<string, string> Files { get; }
    public SilentAudio Audio { get; }
    public Scene Scene { get; }
    public TemplateLoader Loader { get; }

    public GameManager Game => GameManager.Instance!;
    public GamePlayControl Run => GamePlayControl.Instance!;
    public UIManager Screens => UIManager.Instance!;
    public AdsManagerInfo Ads => AdsManagerInfo.Instance!;
    public LevelProgressControl Progress => Scene.Container.Resolve<LevelProgressControl>();
    public BoxRewardManager Box => BoxRewardManager.instance!;
    public EggRewardManager Egg => EggRewardManager.instance!;

    public WindowUI? Top => Screens.TopScreen;

    /// <summary>The profile as saved in this game's store.</summary>
    public string StoredProfile => Store.TryGetString(GameData.blockName, out var text) ? text : "";
    public EScreenType[] Stack => Screens.ScreenStack.Select(s => s.ScreenType).ToArray();

    public T Screen<T>() where T : WindowUI =>
        Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} has been made");

    public void Step(int frames = 1, float frameTime = 1f / 60f) => Scene.Step(frames, frameTime);

    public void StepSeconds(float seconds) => Scene.Step((int)MathF.Round(seconds * 60f));

    /// <summary>Plays until the bottle crashes: the second chance screen opens.</summary>
    public SecondChanceScreen Lose(float progress = 0.37f)
    {
        Game.StartGame();
        Step();
        Progress.CurrentProgressNormalized = progress;
        Run.OnBottleCrashed();
        return (SecondChanceScreen)Top!;
    }

    /// <summary>Counters that let the next level end go straight to its result: no third key, no even play count.</summary>
    public void NoRewardViewNext()
    {
        Box.ReviseKeyCount(-Box.keyTotalCount);
        if (Game.playCounts % 2 == 1) Game.SetPlayCounts(1);
    }

    /// <summary>Reaches the finish: half a second later the game over screen opens, the level's gems paid.</summary>
    public GameOverUI Win()
    {
        NoRewardViewNext();
        Game.StartGame();
        Step();
        Run.FinishLevel();
        StepSeconds(UIManager.GameOverDelay + 0.05f);
        return (GameOverUI)Top!;
    }

    /// <summary>A press and a release one frame apart on a canvas object, through the canvas like a player's tap.</summary>
    public void Click(GameObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"{target.Transform.Path} is not shown");
        Assert.True(target.GetComponent<RectTransform>()!.TryGetScreenCenter(out var at), $"{target.Transform.Path} is not on screen");
        Scene.Input.PressPointer(at);
        Step();
        Scene.Input.ReleasePointer(at);
        Step();
    }

    public void Click(Component target) => Click(target.GameObject);

    /// <summary>
    /// The consent banner across the top of the canvas, over an interface root ("UIRoot") that holds the HUD and
    /// the screens, as the banner expects. Its first frame is still to come.
    /// </summary>
    public static GdprWarning AddBanner(Scene scene, TemplateLoader loader)
    {
        // The game scene carries the banner itself now; older layouts get one the way the game has it.
        if (scene.FindObjectOfType<GdprWarning>(includeInactive: true) is { } shipped) return shipped;
        var canvas = scene.Find("Canvas")!.Transform;
        var uiRoot = scene.CreateObject("UIRoot", canvas);
        var rect = uiRoot.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        canvas.Find("Hud")!.SetParent(uiRoot.Transform, false);
        canvas.Find("Screens")!.SetParent(uiRoot.Transform, false);
        return scene.Instantiate(loader.LoadTemplate(BannerPath), canvas).GetComponent<GdprWarning>()!;
    }

    public GdprWarning AddBanner() => AddBanner(Scene, Loader);

    /// <summary>An object of a screen by its path below the screen's root.</summary>
    public static GameObject Part(WindowUI screen, string path) =>
        screen.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"{screen.Name} has no {path}");

    /// <summary>The shipped screen table, with a row for each result screen it does not list yet.</summary>
    internal static string TableWithResultScreens()
    {
        var shipped = ScreenScene.CreateLoader(new FolderResources(LayeredResources.GameResources)).LoadAsset<ScreensSettings>("screens/screens.json");
        var rows = shipped.screensTemplates.Select(r => (r.screenType, Path: r.screenTemplate?.SourcePath)).ToList();
        foreach (var (type, path) in ResultRows)
            if (rows.All(r => r.screenType != type)) rows.Add((type, path));
        var text = new StringBuilder("{ \"type\": \"ScreensSettings\", \"hudTemplate\": ");
        text.Append(shipped.hudTemplate is { } hud ? $"\"{hud.SourcePath}\"" : "null");
        text.Append(", \"screensTemplates\": [");
        text.AppendJoin(", ", rows.Select(r => $$"""{ "screenType": "{{r.screenType}}", "screenTemplate": {{(r.Path == null ? "null" : $"\"{r.Path}\"")}} }"""));
        text.Append("] }");
        return text.ToString();
    }

    public void Dispose()
    {
        LangMgr.Instance().isCn = previousCn;
        // The links are read into statics at start; the next game starts from the defaults.
        Constants.ReadLinks(new MemorySettingsStore());
        // The static instances of the next test's scene must not find this one's.
        foreach (var go in Scene.RootObjects.ToArray())
        {
            try { Scene.DestroyImmediate(go); }
            catch (Exception) { /* a teardown that expects more of its scene changes nothing here */ }
        }
    }

    private const string BoxView = """
    { "name": "BoxReward",
      "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
        { "type": "BoxRewardManager", "keyCountText": { "ref": "View/Count" }, "rootView": { "ref": "View" }, "keyInfoOb": { "ref": "View/Keys" },
          "closeButton": { "ref": "View/Close" }, "videoButton": { "ref": "View/Video" }, "normalNums": [], "videoNums": [] } ],
      "children": [ { "name": "View", "components": [ { "type": "RectTransform" } ], "children": [
        { "name": "Count", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
        { "name": "Keys", "components": [ { "type": "RectTransform" } ] },
        { "name": "Close", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ] },
        { "name": "Video", "components": [ { "type": "RectTransform" } ] } ] } ] }
    """;

    private const string EggView = """
    { "name": "EggReward",
      "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
        { "type": "EggRewardManager", "rootView": { "ref": "View" }, "sliderIm": { "ref": "View/Bar" }, "button": { "ref": "View/Egg" },
          "eggImage": { "ref": "View/Egg" }, "chuiZiImage": { "ref": "View/Hammer" }, "rewardItem": { "ref": "View/Prize" } } ],
      "children": [ { "name": "View", "components": [ { "type": "RectTransform" } ], "children": [
        { "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Image", "imageType": "Filled" } ] },
        { "name": "Egg", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ] },
        { "name": "Hammer", "components": [ { "type": "RectTransform" }, { "type": "Animator", "controller": "screens/test/hammer.json" },
                                            { "type": "OpenEgg" } ] },
        { "name": "Prize", "components": [ { "type": "RectTransform" } ] } ] } ] }
    """;

    private const string Hammer = """{ "type": "AnimatorController", "defaultState": "Swing", "states": [ { "name": "Swing" } ] }""";
}
