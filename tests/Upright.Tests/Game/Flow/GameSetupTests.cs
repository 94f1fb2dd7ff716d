
/*
 * Checks what GameSetup fixes for the whole game: layer names, which layers ignore each other, and
 * the product name shown. Layer names live in a static table, so the constructor registers them
 * before each test.
 */
namespace Upright.Tests.Game.Flow;

[Collection("GameStatics")]
public sealed class GameSetupTests
{
    public GameSetupTests() => GameSetup.Register();

    [Theory]
    [InlineData("Ground", GameSetup.Ground)]
    [InlineData("IgnoreCollision", GameSetup.IgnoreCollision)]
    [InlineData("Player", GameSetup.Player)]
    [InlineData("Props", GameSetup.Props)]
    [InlineData("Trigger", GameSetup.Trigger)]
    public void The_game_names_its_layers(string name, int layer)
    {
        // Repeats the constructor's call: registering twice must neither throw nor change a name.
        GameSetup.Register();
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void IgnoreCollision_touches_nothing_and_the_other_layers_touch_each_other()
    {
        var world = new Scene().Physics;
        // Covers every layer index, unnamed ones and the layer itself included.
        for (var i = 0; i < Layers.Count; i++) Assert.True(world.GetIgnoreLayerCollision(GameSetup.IgnoreCollision, i), $"layer {i}");
        // The two loops also pair each layer with itself.
        foreach (var a in new[] { Layers.Default, GameSetup.Ground, GameSetup.Player, GameSetup.Props, GameSetup.Trigger })
        foreach (var b in new[] { Layers.Default, GameSetup.Ground, GameSetup.Player, GameSetup.Props, GameSetup.Trigger })
            Assert.False(world.GetIgnoreLayerCollision(a, b), $"{Layers.LayerToName(a)} and {Layers.LayerToName(b)}");
    }

    /// <summary>
    /// An empty host name falls back to the game's own.
    /// </summary>
    [Theory]
    [InlineData("", GameSetup.ProductName)]
    [InlineData("Upright Deluxe", "Upright Deluxe")]
    public void The_product_name_is_the_hosts_or_else_the_games(string given, string shown) =>
        Assert.Equal(shown, GameSetup.ProductNameOf(new SceneServices { ProductName = given }));
}
