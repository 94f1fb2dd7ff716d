using System.Numerics;

namespace Upright.Tests.Game.Shop;

/// <summary>The shipped shop over the game's own scene, opened from the menu and tapped like a player would.</summary>
[Collection("GameStatics")]
public class ShopScreenTests : ProfileTestBase
{
    [Fact]
    public void Opening_shows_the_balance_and_the_first_page()
    {
        using var shop = new ShopGame(Store, p => p.Gems = 1234);
        Assert.Equal("1234", shop.Game.Component<Text>(ShopGame.Column + "Gems/Value").text);
        Assert.Equal(5, shop.Panel.Pages.Count);
        Assert.Equal(0, shop.Panel.CurrentCellIndex);
        Assert.Equal(9, shop.PageView(0).BottleItems.Count);
    }
}
