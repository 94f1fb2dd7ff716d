/*
 * Checks that reading the game scene's template ahead of time changes nothing but when it is read.
 * Make builds a scene with or without a preload, and Tree turns it into text so that two scenes
 * can be compared. The remaining tests cover damaged content and the question of which resources
 * and path a preload may be used for.
 */
namespace Upright.Tests.Game.Flow;

[Collection("GameStatics")]
public sealed class ScenePreloadTests : IDisposable
{
    /// <summary>
    /// The language flag is process-wide, so it is noted before each test and put back by Dispose.
    /// </summary>
    private readonly bool previousCn = LangMgr.Instance().isCn;

    public void Dispose() => LangMgr.Instance().isCn = previousCn;

    private static Scene Make(IResources resources, ScenePreload? preload)
    {
        // The fixed seed gives both scenes the same random choices, so any difference comes from
        // the preload.
        var services = new SceneServices { Settings = new MemorySettingsStore(), Resources = resources, Audio = new SilentAudio(), Random = new GameRandom(3) };
        return GameLauncher.CreateScene(services, new LaunchOptions { Preloaded = preload });
    }

    private static List<string> Tree(Scene scene)
    {
        // Lists path, active flag and component types in scene order; ToList runs the query before
        // the scene is unloaded.
        var tree = scene.AllObjects.Select(o => $"{o.Transform.Path} {o.ActiveSelf} [{string.Join(",", o.Components.Select(c => c.GetType().Name))}]").ToList();
        scene.Unload();
        return tree;
    }

    [Fact]
    public void A_scene_made_from_the_template_read_ahead_is_the_scene_read_in_place()
    {
        var resources = new FolderResources(LayeredResources.GameResources);
        var inPlace = Tree(Make(resources, null));
        // The preload gets its own FolderResources over the same root, so it has to match by
        // content, not by instance.
        var ahead = Tree(Make(resources, GameLauncher.Preload(new FolderResources(LayeredResources.GameResources))));
        // Keeps two empty or nearly empty scenes from passing as equal.
        Assert.True(inPlace.Count > 100, $"only {inPlace.Count} objects");
        Assert.Equal(inPlace, ahead);
    }

    [Fact]
    public void Damaged_content_read_ahead_fails_the_making_of_the_scene_as_it_would_in_place()
    {
        // The JSON breaks off inside the children list, so parsing must fail.
        var files = new Dictionary<string, string> { [GameLauncher.GameScenePath] = "{ \"name\": \"Game\", \"children\": [ " };
        var inPlace = Assert.Throws<TemplateException>(() => Make(new LayeredResources(files), null));
        var resources = new LayeredResources(files);
        var ahead = Assert.Throws<TemplateException>(() => Make(resources, GameLauncher.Preload(resources)));
        Assert.Equal(inPlace.Message, ahead.Message);
        Assert.Contains(GameLauncher.GameScenePath, ahead.Message);
    }

    [Fact]
    public void A_preload_serves_only_scenes_of_the_same_content()
    {
        var root = LayeredResources.GameResources;
        var preload = GameLauncher.Preload(new FolderResources(root));
        preload.Settle();
        Assert.True(preload.Serves(new FolderResources(root), GameLauncher.GameScenePath));
        Assert.True(preload.Serves(preload.Resources, GameLauncher.GameScenePath));
        // Each refusal changes one thing: a different root folder, another kind of resources, or a
        // different path.
        Assert.False(preload.Serves(new FolderResources(Path.Combine(root, "rooms")), GameLauncher.GameScenePath));
        Assert.False(preload.Serves(new LayeredResources([]), GameLauncher.GameScenePath));
        Assert.False(preload.Serves(new FolderResources(root), "rooms/tuning.json"));
    }
}
