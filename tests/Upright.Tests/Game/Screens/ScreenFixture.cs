using System.Numerics;
using System.Text;

namespace Upright.Tests.Game.Screens;

/// <summary>What the probe screens did, in order: "MainMenuScreen show", "HUD awake", ...</summary>
internal sealed class ScreenJournal
{
    public List<string> Entries { get; } = [];
    public void Clear() => Entries.Clear();
}

/// <summary>A screen that notes its hooks in the scene's journal.</summary>
internal sealed class ProbeScreen : WindowUI
{
    [Inject(Optional = true)] private ScreenJournal? journal = null;

    /// <summary>Whether the root view was already off when the creation hook ran.</summary>
    public bool? RootViewOnAtAwake { get; private set; }

    protected override void OnAwake()
    {
        RootViewOnAtAwake = rootView?.ActiveSelf;
        Note("awake");
    }

    protected override void OnStart() => Note("start");

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        Note("show");
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        Note("hide");
    }

    private void Note(string what) => journal?.Entries.Add($"{ScreenType} {what}");
}

/// <summary>The HUD's stand-in, noting its hooks like the probe screens do.</summary>
internal sealed class ProbeHud : GamePlayUI
{
    [Inject(Optional = true)] private ScreenJournal? journal = null;

    protected override void OnAwake() => journal?.Entries.Add("HUD awake");

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        journal?.Entries.Add("HUD show");
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        journal?.Entries.Add("HUD hide");
    }
}

/// <summary>Template files held in memory, in front of the game's real resources folder.</summary>
internal sealed class LayeredResources(Dictionary<string, string> files) : IResources
{
    public static readonly string GameResources = Path.Combine(TextTests.RepoRoot(), "src", "Game", "Resources");
    private readonly FolderResources game = new(GameResources);

    public bool Exists(string path) => files.ContainsKey(path) || game.Exists(path);
    public string? LoadText(string path) => files.TryGetValue(path, out var t) ? t : game.LoadText(path);
    public byte[]? LoadBytes(string path) => files.TryGetValue(path, out var t) ? Encoding.UTF8.GetBytes(t) : game.LoadBytes(path);
    public string? FullPath(string path) => files.ContainsKey(path) ? null : game.FullPath(path);
}

/// <summary>Small templates for the screens under test, laid out on the 1080×1920 reference canvas.</summary>
internal static class ScreenTemplates
{
    /// <summary>A full-screen screen whose root view is its child "View".</summary>
    /// <param name="fields">The screen component's fields after its type; by default its type and root view.</param>
    /// <param name="rootExtra">More components for the root, each starting with a comma.</param>
    public static string Screen(EScreenType type, string component = "ProbeScreen", string? fields = null, string rootExtra = "", string? name = null)
    {
        fields ??= $$""", "screenType": "{{type}}", "rootView": { "ref": "View" }""";
        return $$"""
    {
      "name": "{{name ?? type.ToString()}}",
      "components": [
        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
        { "type": "{{component}}"{{fields}} }
        {{rootExtra}}
      ],
      "children": [
        { "name": "View", "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "type": "Image", "color": "#203040" } ],
          "children": [
            { "name": "Title", "components": [
                { "type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "anchoredPosition": [0, -200], "sizeDelta": [800, 120] },
                { "type": "Text", "text": "{{type}}", "fontSize": 80, "alignment": "MiddleCenter" } ] } ] }
      ]
    }
    """;
    }

    public static string Hud => Screen(EScreenType.GamePlayHUD, "ProbeHud");

    /// <summary>A screen table with a row for each given type, named screens/test/TYPE.json.</summary>
    public static string Table(IEnumerable<EScreenType> types, bool hud)
    {
        var rows = string.Join(",\n", types.Select(t => $$"""    { "screenType": "{{t}}", "screenTemplate": "screens/test/{{t}}.json" }"""));
        return $$"""
        { "type": "ScreensSettings",
          "hudTemplate": {{(hud ? "\"screens/test/hud.json\"" : "null")}},
          "screensTemplates": [
        {{rows}}
          ] }
        """;
    }

    /// <summary>
    /// The screen manager beside a game manager and a run controller, as the game scene holds them. Both controllers
    /// are disabled, so their first frames (which build a level) never run; their state streams work.
    /// </summary>
    public const string Scene = """
    {
      "name": "Game",
      "children": [
        { "name": "GamePlay", "components": [ { "type": "GamePlayControl", "enabled": false } ] },
        { "name": "GameManager", "components": [ { "type": "GameManager", "enabled": false, "gamePlay": { "ref": "GamePlay" } } ] },
        { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" } ],
          "children": [
            { "name": "HudRoot", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
            { "name": "ScreensRoot", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
            { "name": "WaitingRoot", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] } ] },
        { "name": "UIManager", "components": [ { "type": "UIManager",
            "screensRoot": { "ref": "Canvas/ScreensRoot" }, "hudRoot": { "ref": "Canvas/HudRoot" }, "waitingRoot": { "ref": "Canvas/WaitingRoot" },
            "screensSettings": "screens/test/table.json", "gamePlay": { "ref": "GamePlay" }, "gameManager": { "ref": "GameManager" } } ] }
      ]
    }
    """;
}

/// <summary>
/// A headless scene with the screen manager, a screen table of probe screens and the game's controllers; stepped
/// by hand. Dispose removes the manager, so the next test's manager becomes the instance.
/// </summary>
internal sealed class ScreenScene : IDisposable
{
    public static readonly EScreenType[] StackTypes =
    [
        EScreenType.MainMenuScreen, EScreenType.GameOverScreen, EScreenType.GdprScreen,
        EScreenType.SecondChanceScreen, EScreenType.ShopScreen, EScreenType.WaitingScreen,
    ];

    public ScreenScene(IEnumerable<EScreenType>? listed = null, bool hud = true, Vector2? window = null,
        Dictionary<string, string>? files = null)
    {
        var types = (listed ?? StackTypes).ToArray();
        Files = new Dictionary<string, string>
        {
            ["screens/test/table.json"] = ScreenTemplates.Table(types, hud),
            ["screens/test/hud.json"] = ScreenTemplates.Hud,
            ["screens/test/scene.json"] = ScreenTemplates.Scene,
        };
        foreach (var t in StackTypes) Files[$"screens/test/{t}.json"] = ScreenTemplates.Screen(t);
        foreach (var (path, text) in files ?? []) Files[path] = text;

        Loader = CreateLoader(new LayeredResources(Files));
        Scene = new Scene { RethrowHookExceptions = true };
        Scene.Input.ScreenSize = window ?? new Vector2(1080, 1920);
        Scene.Container.Bind(Journal);
        Scene.Container.Bind(Progress);
        Root = Scene.Instantiate(Loader.LoadTemplate("screens/test/scene.json"));
        Manager = Root.Transform.Find("UIManager")!.GameObject.GetComponent<UIManager>()!;
        GameManager = Root.Transform.Find("GameManager")!.GameObject.GetComponent<GameManager>()!;
        GamePlay = Root.Transform.Find("GamePlay")!.GameObject.GetComponent<GamePlayControl>()!;
    }

    public Dictionary<string, string> Files { get; }
    public TemplateLoader Loader { get; }
    public Scene Scene { get; }
    public GameObject Root { get; }
    public UIManager Manager { get; }
    public GameManager GameManager { get; }
    public GamePlayControl GamePlay { get; }
    public ScreenJournal Journal { get; } = new();
    public LevelProgressControl Progress { get; } = new();

    /// <summary>The game's loader (its components, the canvas's sprites and fonts by path) that also knows the probes.</summary>
    public static TemplateLoader CreateLoader(IResources resources)
    {
        var loader = GameLauncher.CreateLoader(resources);
        loader.Registry.AddType(typeof(ProbeScreen));
        loader.Registry.AddType(typeof(ProbeHud));
        return loader;
    }

    public void Step(int frames = 1, float frameTime = 1f / 60f) => Scene.Step(frames, frameTime);

    /// <summary>Frames of 1/60 s until this much game time has passed.</summary>
    public void StepSeconds(float seconds) => Scene.Step((int)MathF.Round(seconds * 60f));

    /// <summary>The stack, bottom first, by type.</summary>
    public EScreenType[] Stack => Manager.ScreenStack.Select(s => s.ScreenType).ToArray();

    /// <summary>Types of the cloned stack screens whose content is on, in the table's order.</summary>
    public EScreenType[] Visible =>
        Scene.FindObjectsOfType<WindowUI>(includeInactive: true)
            .Where(s => s is not GamePlayUI && s.ScreenType != EScreenType.WaitingScreen && s.rootView!.ActiveSelf)
            .Select(s => s.ScreenType).ToArray();

    public bool HudVisible => Manager.GamePlayHUD?.rootView!.ActiveSelf ?? false;

    public bool WaitingVisible => Manager.WaitingOverlay?.rootView!.ActiveSelf ?? false;

    public void Dispose()
    {
        // The run controller's teardown expects a bottle; only the objects that hold instances go.
        Scene.DestroyImmediate(Manager.GameObject);
        Scene.DestroyImmediate(GameManager.GameObject);
    }
}
