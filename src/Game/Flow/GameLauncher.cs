
namespace Upright.Game.Flow;

/// <summary>What the program asks of the game at launch.</summary>
public sealed record LaunchOptions
{
    /// <summary>A room to start instead of the game (one of <see cref="GameLauncher.RoomNames"/>), or null for the game.</summary>
    public string? Room { get; init; }

    /// <summary>"cn" or "en"; null keeps the language remembered in the store (Chinese at first).</summary>
    public string? Lang { get; init; }

    /// <summary>The desktop ads layer and its settings; null runs without one (rewarded videos succeed at once).</summary>
    public NativeLayerSettings? NativeLayer { get; init; }

    /// <summary>Adds the debug panels (F1 options, F2 kick sliders). The tuning room has them whatever this says.</summary>
    public bool Debug { get; init; }

    /// <summary>The scene's template, read ahead (<see cref="GameLauncher.Preload"/>); null reads it when the scene is made.</summary>
    public ScenePreload? Preloaded { get; init; }
}

/// <summary>
/// The game scene's template being read on a worker thread while the host does its own start-up (opens its
/// window, reads the profile). The loader is handed over once, to the thread that makes the scene.
/// </summary>
public sealed class ScenePreload
{
    private readonly Task<(TemplateLoader Loader, ObjectTemplate Template)> reading;
    private readonly Task profileReader;

    internal ScenePreload(IResources resources, string scenePath)
    {
        Resources = resources;
        ScenePath = scenePath;
        reading = Task.Run(() =>
        {
            var loader = GameLauncher.CreateLoader(resources);
            var template = loader.LoadTemplate(scenePath);
            StartTrace.Mark("scene template read ahead");
            return (loader, template);
        });
        // The profile is read before the template is wanted: its reader is made ready beside it.
        profileReader = Task.Run(() =>
        {
            GameData.PrepareJson();
            StartTrace.Mark("profile reader ready");
        });
    }

    public IResources Resources { get; }
    public string ScenePath { get; }

    /// <summary>Whether this was read from the same content as a scene made with these resources would be.</summary>
    public bool Serves(IResources resources, string scenePath) =>
        scenePath == ScenePath && (ReferenceEquals(resources, Resources)
                                   || (resources is FolderResources a && Resources is FolderResources b && a.Root == b.Root));

    /// <summary>Waits for the reading; a content error is thrown here, as reading it in place would have.</summary>
    internal (TemplateLoader Loader, ObjectTemplate Template) Take() => reading.GetAwaiter().GetResult();

    /// <summary>Waits for the reading to end, whatever its outcome (a run that ends before its scene is made).</summary>
    public void Settle()
    {
        try { Task.WaitAll(reading, profileReader); }
        catch (AggregateException) { }
    }
}

/// <summary>Builds the game's one scene: profile, word table, launch hooks, then the scene template.</summary>
public static class GameLauncher
{
    public const string GameScenePath = "scenes/game.json";
    public const string LanguageKey = "lang";
    public const int PhysicsSubsteps = 2;

    /// <summary>The room that is there for tuning, and so always has the debug panels.</summary>
    public const string TuningRoomName = "tuning";

    // The one list of rooms a run can start in: the game's rules around a test room, or a bare showcase.
    private static readonly Dictionary<string, Func<SceneServices, LaunchOptions, Scene>> rooms = new()
    {
        ["demo"] = (services, _) => DemoRoom.Create(services),
        [TuningRoomName] = (services, options) => CreateGameScene(services, options, "rooms/tuning.json"),
    };

    public static IReadOnlyCollection<string> RoomNames => rooms.Keys;

    public static bool IsRoom(string name) => rooms.ContainsKey(name);

    /// <summary>A loader that knows the game's components and layers.</summary>
    public static TemplateLoader CreateLoader(IResources resources)
    {
        GameSetup.Register();
        var registry = new ComponentRegistry(typeof(Component).Assembly, typeof(GameLauncher).Assembly);
        var loader = new TemplateLoader(resources, registry, Layers.NameToLayer);
        UIAssets.Register(loader);
        return loader;
    }

    /// <summary>Starts reading the game scene's template on a worker thread; pass it in <see cref="LaunchOptions.Preloaded"/>.</summary>
    public static ScenePreload Preload(IResources resources)
    {
        // Layers and tags are the game's process-wide names: registered here, before two threads could want them.
        GameSetup.Register();
        return new ScenePreload(resources, GameScenePath);
    }

    /// <summary>The game's scene, or the room the options name.</summary>
    /// <exception cref="ArgumentException">No room has that name, or the language is neither cn nor en.</exception>
    public static Scene CreateScene(SceneServices services, LaunchOptions options)
    {
        GameSetup.Register();
        if (options.Room == null) return CreateGameScene(services, options, GameScenePath);
        if (!rooms.TryGetValue(options.Room, out var create))
            throw new ArgumentException($"unknown room '{options.Room}'; known: {string.Join(", ", rooms.Keys)}");
        return create(services, options);
    }

    private static Scene CreateGameScene(SceneServices services, LaunchOptions options, string scenePath)
    {
        var scene = new Scene(services);
        // Two solver passes a step: with one, a full-speed landing rocks the bottle off its feet.
        scene.Physics.SubstepCount = PhysicsSubsteps;
        var clock = services.Clock;
        GameData.Clock = () => DateTimeOffset.FromUnixTimeMilliseconds(clock.UnixMilliseconds).ToLocalTime();
        GameData.UseStore(services.Settings);
        // A first run writes its fresh profile at once; a damaged one is kept aside here.
        _ = GameData.Instance;
        StartTrace.Mark("profile");
        ApplyLanguage(services.Settings, options.Lang);
        Const.ResetSwitches();

        HideLoadingPage.OnGameLaunch(scene);
        scene.CreateObject("AttributionHook").AddComponent<AttributionHook>();

        // Before the scene's ads manager is made, which takes the layer's bridge.
        if (options.NativeLayer is { } nativeLayer) DesktopNativeLayer.Install(scene, nativeLayer);

        StartTrace.Mark("launch hooks");
        TemplateLoader loader;
        ObjectTemplate template;
        if (options.Preloaded is { } preload && preload.Serves(services.Resources, scenePath)) (loader, template) = preload.Take();
        else
        {
            loader = CreateLoader(services.Resources);
            template = loader.LoadTemplate(scenePath);
        }
        StartTrace.Mark("scene template read");
        scene.Instantiate(template);
        StartTrace.Mark("scene template cloned");
        // A player never gets them: they unlock every bottle and hand out gems.
        if (options.Debug || options.Room == TuningRoomName) DebugPanels.Install(scene, loader);
        return scene;
    }

    private static void ApplyLanguage(ISettingsStore store, string? lang)
    {
        if (lang != null)
        {
            if (lang != "cn" && lang != "en") throw new ArgumentException($"unknown language '{lang}'; use cn or en");
            store.SetString(LanguageKey, lang);
        }
        LangMgr.Instance().isCn = store.GetString(LanguageKey, "cn") != "en";
    }
}
