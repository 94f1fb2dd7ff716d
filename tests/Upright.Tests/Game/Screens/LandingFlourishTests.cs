using System.Numerics;

namespace Upright.Tests.Game.Screens;

/// <summary>The "Perfect" flourish of the shipped HUD over a landing near the middle of a table.</summary>
[Collection("GameStatics")]
public sealed class LandingFlourishTests : ProfileTestBase
{
    private const string Perfect = MenuHudGame.Hud + "Landing/Perfect";

    /// <summary>Kicks, and lands the bottle upright on a box right under it (dead in its middle) a quarter second later.</summary>
    private static void LandInTheMiddle(MenuHudGame game, int kicks)
    {
        for (var i = 0; i < kicks; i++)
        {
            game.Bottle.Kick();
            game.Step(15);
        }
        game.Bottle.Transform.Rotation = Quaternion.Identity;
        var top = game.Scene.CreateObject("Top");
        top.Transform.Position = game.Bottle.Transform.Position - Vector3.UnitY;
        var collider = top.AddComponent<BoxCollider>();
        var collision = new Collision { GameObject = top, Collider = collider, ContactCount = 1 };
        collision.points[0] = new ContactPoint(top.Transform.Position + Vector3.UnitY * 0.5f, Vector3.UnitY, 0f, game.Bottle.box, collider);
        ((Component)game.Bottle).OnCollisionEnter(collision);
    }

    [Theory]
    [InlineData("cn", "完美！")]
    [InlineData("en", "Perfect!")]
    public void A_perfect_landing_pops_the_word_up_and_lets_it_go(string lang, string word)
    {
        using var game = new MenuHudGame(Store, lang: lang, profile: p => p.CurrentLevel = 4);
        game.Play();
        game.Step(20);
        Assert.False(game.Visible(Perfect));

        LandInTheMiddle(game, kicks: 1);
        game.Step();

        Assert.True(game.Visible(Perfect));
        Assert.Equal(word, game.Component<Text>(Perfect + "/Label").text);
        var once = game.Object(Perfect).Transform.LocalScale.X;
        // It shows only: a tap on it still reaches the backdrop.
        Assert.False(game.Component<CanvasGroup>(Perfect).blocksRaycasts);
        game.StepSeconds(LandingFlourish.ShowTime + 0.1f);
        Assert.False(game.Visible(Perfect));

        // After a flight with a second kick it comes bigger.
        game.Step(30);
        LandInTheMiddle(game, kicks: 2);
        game.Step();
        Assert.True(game.Visible(Perfect));
        var flourish = game.Component<LandingFlourish>(MenuHudGame.Hud + "Landing");
        Assert.Equal(once * flourish.doubleScale, game.Object(Perfect).Transform.LocalScale.X, 4);
    }

    // The bottle where it stood, or this far to the left of it (world units; the camera never follows back), in both
    // shapes of window.
    [Theory]
    [InlineData(540f, 960f, 0f)]
    [InlineData(1920f, 1080f, 0f)]
    [InlineData(540f, 960f, -2.5f)]
    [InlineData(1920f, 1080f, -8f)]
    public void The_word_stands_just_over_the_bottle_and_inside_the_view(float width, float height, float aside)
    {
        var window = new Vector2(width, height);
        using var game = new MenuHudGame(Store, window: window, profile: p => p.CurrentLevel = 4);
        game.Play();
        game.Step(20);
        var foot = game.Bottle.Transform.Position - new Vector3(0f, game.Bottle.box.Size.Y * 0.5f, 0f);
        LandInTheMiddle(game, kicks: 1);
        // Stood back where it was, or off to the side, before the word is placed.
        game.Bottle.ReviveAtPosition(foot + new Vector3(aside, 0f, 0f));
        game.Step(12);

        Assert.True(game.Visible(Perfect));
        var word = game.Component<RectTransform>(Perfect).screenRect;
        var camera = Renderables.Of(game.Scene).MainCamera!;
        var top = camera.WorldToScreenPoint(game.Bottle.Transform.Position + Vector3.UnitY * 0.5f, window);
        Assert.InRange(word.xMin, 0f, width);
        Assert.InRange(word.xMax, 0f, width);
        Assert.InRange(word.yMin, 0f, height);
        Assert.InRange(top.Y - word.yMax, 0f, height * 0.08f);
        if (aside == 0f)
            // Over the bottle, not over the middle of the window.
            Assert.InRange(top.X, word.xMin + word.width * 0.25f, word.xMax - word.width * 0.25f);
        else
        {
            // Kept in from the edge the bottle went past.
            Assert.True(top.X < 0f, $"the bottle at {top.X} should be off the view");
            Assert.InRange(word.xMin, 0f, width * 0.05f);
        }
    }
}
