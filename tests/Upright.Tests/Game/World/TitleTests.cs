
/*
 * Checks the title that the world builder places beside the start: which picture it shows, how it
 * hides and shows, and how it fades with real time. BuildWithTitle prepares the fixture's files,
 * builds one level and returns the title's quad, whose colour, scale and texture the tests read.
 * Time moves only when a test steps the scene, so the frame counts decide which part of a tween is
 * seen.
 */
namespace Upright.Tests.Game.World;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because they share statics
/// such as GameTitle.Instance.
/// </summary>
[Collection("GameStatics")]
public sealed class TitleTests : WorldTestBase
{
    private WorldControl? world;

    private MeshRenderer BuildWithTitle(bool pictureShipped)
    {
        if (pictureShipped) Fixture.Files["sprites/GameName.png"] = "png";
        // The quad gets a texture of its own, so a missing GameName picture leaves a name the test
        // can recognise. The files must be changed before Build reads them.
        Fixture.Files["world/title.json"] = Fixture.Files["world/title.json"].Replace("\"mesh\": \"Quad\"", "\"mesh\": \"Quad\", \"texture\": \"authored.png\"");
        Fixture.RandomLevels = WorldFixture.Levels(25);
        world = Fixture.Build();
        world.SetupScene();
        return world.Title!.Find("Sprite")!.GameObject.GetComponent<MeshRenderer>()!;
    }

    [Theory]
    [InlineData(true, "sprites/GameName.png")]
    [InlineData(false, "authored.png")]
    public void The_title_shows_the_GameName_picture_when_it_is_shipped(bool shipped, string texture)
    {
        var quad = BuildWithTitle(shipped);

        Fixture.Scene.Step(2);

        // The sprite name is the same in both cases; only the texture depends on whether the file
        // exists.
        Assert.Equal("GameName", GameTitle.Instance!.ReplaceSprite);
        Assert.Equal(texture, quad.texture);
    }

    [Fact]
    public void The_title_switches_off_the_privacy_policy_button_on_its_first_frame()
    {
        BuildWithTitle(false);
        // The button is made after the build but before the first step, so the title can still
        // find it by name on its first frame.
        var button = Fixture.Scene.CreateObject(GameTitle.PrivacyPolicyButtonName);

        Fixture.Scene.Step(2);

        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void Hide_takes_the_title_away_and_Show_brings_it_back_at_once()
    {
        var quad = BuildWithTitle(false);
        Fixture.Scene.Step(2);

        GameTitle.Instance!.Hide();
        Fixture.Scene.Step(5);
        Assert.NotEqual(System.Numerics.Vector3.One, quad.Transform.LocalScale);

        GameTitle.Instance.Show();
        // No step comes between Show and this check, so the scale must be restored by the call
        // itself.
        Assert.Equal(System.Numerics.Vector3.One, quad.Transform.LocalScale);
    }

    [Fact]
    public void A_level_set_up_fades_the_title_in_in_real_time_and_a_revive_keeps_it_away()
    {
        var quad = BuildWithTitle(false);
        // The first show has already begun: the title starts invisible, above its place.
        Fixture.Scene.Step(1);
        Assert.True(quad.color.A < 0.05f, $"alpha {quad.color.A} on the first frame");
        var rest = quad.Transform.LocalPosition;

        // A game standing still (time scale 0) does not hold the title back.
        Fixture.Scene.Time.TimeScale = 0;
        Fixture.Scene.Step(24);
        // After 25 frames in all the fade is still under way, and the 30 frames that follow
        // complete it.
        Assert.InRange(quad.color.A, 0.1f, 0.9f);
        Fixture.Scene.Step(30);
        Assert.Equal(1f, GameTitle.Instance!.Shown);
        Assert.True(quad.color.A > 0.98f && quad.color.A <= 1f, $"alpha {quad.color.A} once faded in");
        Assert.True(quad.Transform.LocalPosition.Y < rest.Y, "the title drifts down into its place");

        // A revive rebuilds the level with the bottle in play: the title does not come back.
        world!.ReviveLevel();
        Fixture.Scene.Step(60);
        Assert.Equal(0f, quad.color.A);

        // The next level set up brings it back.
        world.SetupScene();
        Fixture.Scene.Step(60);
        Assert.True(quad.color.A > 0.98f, $"alpha {quad.color.A} after the next set-up");
        Fixture.Scene.Time.TimeScale = 1;
    }
}
