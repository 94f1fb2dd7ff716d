
namespace Upright.Tests.Game.World;

[Collection("GameStatics")]
public sealed class TitleTests : WorldTestBase
{
    private MeshRenderer BuildWithTitle(bool pictureShipped)
    {
        if (pictureShipped) Fixture.Files["sprites/GameName.png"] = "png";
        Fixture.Files["world/title.json"] = Fixture.Files["world/title.json"].Replace("\"mesh\": \"Quad\"", "\"mesh\": \"Quad\", \"texture\": \"authored.png\"");
        Fixture.RandomLevels = WorldFixture.Levels(25);
        var world = Fixture.Build();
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

        Assert.Equal("GameName", GameTitle.Instance!.ReplaceSprite);
        Assert.Equal(texture, quad.texture);
    }

    [Fact]
    public void The_title_switches_off_the_privacy_policy_button_on_its_first_frame()
    {
        BuildWithTitle(false);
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
        Assert.Equal(System.Numerics.Vector3.One, quad.Transform.LocalScale);
    }
}
