
/*
 * Loads the world template and its colour table from the Resources folder in the test output and
 * builds levels from them, so a bad edit to the content fails here. xUnit creates a new instance
 * for each test, so the constructor makes a fresh scene and builder every time. A test sets
 * GameData's current level, calls SetupScene and inspects the rooms that were laid. Dispose
 * empties the scene before the base class does its own clean-up.
 */
namespace Upright.Tests.Game.World;

/// <summary>The world content that ships: it passes the builder's check and every level builds.</summary>
[Collection("GameStatics")]
public sealed class ShippedWorldTests : ProfileTestBase, IDisposable
{
    private readonly Scene scene;
    private readonly WorldControl world;

    public ShippedWorldTests()
    {
        var resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
        // Hook exceptions are rethrown so that a content problem found while the builder is
        // created reaches this constructor and fails the test.
        scene = new Scene(new SceneServices { Resources = resources, Random = new GameRandom(3) }) { RethrowHookExceptions = true };
        GameSetup.Register();
        var loader = new TemplateLoader(resources, WorldFixture.Registry);
        // Creating the builder runs the content check; a problem throws here with its file and object.
        world = scene.Instantiate(loader.LoadTemplate("world/world.json")).GetComponent<WorldControl>()!;
        Colors = loader.LoadAsset<LevelColorData>("world/level_colors.json");
    }

    private LevelColorData Colors { get; }

    void IDisposable.Dispose()
    {
        // The roots are copied first because destroying one can change the collection being
        // walked.
        foreach (var root in scene.RootObjects.ToArray()) scene.DestroyImmediate(root);
        // This reaches the base class's Dispose: an explicit interface method cannot be called by
        // its simple name, so there is no recursion.
        Dispose();
    }

    [Fact]
    public void The_content_check_finds_nothing()
    {
        Assert.Empty(WorldContent.Check(world));
        // The pool needs 30 rooms because limit mode draws indexes up to 29.
        Assert.True(world.roomsTemplates.Count >= 20);
        Assert.True(world.randomRooms!.rooms.Count >= 30);
    }

    [Fact]
    public void The_list_has_a_level_for_every_number_up_to_299()
    {
        Assert.Equal(300, world.RandomLevelsCount);
        // Numbers below the template count are regular levels, so only later entries must name
        // rooms; with 20 templates that is 20 to 299.
        for (var n = world.roomsTemplates.Count; n < 300; n++)
            Assert.NotEmpty(world.randomLevels[n].roomsIndexes);
    }

    [Fact]
    public void Every_level_builds_a_chain_with_a_start_and_one_finish()
    {
        for (var n = 0; n < 300; n++)
        {
            GameData.Instance.CurrentLevel = n;
            world.SetupScene();
            // The previous level's rooms live until the end of the frame, and without this step
            // the counts below would include them.
            scene.Step(1);
            Assert.True(world.Rooms.Count >= 3, $"level {n}");
            Assert.Equal(world.Rooms[1].SpawnPointPos, world.LastCheckpoint);
            Assert.Single(scene.FindObjectsOfType<FinishTrigger>());
            Assert.Equal(world.Rooms.Count, scene.FindObjectsOfType<RoomDef>().Length);
        }
    }

    [Fact]
    public void Floors_are_ground_and_rooms_are_tinted_by_a_table_of_at_least_five_palettes()
    {
        GameData.Instance.CurrentLevel = 0;
        world.SetupScene();
        Assert.True(Colors.configColors.Length >= 5);
        Assert.Equal(Colors.configColors.Length, Colors.configColors.Select(c => (c.wallColor, c.floorColor)).Distinct().Count());
        foreach (var room in world.Rooms)
        {
            var block = room.GetComponent<RoomBlock>()!;
            Assert.Equal("Ground", Layers.LayerToName(block.floorRender!.GameObject.Layer));
            Assert.NotNull(block.floorRender.GetComponent<BoxCollider>());
            Assert.NotNull(block.wallRender);
        }
    }

    [Fact]
    public void The_title_picture_is_shipped()
    {
        var bytes = scene.Resources.LoadBytes(GameTitle.SpriteFile(GameTitle.TitleSpriteName));
        Assert.NotNull(bytes);
        // These are the first four bytes of the PNG signature; they show the file type, not that
        // the picture decodes.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes!.Take(4));
    }
}
