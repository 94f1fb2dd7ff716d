/*
 * Checks how the world builder turns a level number into a chain of rooms, and what restart,
 * revive and limit mode do to that chain. Most tests edit the fixture's JSON files, build the
 * world and compare room names or positions. Content is read and checked when the builder is
 * created, so edits to files must come before Fixture.Build, while the level number is read later,
 * by SetupScene or RestartLevel. A rebuild leaves the old rooms in the scene until the frame ends,
 * so tests that count objects after one step the scene first.
 */
using System.Numerics;

namespace Upright.Tests.Game.World;

[Collection("GameStatics")]
public sealed class WorldBuilderTests : WorldTestBase
{
    /// <summary>
    /// The level list has to be in place before Fixture.Build, which parses it, and the level
    /// number before SetupScene, which picks the chain by it. The default list has 40 entries,
    /// numbers 0 to 39.
    /// </summary>
    private WorldControl Build(int level, string? levels = null)
    {
        Fixture.RandomLevels = levels ?? WorldFixture.Levels(40);
        var world = Fixture.Build();
        SetLevel(level);
        world.SetupScene();
        return world;
    }

    [Theory]
    // 20 regular templates: 19 is the last regular level, 20 the first random one (entry 20 of the list).
    [InlineData(0, WorldControl.SceneType.Regular, "Empty,Level00,Empty")]
    [InlineData(19, WorldControl.SceneType.Regular, "Empty,Level19,Empty")]
    [InlineData(20, WorldControl.SceneType.Random, "Empty,Pool03,Pool07,Pool12,FinishRoom,Empty")]
    [InlineData(21, WorldControl.SceneType.Random, "Empty,Pool01,Pool02,Pool03,FinishRoom,Empty")]
    public void The_level_number_chooses_the_chain(int level, WorldControl.SceneType type, string rooms)
    {
        // Only entry 20 is replaced. Entry 21 keeps the fixture's own line, which gives pool rooms
        // 1, 2 and 3.
        var world = Build(level, WorldFixture.Levels(40, new() { [20] = "{\"roomsIndexes\":[3,7,12]}" }));

        Assert.Equal(type, world.CurrentSceneType);
        Assert.Equal(rooms, string.Join(",", Fixture.RoomNames()));
    }

    [Fact]
    public void A_level_room_without_a_finish_position_is_followed_by_the_finish_room()
    {
        // No finish position is given, so the builder has to append the finish room, which becomes
        // Rooms[2] and the parent of the finish.
        Fixture.Files["levels/level_04.json"] = WorldFixture.Room("Level04", end: 20, spawn: 2);
        var world = Build(4);

        Assert.Equal("Empty,Level04,FinishRoom,Empty", string.Join(",", Fixture.RoomNames()));
        var finish = Assert.Single(Fixture.Scene.FindObjectsOfType<FinishTrigger>());
        Assert.Same(world.Rooms[2].Transform, finish.Transform.Parent);
        Assert.Equal(world.Rooms[2].finishPos!.Position, finish.Transform.Position);
    }

    [Fact]
    public void The_finish_goes_into_the_last_room_when_it_has_a_finish_position()
    {
        // With a finish position in Pool12, the last listed room, the chain needs no finish room
        // and the finish hangs under Rooms[3].
        Fixture.Files["rooms/pool_12.json"] = WorldFixture.Room("Pool12", end: 10, spawn: 2, finish: 8);
        var world = Build(20, WorldFixture.Levels(40, new() { [20] = "{\"roomsIndexes\":[3,7,12]}" }));

        Assert.Equal("Empty,Pool03,Pool07,Pool12,Empty", string.Join(",", Fixture.RoomNames()));
        var finish = Assert.Single(Fixture.Scene.FindObjectsOfType<FinishTrigger>());
        Assert.Same(world.Rooms[3].Transform, finish.Transform.Parent);
        // The finish is at local x 8 in a room that starts after three rooms of length 10 (Empty,
        // Pool03, Pool07), so its world x is 38.
        Assert.Equal(new Vector3(8 + 10 + 10 + 10, 0.5f, 0), finish.Transform.Position);
    }

    [Fact]
    public void Rooms_are_laid_end_to_start()
    {
        // The empty room ends at local x 10; the level room's start point is at local x -1.
        Fixture.Files["levels/level_00.json"] = WorldFixture.Room("Level00", start: -1, end: 20, spawn: 2, finish: 18);
        var world = Build(0);

        Assert.Equal(Vector3.Zero, world.Rooms[0].Transform.Position);
        // A room is shifted so that its start point meets the previous end: 10 - (-1) = 11.
        Assert.Equal(new Vector3(11, 0, 0), world.Rooms[1].Transform.Position);
        // The level room stands at 11 and ends at local x 20, so the closing room starts at 31.
        Assert.Equal(new Vector3(31, 0, 0), world.Rooms[2].Transform.Position);
        // The checkpoint is the start room's spawn point in world space: 11 + 2 = 13.
        Assert.Equal(new Vector3(13, 1, 0), world.LastCheckpoint);
        // After the last room this holds the end of the whole chain: 31 + 10 = 41.
        Assert.Equal(new Vector3(41, 0, 0), world.lastSpawnedPosition);
    }

    [Fact]
    public void The_start_room_hides_its_spawn_point_and_later_rooms_show_theirs()
    {
        // The leading empty room keeps what it was authored with, here a hidden spawn point.
        Fixture.Files[WorldFixture.EmptyRoom] = WorldFixture.Room("Empty", end: 10, spawn: 1).Replace(
            "{ \"name\": \"SpawnPoint\",", "{ \"name\": \"SpawnPoint\", \"active\": false,");
        // Pool02 is made without a creator, and as Rooms[2] it must then come out with no
        // checkpoint marker.
        Fixture.Files["rooms/pool_02.json"] = WorldFixture.Room("Pool02", end: 10, spawn: 2, creator: false);
        var world = Build(21);

        bool?[] shown = world.Rooms.Select(r => r.spawnPoint == null ? (bool?)null : r.spawnPoint.GameObject.ActiveSelf).ToArray();
        // The first and last rooms are both Empty, with the spawn point authored as hidden. The
        // first stays hidden because the builder leaves it alone, while the last is switched on
        // like the other rooms after the start.
        Assert.Equal([false, false, true, true, true, true], shown);
        // The markers sit under the spawn points, so they show and hide with them.
        Assert.False(world.Rooms[1].checkpoint!.GameObject.ActiveInHierarchy);
        Assert.Null(world.Rooms[2].checkpoint);
        Assert.True(world.Rooms[3].checkpoint!.GameObject.ActiveInHierarchy);
        Assert.Equal(world.Rooms[3].SpawnPointPos.X, world.Rooms[3].checkpoint!.Position.X);
    }

    [Fact]
    public void The_title_stands_beside_the_start_and_is_moved_not_cloned_by_the_next_build()
    {
        Fixture.Files["levels/level_01.json"] = WorldFixture.Room("Level01", end: 20, spawn: 6, finish: 18);
        var world = Build(0);
        var title = world.Title!;
        // The empty room ends at 10, the spawn point is 2 further on and the title stands 1 past
        // it, so x is 13.
        Assert.Equal(new Vector3(10 + 2 + 1, 3.5f, -0.5f), title.Position);

        GameTitle.Instance!.Hide();
        Fixture.Scene.Step(60);
        // Sixty frames let the take-away tween finish, which shrinks x and y to 0 and leaves z at
        // 1.
        Assert.Equal(new Vector3(0, 0, 1), title.Find("Sprite")!.LocalScale);

        SetLevel(1);
        world.SetupScene();
        Fixture.Scene.Step(1);

        Assert.Same(title, world.Title);
        // The step before this has let anything destroyed by the rebuild go, so a cloned title
        // would be counted here as a second one.
        Assert.Single(Fixture.Scene.FindObjectsOfType<GameTitle>());
        // Level 1 spawns at local x 6, so the same title object has moved to 10 + 6 + 1 = 17.
        Assert.Equal(new Vector3(10 + 6 + 1, 3.5f, -0.5f), title.Position);
        // Show rewinds the take-away tween, which must not pull the title back to the old start.
        Assert.Equal(Vector3.One, title.Find("Sprite")!.LocalScale);
    }

    [Fact]
    public void A_rebuild_destroys_the_old_rooms_at_the_end_of_the_frame()
    {
        var world = Build(0);
        // The old objects are collected now because the rebuild replaces what world.Rooms holds.
        var old = world.Rooms.Select(r => r.GameObject).ToArray();
        var finish = Fixture.Scene.FindObjectOfType<FinishTrigger>()!.GameObject;

        world.SetupScene();

        Assert.Equal(3, world.Rooms.Count);
        Assert.DoesNotContain(world.Rooms, r => old.Contains(r.GameObject));
        // Destruction is deferred, so until the step below the old rooms exist beside the new
        // ones.
        Assert.All(old, o => Assert.False(o.IsDestroyed));
        Fixture.Scene.Step(1);
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        Assert.True(finish.IsDestroyed);
        // The title is carried over between builds, unlike the rooms and the finish.
        Assert.False(world.Title!.GameObject.IsDestroyed);
        Assert.Equal(3, Fixture.Scene.FindObjectsOfType<RoomDef>().Length);
    }

    [Fact]
    public void Restart_reads_the_level_number_again_but_keeps_the_way_it_was_chosen()
    {
        var world = Build(3);

        // There are 20 regular templates, so number 25 is clamped to 19 as long as the build stays
        // regular.
        SetLevel(25);
        world.RestartLevel();
        // Still a regular build: the number is clamped to the last regular template.
        Assert.Equal(WorldControl.SceneType.Regular, world.CurrentSceneType);
        Assert.Equal("Empty,Level19,Empty", string.Join(",", Fixture.RoomNames()));

        // SetupScene chooses the kind of level afresh, and 25 is past the regular templates, so
        // the build turns random.
        world.SetupScene();
        Assert.Equal(WorldControl.SceneType.Random, world.CurrentSceneType);
        SetLevel(22);
        world.RestartLevel();
        Assert.Equal(WorldControl.SceneType.Random, world.CurrentSceneType);
        // Six rooms are the leading Empty, three pool rooms, the finish room and the closing
        // Empty.
        Assert.Equal(6, world.Rooms.Count);
    }

    [Fact]
    public void Limit_mode_draws_a_hundred_pool_rooms_from_1_to_29()
    {
        var world = Build(0);
        // Five sets are joined to make 500 draws, so that both ends of the range turn up. With
        // even draws, a single set of 100 would miss a given one of the 29 values about 3 times in
        // 100.
        var draws = Enumerable.Range(0, 5).SelectMany(_ => world.CreatLimitNums()).ToArray();

        Assert.Equal(500, draws.Length);
        Assert.Equal(1, draws.Min());
        Assert.Equal(29, draws.Max());
        Assert.Equal(100, world.CreatLimitNums().Length);

        world.CreatLimitMap();
        // The three extra rooms are the leading Empty, the finish room and the closing Empty.
        Assert.Equal(100 + 3, world.Rooms.Count);
        Assert.Equal(["Empty", "FinishRoom", "Empty"], new[] { Fixture.RoomNames()[0], Fixture.RoomNames()[^2], Fixture.RoomNames()[^1] });
        Assert.All(world.Rooms.Skip(1).Take(100), r => Assert.StartsWith("Pool", r.Name));
        // The lowest index drawn is 1, so pool room 0 must not appear.
        Assert.DoesNotContain("Pool00", Fixture.RoomNames());
        // The way the level was chosen is not limit mode's business.
        Assert.Equal(WorldControl.SceneType.Regular, world.CurrentSceneType);
    }

    [Fact]
    public void Restart_and_revive_in_limit_mode_draw_a_new_chain()
    {
        var world = Build(0);
        // Restart and revive look at the manager's limit flag, so a manager has to exist in the
        // scene. The using removes both controllers when the test ends.
        using var run = RunControllers.Create(Fixture.Scene, world);
        run.Manager.isLimit = true;

        world.CreatLimitMap();
        var first = Fixture.RoomNames();
        world.RestartLevel();
        var second = Fixture.RoomNames();
        world.ReviveLevel();
        var third = Fixture.RoomNames();

        Assert.Equal(103, second.Length);
        // The names are compared in order, so the chains may share rooms; what must differ is the
        // sequence of 100 draws.
        Assert.NotEqual(first, second);
        Assert.NotEqual(second, third);
    }

    /// <summary>
    /// Each row gives a description, the x where the bottle crashed, whether Pool 2 allows a
    /// revive, Pool 2's save points in world x (null for no list) and the x expected back.
    /// </summary>
    public static TheoryData<string, float, bool, double[]?, float> ReviveCases => new()
    {
        // Spawn points at x 0 (empty room), 5 (start room), 30 and 60; the bottle crashed at x.
        { "the last save point behind the bottle", 57, true, [35, 50, 58], 50 },
        { "the room's spawn point when it has no save points", 57, true, null, 30 },
        { "the room's spawn point when its save points list is empty", 57, true, [], 30 },
        { "the start when no room behind the bottle allows a revive", 57, false, [35, 50, 58], 5 },
        { "the room's spawn point when every save point is ahead", 32, true, [35, 50, 58], 30 },
        { "the first save point just behind", 36, true, [35, 50, 58], 35 },
        { "not a room whose spawn point is exactly at the bottle", 30, true, [35, 50, 58], 5 },
        { "not a save point exactly at the bottle", 50, true, [35, 50, 58], 35 },
        { "the start when the bottle is before every spawn point", 3, true, null, 5 },
        { "the farthest room behind the bottle", 65, true, [35, 50, 58], 60 },
    };

    [Theory]
    [MemberData(nameof(ReviveCases))]
    public void Revive_goes_back_to(string what, float bottleX, bool roomAllowsRevive, double[]? saves, float expectedX)
    {
        // The description only labels the case in the test results; the discard keeps the
        // parameter from counting as unused.
        _ = what;
        // Empty room: spawn at 0, ends at 4, no revive there. Pool 1 (start): spawn at 5, ends at 24.
        // Pool 2: spawn at 30, save points at world x 35, 50 and 58 (local 11, 26, 34). Pool 3: spawn at 60.
        Fixture.Files[WorldFixture.EmptyRoom] = WorldFixture.Room("Empty", end: 4, spawn: 0, canSpawn: false);
        Fixture.Files["rooms/pool_01.json"] = WorldFixture.Room("Pool01", end: 20, spawn: 1);
        // Pool 2 starts at world x 24 (4 + 20), and the file wants local positions, so 24 is taken
        // off each save point: 50 becomes 26.
        Fixture.Files["rooms/pool_02.json"] = WorldFixture.Room("Pool02", end: 36, spawn: 6, canSpawn: roomAllowsRevive,
            saves: saves?.Select(x => x - 24).ToArray());
        Fixture.Files["rooms/pool_03.json"] = WorldFixture.Room("Pool03", end: 10, spawn: 0);
        var world = Build(21);
        // Guards the layout the cases depend on: 4 + 1 = 5, 24 + 6 = 30 and 24 + 36 + 0 = 60.
        Assert.Equal([0f, 5f, 30f, 60f], Fixture.SpawnXs().Take(4));

        // No step follows, so the old rooms are still in the scene when the revive point is worked
        // out from the new chain.
        world.RestartLevel();
        // The farthest room that allows a revive and whose spawn point is strictly behind the
        // bottle is used, then its last save point strictly behind, or else its spawn point. At 57
        // that is the room at 30 and its save point at 50. If no room qualifies the start is
        // returned, even when it lies ahead, as with a bottle at 3.
        var revive = world.RevivePoint(bottleX);

        Assert.Equal(expectedX, revive.X, 3);
        Assert.Equal(1f, revive.Y);
    }

    [Fact]
    public void Revive_rebuilds_and_keeps_the_start_without_a_bottle()
    {
        var world = Build(21);
        var before = Fixture.Scene.FindObjectsOfType<RoomDef>().Length;

        world.ReviveLevel();

        // With no bottle in the scene there is no crash position to search from, so the checkpoint
        // stays at the start room.
        Assert.Equal(world.Rooms[1].SpawnPointPos, world.LastCheckpoint);
        Fixture.Scene.Step(1);
        // An equal count after the step shows that the old chain went and one of the same size
        // took its place.
        Assert.Equal(before, Fixture.Scene.FindObjectsOfType<RoomDef>().Length);
    }

    [Fact]
    public void Without_a_random_level_list_there_are_no_random_levels()
    {
        Fixture.RandomLevels = null;
        var world = Fixture.Build();

        // A missing list gives an empty collection, not null and not an exception.
        Assert.Empty(world.randomLevels);
        Assert.Equal(0, world.RandomLevelsCount);
    }

    [Fact]
    public void A_level_number_beyond_the_list_builds_the_last_regular_level()
    {
        // The capture has to start before Build, since the error is logged while the level is set
        // up.
        using var log = Log.Capture();
        var world = Build(45);

        Assert.Equal(WorldControl.SceneType.Random, world.CurrentSceneType);
        // Number 45 is past the 40 entries. The kind of level stays Random, but the chain falls
        // back to the last regular template, number 19.
        Assert.Equal("Empty,Level19,Empty", string.Join(",", Fixture.RoomNames()));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Level 45"));
    }

    [Fact]
    public void A_random_level_without_rooms_still_has_a_start_and_a_finish()
    {
        // The content check refuses such a line in the shipped list; the builder copes all the same.
        var world = Build(0);
        // The entry is swapped after the builder exists, so the content check, which runs at
        // creation, does not see it.
        world.randomLevels[25] = new RandomLevel();
        SetLevel(25);
        world.SetupScene();
        // Level 0 was built first, and its finish has to go before the single finish is counted.
        Fixture.Scene.Step(1);

        Assert.Equal("Empty,FinishRoom,Empty", string.Join(",", Fixture.RoomNames()));
        // The finish room is Rooms[1] here, so it serves as the start room as well and its spawn
        // point becomes the checkpoint.
        Assert.Equal(world.Rooms[1].SpawnPointPos, world.LastCheckpoint);
        Assert.Single(Fixture.Scene.FindObjectsOfType<FinishTrigger>());
    }

    public static TheoryData<string, Action<WorldFixture>, string> BadContent => new()
    {
        { "a room without a start point", f => f.Files["rooms/pool_05.json"] = WorldFixture.Room("Pool05", end: 10, spawn: 2).Replace("\"startPoint\": { \"ref\": \"StartPoint\" }, ", ""),
            "rooms/pool_05.json: RoomDef on 'Pool05': startPoint is not set" },
        { "a room without an end point", f => f.Files["levels/level_07.json"] = WorldFixture.Room("Level07", end: 10, spawn: 2).Replace(", \"endPoint\": { \"ref\": \"EndPoint\" }", ""),
            "levels/level_07.json: RoomDef on 'Level07': endPoint is not set" },
        { "an end point behind the start point", f => f.Files["rooms/pool_06.json"] = WorldFixture.Room("Pool06", start: 4, end: 2, spawn: 2),
            "rooms/pool_06.json: RoomDef on 'Pool06': endPoint must lie further along +x than startPoint" },
        { "a rotated room", f => f.Files["rooms/pool_07.json"] = WorldFixture.Room("Pool07", end: 10, spawn: 2, rotateY: 90),
            "rooms/pool_07.json: RoomDef on 'Pool07': the room's root must stay unrotated and unscaled" },
        { "a regular level without a spawn point", f => f.Files["levels/level_03.json"] = WorldFixture.Room("Level03", end: 20, spawn: null, finish: 18),
            "levels/level_03.json: RoomDef on 'Level03' has no spawnPoint, but the room can start a level (roomsTemplates[3])" },
        { "a pool room limit mode can start with but without a spawn point", f => f.Files["rooms/pool_29.json"] = WorldFixture.Room("Pool29", end: 10, spawn: null),
            "rooms/pool_29.json: RoomDef on 'Pool29' has no spawnPoint, but the room can start a level (randomRooms.rooms[29])" },
        { "a finish room without a finish position", f => f.Files[WorldFixture.FinishRoom] = WorldFixture.Room("FinishRoom", end: 6, spawn: 1),
            "rooms/finish_room.json: RoomDef on 'FinishRoom' has no finishPos (finishRoomTemplate)" },
        { "a room index outside the pool", f => f.RandomLevels = WorldFixture.Levels(25, new() { [21] = "{\"roomsIndexes\":[4,30]}" }),
            "RandomLevels.json: line 22 (level 21): room index 30 is outside the pool of 30 rooms" },
        { "a played random level without rooms", f => f.RandomLevels = WorldFixture.Levels(25, new() { [22] = "{\"roomsIndexes\":[]}" }),
            "RandomLevels.json: line 23 (level 22): the level has no rooms" },
        { "a pool too small for limit mode", f => f.Pool.RemoveAt(29),
            "world/pool.json: the pool has 29 rooms; limit mode draws entries up to 29, so it needs at least 30" },
        { "a room template without a RoomDef", f => f.Files["rooms/pool_08.json"] = "{ \"name\": \"Pool08\" }",
            "rooms/pool_08.json: object 'Pool08' has no RoomDef on the room's root (randomRooms.rooms[8])" },
        { "a finish without a FinishTrigger", f => f.Files["world/finish.json"] = "{ \"name\": \"Finish\" }",
            "world/finish.json: no FinishTrigger in the template (finishTemplate)" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_is_refused_when_the_builder_is_created(string what, Action<WorldFixture> spoil, string problem)
    {
        _ = what;
        // A valid list goes in first because some cases then replace it with a bad one.
        Fixture.RandomLevels = WorldFixture.Levels(25);
        spoil(Fixture);

        var e = Assert.Throws<WorldContentException>(() => Fixture.Build());

        // The problem must appear both in the exception's list and in its message; other problems
        // may be reported beside it.
        Assert.Contains(problem, e.Problems);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_line_of_the_list_that_is_not_a_level_is_refused_with_its_line()
    {
        Fixture.RandomLevels = WorldFixture.Levels(5, new() { [2] = "{\"roomsIndexes\":[1,2" });

        // An unreadable line raises its own exception type, separate from the one that gathers
        // content problems.
        var e = Assert.Throws<RandomLevelsException>(() => Fixture.Build());

        Assert.StartsWith("RandomLevels.json: line 3: not JSON", e.Message);
    }
}
