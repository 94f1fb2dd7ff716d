/*
 * Checks rooms on their own and inside a built world: placement, checkpoint markers, colours by
 * level, and the triggers at the finish and at markers. Tests of a single room go through
 * CloneRoom; trigger tests build the world, call SetupScene and let a tagged body fall from just
 * above the trigger. An untagged box goes first as a control where the tag decides the result.
 * Files and random levels must be put into the Fixture before Build.
 */
using System.Numerics;

namespace Upright.Tests.Game.World;

[Collection("GameStatics")]
public sealed class RoomTests : WorldTestBase
{
    /// <summary>
    /// The clone is instantiated directly from its file, apart from the rooms SetupScene would lay
    /// out, so a test moves and tints it by hand. The JSON must hold a RoomDef, or the result is
    /// null despite the return type.
    /// </summary>
    private RoomDef CloneRoom(string json)
    {
        Fixture.Files["rooms/test.json"] = json;
        Fixture.RandomLevels = WorldFixture.Levels(25);
        Fixture.Build();
        return Fixture.Scene.Instantiate(Fixture.Loader().LoadTemplate("rooms/test.json")).GetComponent<RoomDef>()!;
    }

    [Fact]
    public void A_room_places_its_start_point_on_the_given_position()
    {
        var room = CloneRoom(WorldFixture.Room("Room", start: -2, end: 8, spawn: 3, creator: false));

        room.PlaceOnPosition(new Vector3(10, 0, 0));

        // The start point lies at -2 in the room, so the room itself moves to 12 to bring that
        // point to 10. The end is then 12 + 8 = 20 and the spawn 12 + 3 = 15, while the local
        // points stay as they were.
        Assert.Equal(new Vector3(12, 0, 0), room.Transform.Position);
        Assert.Equal(new Vector3(20, 0, 0), room.EndPointPos);
        Assert.Equal(new Vector3(8, 0, 0), room.EndPointLocalPos);
        Assert.Equal(new Vector3(-2, 0, 0), room.StartPointLocalPos);
        Assert.Equal(new Vector3(15, 1, 0), room.SpawnPointPos);
    }

    [Fact]
    public void The_marker_stands_at_the_spawn_x_on_the_room_floor_line()
    {
        var room = CloneRoom(WorldFixture.Room("Room", end: 8, spawn: null, spawnAt: new Vector3(3, 0.5f, -1)));

        Assert.NotNull(room.checkpoint);
        Assert.Same(room.spawnPoint, room.checkpoint!.Parent);
        // The spawn point is at (3, 0.5, -1) and the marker hangs under it, so this offset cancels
        // height and depth and keeps x: the marker stands at (3, 0, 0).
        Assert.Equal(new Vector3(0, -0.5f, 1), room.checkpoint.LocalPosition);

        room.PlaceOnPosition(new Vector3(40, 0, 0));
        Assert.Equal(new Vector3(43, 0, 0), room.checkpoint.Position);
    }

    [Fact]
    public void A_room_gets_one_marker_at_most()
    {
        var room = CloneRoom(WorldFixture.Room("Room", end: 8, spawn: 3));
        var first = room.checkpoint;

        // The clone already carries its marker, so a second call must neither replace it nor add
        // another. The count includes inactive objects, so a hidden duplicate would be found.
        room.AddCheckpoint(Fixture.World.CheckpointTemplate!);

        Assert.Same(first, room.checkpoint);
        Assert.Single(room.GetComponentsInChildren<Checkpoint>(includeInactive: true));
    }

    [Fact]
    public void A_room_without_a_spawn_point_shows_and_hides_nothing()
    {
        var room = CloneRoom(WorldFixture.Room("Room", end: 8, spawn: null));

        // All three calls must pass quietly without a spawn point, and no child of the room may
        // end up switched off.
        room.ShowSpawnPoint();
        room.HideSpawnPoint();
        room.AddCheckpoint(Fixture.World.CheckpointTemplate!);

        Assert.Null(room.checkpoint);
        Assert.Empty(room.GetComponentsInChildren<Checkpoint>(includeInactive: true));
        Assert.All(room.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The table below has five entries, so level 7 takes entry 2, level 10 starts over at entry 0,
    /// and level 299 takes entry 4 (59 × 5 = 295).
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(7, 2)]
    [InlineData(10, 0)]
    [InlineData(299, 4)]
    public void A_level_takes_its_colours_from_the_table_entry_of_its_number_mod_the_table_length(int level, int entry)
    {
        var room = CloneRoom(RoomWithBlock);
        // Each entry's index can be read from its colour: entry 2 has a wall with red 0.2 and a
        // floor with green 0.2. Wall and floor use different channels, so mixing them up fails.
        var table = new LevelColorData
        {
            configColors = Enumerable.Range(0, 5)
                .Select(i => new LevelColor { wallColor = new Color(i / 10f, 0, 0), floorColor = new Color(0, i / 10f, 0) }).ToArray(),
        };
        var block = room.GetComponent<RoomBlock>()!;
        block.manager = Manager(table);
        SetLevel(level);

        block.ApplyRoomColors();

        Assert.Equal(new Color(entry / 10f, 0, 0), block.wallRender!.color);
        Assert.Equal(new Color(0, entry / 10f, 0), block.floorRender!.color);
    }

    [Fact]
    public void Tinting_one_room_leaves_the_other_clones_alone()
    {
        var room = CloneRoom(RoomWithBlock);
        var other = Fixture.Scene.Instantiate(Fixture.Loader().LoadTemplate("rooms/test.json")).GetComponent<RoomBlock>()!;
        var block = room.GetComponent<RoomBlock>()!;
        // With one entry, every level number mod 1 is 0, so the level does not matter here and the
        // default blue and white apply.
        block.manager = Manager(new LevelColorData { configColors = [new LevelColor()] });

        block.ApplyRoomColors();

        Assert.Equal(new Color(0, 0, 1), block.wallRender!.color);
        Assert.Equal(Color.White, block.floorRender!.color);
        // Both clones come from the same file; tinting must write to the room's own renderers and
        // not to anything the clones share.
        Assert.Equal(Authored, other.wallRender!.color);
    }

    [Fact]
    public void Without_the_game_manager_a_room_keeps_its_authored_colours()
    {
        var block = CloneRoom(RoomWithBlock).GetComponent<RoomBlock>()!;

        // Two steps give the room's own start-up the chance to look for a manager and tint, so the
        // unchanged colour is not just a matter of nothing having run.
        Fixture.Scene.Step(2);

        Assert.Null(block.manager);
        Assert.Equal(Authored, block.wallRender!.color);
    }

    [Fact]
    public void The_default_colour_entry_is_a_blue_wall_on_a_white_floor()
    {
        var c = new LevelColor();
        Assert.Equal(new Color(0, 0, 1, 1), c.wallColor);
        Assert.Equal(new Color(1, 1, 1, 1), c.floorColor);
        Assert.Single(new LevelColorData().configColors);
    }

    [Fact]
    public void The_bottle_reaching_the_finish_wins_the_level_and_throws_confetti()
    {
        Fixture.Files["levels/level_00.json"] = WorldFixture.Room("Level00", end: 20, spawn: 2, finish: 6);
        Fixture.RandomLevels = WorldFixture.Levels(25);
        var world = Fixture.Build();
        // The win is read from the run's state, so the controllers are created before the scene is
        // set up.
        using var run = RunControllers.Create(Fixture.Scene);
        world.SetupScene();
        var finish = Fixture.Scene.FindObjectOfType<FinishTrigger>()!;
        using var log = Log.Capture();

        // The control: a body of the same size falling from the same spot, but without the Player
        // tag, must neither win nor set off the confetti.
        Drop(Fixture.Scene, "Box", "Untagged", finish.Transform.Position + new Vector3(0, 1, 0));
        Fixture.Scene.Step(20);
        Assert.False(run.Run.IsWon);
        Assert.False(finish.confettis!.isPlaying);

        Drop(Fixture.Scene, "Bottle", "Player", finish.Transform.Position + new Vector3(0, 1, 0));
        Fixture.Scene.Step(20);

        Assert.Equal(1, log.Count(FinishTrigger.ReachedLog));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Bottle was reached the finish point");
        Assert.True(run.Run.IsWon);
        Assert.Equal(GamePlayControl.State.Finish, run.Run.CurrentState);
        Assert.True(finish.confettis!.isPlaying);
        Assert.True(finish.confettis.particleCount >= 100);
    }

    [Fact]
    public void A_bottle_that_leaves_and_enters_the_finish_again_wins_once()
    {
        Fixture.Files["levels/level_00.json"] = WorldFixture.Room("Level00", end: 20, spawn: 2, finish: 6);
        Fixture.RandomLevels = WorldFixture.Levels(25);
        var world = Fixture.Build();
        world.SetupScene();
        var finish = Fixture.Scene.FindObjectOfType<FinishTrigger>()!;
        using var log = Log.Capture();

        // The bottle falls through the finish column twice.
        Drop(Fixture.Scene, "Bottle", "Player", finish.Transform.Position + new Vector3(0, 1, 0));
        Fixture.Scene.Step(30);
        var bottle = Fixture.Scene.Find("Bottle")!;
        // Put back above the finish with its speed cleared, the bottle repeats the first fall.
        // Without the reset it would carry on with the speed it had gained.
        bottle.Transform.Position = finish.Transform.Position + new Vector3(0, 1, 0);
        bottle.GetComponent<Rigidbody>()!.Velocity = System.Numerics.Vector3.Zero;
        Fixture.Scene.Step(30);

        // Reached stays set after the first pass, and the single log line shows that the second
        // pass was ignored.
        Assert.True(finish.Reached);
        Assert.Equal(1, log.Count(FinishTrigger.ReachedLog));
    }

    [Fact]
    public void The_bottle_passing_a_marker_sets_its_Use_trigger()
    {
        Fixture.RandomLevels = WorldFixture.Levels(25);
        var world = Fixture.Build();
        // Level 21 is built from the random list, which gives several rooms with markers. The
        // number must be set before SetupScene, which lays out the rooms for the current level.
        SetLevel(21);
        world.SetupScene();
        var marker = world.Rooms[2].checkpoint!.GetComponent<Checkpoint>()!;
        var start = world.Rooms[1].checkpoint!.GetComponent<Checkpoint>()!;

        Drop(Fixture.Scene, "Box", "Untagged", marker.Transform.Position + new Vector3(0, 1, 0));
        Fixture.Scene.Step(10);
        Assert.False(marker.thisAnimator!.IsTriggerSet(Checkpoint.UseTrigger));

        Drop(Fixture.Scene, "Bottle", "Player", marker.Transform.Position + new Vector3(0, 1, 0));
        Fixture.Scene.Step(10);

        Assert.True(marker.thisAnimator!.IsTriggerSet(Checkpoint.UseTrigger));
        // The marker one room earlier was not touched, so only the one the bottle passed may
        // react.
        Assert.False(start.thisAnimator!.IsTriggerSet(Checkpoint.UseTrigger));
    }

    /// <summary>
    /// Must stay equal to the colour written for Wall and Floor in RoomWithBlock, since tests
    /// compare untouched renderers with it.
    /// </summary>
    private static readonly Color Authored = Color.FromHex("#808080");

    /// <summary>
    /// The refs name children of the same room. Wall and Floor start in the same grey, so a test
    /// can tell from either one whether it was tinted.
    /// </summary>
    private const string RoomWithBlock = """
        { "name": "Room", "components": [
            { "type": "RoomDef", "startPoint": { "ref": "StartPoint" }, "endPoint": { "ref": "EndPoint" } },
            { "type": "RoomBlock", "wallRender": { "ref": "Wall" }, "floorRender": { "ref": "Floor" } } ],
          "children": [
            { "name": "StartPoint" }, { "name": "EndPoint", "position": [8, 0, 0] },
            { "name": "Wall", "components": [ { "type": "MeshRenderer", "color": "#808080" } ] },
            { "name": "Floor", "components": [ { "type": "MeshRenderer", "color": "#808080" } ] } ] }
        """;

    // The colour table is read through the manager; its own creation is not needed for that.
    private GameManager Manager(LevelColorData table)
    {
        var go = Fixture.Scene.CreateObject("GameManager");
        // Made inactive before the component is added; in the other order the manager would join
        // an active object and could begin its own creation.
        go.SetActive(false);
        var manager = go.AddComponent<GameManager>();
        manager.levelColors = table;
        return manager;
    }

    /// <summary>A small falling body, tagged as given.</summary>
    private static void Drop(Scene scene, string name, string tag, Vector3 at)
    {
        // The tag is what the triggers tell bodies apart by; the name only serves for finding the
        // object later. The position is set before the Rigidbody is added, so the body starts its
        // fall from there.
        var go = scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
    }
}
