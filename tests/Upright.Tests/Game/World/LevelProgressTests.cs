
/*
 * Checks how LevelProgressControl turns distance travelled into a share and a percentage of the
 * level's length. Start builds a world of known length, and Init then measures it, so the scene
 * must be set up first.
 */
namespace Upright.Tests.Game.World;

[Collection("GameStatics")]
public sealed class LevelProgressTests : WorldTestBase
{
    private LevelProgressControl Start(int level = 0)
    {
        // The start room's spawn point at x 5; the level room ends at x 105.
        Fixture.Files[WorldFixture.EmptyRoom] = WorldFixture.Room("Empty", end: 4, spawn: null);
        // Level 0 brings its own finish; level 1 has none, so a finish room is appended to it.
        Fixture.Files["levels/level_00.json"] = WorldFixture.Room("Level00", end: 101, spawn: 1, finish: 90);
        Fixture.Files["levels/level_01.json"] = WorldFixture.Room("Level01", end: 101, spawn: 1);
        Fixture.RandomLevels = WorldFixture.Levels(25);
        Fixture.Build();
        SetLevel(level);
        Fixture.World.SetupScene();
        var progress = new LevelProgressControl();
        progress.Init();
        return progress;
    }

    /// <summary>
    /// The share is clamped to 0 to 1 and the percentage is cut, not rounded: 99.9 of 100 gives 99.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.25f, 25)]
    [InlineData(130f, 1f, 100)]
    [InlineData(-3f, 0f, 0)]
    [InlineData(99.9f, 0.999f, 99)]
    [InlineData(0f, 0f, 0)]
    public void The_share_of_the_level_covered(float travelled, float progress, int percent)
    {
        var p = Start();
        Assert.Equal(100f, p.DistanceRequired, 3);
        Assert.Equal(0f, p.CurrentProgressNormalized);

        p.UpdateDistance(travelled);

        Assert.Equal(progress, p.CurrentProgressNormalized, 4);
        Assert.Equal(percent, p.Percent);
    }

    [Fact]
    public void The_length_runs_to_the_end_of_the_appended_finish_room()
    {
        var p = Start(level: 1);

        Assert.Equal("FinishRoom", Fixture.World.Rooms[^2].Name);
        // The appended room adds 6 to the end at 105; less the spawn at 5, that makes 106.
        Assert.Equal(105f + 6f - 5f, p.DistanceRequired, 3);
        Assert.Equal(1, p.CurrentLevel);
    }

    [Fact]
    public void A_restart_of_the_run_drops_the_progress_until_the_next_status()
    {
        var p = Start();
        p.UpdateDistance(40);
        SetLevel(41);

        // Progress stood at 40 of 100; Init must clear it and take up level 41.
        p.Init();

        Assert.Equal(0f, p.CurrentProgressNormalized);
        Assert.Equal(41, p.CurrentLevel);
    }
}
