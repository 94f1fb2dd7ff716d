/*
 * Plays the shop from the outside: a test seeds the profile, opens the shop through ShopGame, taps
 * buttons or tiles, and then checks the screen, the profile and the stored text together. Unlocks
 * cost 1000 gems on the gem pages and 2000 on the new bottle page, and most balances used here sit
 * just around those prices. Stored text is compared before and after an action to tell a saved
 * change from one that must not happen.
 */
namespace Upright.Tests.Game.Shop;

/// <summary>The shipped shop over the game's own scene, opened from the menu and tapped like a player would.</summary>
[Collection("GameStatics")]
public class ShopScreenTests : ProfileTestBase
{
    private const string Random = "Bottom/UnlockRandomButton";
    private const string Double = "Bottom/DoubleUnlockRandomButton";
    private const string Gift = "Bottom/GiftAdsButton";

    /// <summary>
    /// These must be the nine bottles of page 1. One left out would stay locked and give the random
    /// unlock something to win, which the test of an exhausted page relies on not happening.
    /// </summary>
    private static readonly EBottleType[] FirstGemPage =
        [EBottleType.BottleDefault, EBottleType.Bottle1, EBottleType.Bottle2, EBottleType.Bottle3, EBottleType.Bottle4,
         EBottleType.Bottle5, EBottleType.Bottle6, EBottleType.Bottle7, EBottleType.Bottle8];

    [Fact]
    public void Opening_shows_the_balance_the_selected_bottle_and_the_first_page()
    {
        // The profile is filled before the shop exists, so the preview and the balance are checked
        // as results of opening and not of a later change event.
        using var shop = new ShopGame(Store, p =>
        {
            p.Gems = 1234;
            p.SetIsUnlockedBottle(EBottleType.Bottle5, true);
            p.CurrentBottle = EBottleType.Bottle5;
        });

        Assert.Equal("1234", shop.Game.Component<Text>(ShopGame.Column + "Gems/Value").text);
        Assert.Equal(0, shop.Panel.CurrentCellIndex);
        Assert.Equal(9, shop.PageView(0).BottleItems.Count);
        // The preview is the selected bottle's model, on the layer only the shop's view draws.
        var model = shop.Screen.CurrentBottleModel!;
        Assert.Equal("bottles/bottle_05.json", shop.Screen.bottlesSettings!.GetBottleData(EBottleType.Bottle5)!.bottleTemplate.SourcePath);
        Assert.Equal(shop.Screen.currentBottleRoot, model.Transform.Parent);
        // Inactive parts are checked too, and the next assertion guards against this one passing
        // on an empty list.
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(Layers.UI, r.GameObject.Layer));
        Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>());
    }

    /// <summary>
    /// The random unlock belongs to the gem pages 1 and 2 and the double unlock to page 0; the gift
    /// video shows wherever one of the two does. Pages 3 and 4 have none of them.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> ButtonsByPage => new()
    {
        // page → random unlock, gift video, double random unlock
        { 0, false, true, true },
        { 1, true, true, false },
        { 2, true, true, false },
        { 3, false, false, false },
        { 4, false, false, false },
    };

    [Theory, MemberData(nameof(ButtonsByPage))]
    public void The_bottom_buttons_follow_the_page_on_show(int page, bool random, bool gift, bool twice)
    {
        using var shop = new ShopGame(Store);
        // Away first, so that every page's report changes something.
        shop.GoToPage(page == 3 ? 1 : 3);
        // Page 3 is entered from page 1, where two buttons are showing, so they really have to be
        // hidden. The other pages are entered from page 3, where all three are hidden.
        shop.GoToPage(page);

        Assert.Equal(random, shop.Visible(Random));
        Assert.Equal(gift, shop.Visible(Gift));
        Assert.Equal(twice, shop.Visible(Double));
    }

    [Fact]
    public void The_first_opening_shows_the_buttons_of_the_first_page()
    {
        using var shop = new ShopGame(Store);
        // No page has been settled on here, so the buttons must have been set by the opening
        // itself.
        Assert.Equal(0, shop.Panel.CurrentCellIndex);
        Assert.False(shop.Visible(Random));
        Assert.True(shop.Visible(Gift));
        Assert.True(shop.Visible(Double));
    }

    [Fact]
    public void From_the_second_opening_the_buttons_follow_the_first_page_at_once()
    {
        using var shop = new ShopGame(Store);
        shop.GoToPage(3);
        // The shop is closed while its gift button is hidden, so leftover state from page 3 would
        // show up after reopening.
        Assert.False(shop.Visible(Gift));

        shop.Click("CloseButton");
        shop.Open();

        // The list is back on page 0 after the two frames Open waits, without anyone paging there.
        Assert.Equal(0, shop.Panel.CurrentCellIndex);
        Assert.True(shop.Visible(Gift));
        Assert.True(shop.Visible(Double));
        Assert.False(shop.Visible(Random));
    }

    [Fact]
    public void With_999_gems_the_random_unlock_shows_but_waits_and_one_more_gem_makes_it_usable_at_once()
    {
        // One gem short of the price of 1000: the button is visible because the page allows it,
        // and disabled because the balance does not.
        using var shop = new ShopGame(Store, p => p.Gems = 999);
        shop.GoToPage(1);
        var screen = shop.Screen;

        Assert.True(shop.Visible(Random));
        Assert.False(screen.unlockRandomButton!.interactable);
        Assert.True(screen.unlockRandomButtonDisable!.ActiveSelf);
        // A waiting button's tween is stopped at its start and not merely paused, hence the check
        // of the elapsed time.
        Assert.False(screen.unlockRandomButtonTween!.Tween!.IsPlaying);
        Assert.Equal(0, screen.unlockRandomButtonTween.Tween.Elapsed);

        // A tap on the waiting button buys nothing.
        shop.Click(Random);
        Assert.Equal(999, shop.Profile.Gems);

        // No frame is stepped between the change and the checks, so the button has to react to the
        // gem change synchronously.
        shop.Profile.AddGems(1);
        Assert.True(screen.unlockRandomButton.interactable);
        Assert.False(screen.unlockRandomButtonDisable.ActiveSelf);
        Assert.True(screen.unlockRandomButtonTween.Tween.IsPlaying);

        shop.Profile.DeductGems(1);
        Assert.False(screen.unlockRandomButton.interactable);
        // Falling back to 999 rewinds the tween, so the button does not freeze in the middle of
        // its animation.
        Assert.Equal(0, screen.unlockRandomButtonTween.Tween.Elapsed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gem_page_with_only_unlocked_or_instagram_bottles_has_nothing_to_win_whatever_the_balance(bool oneInstagram)
    {
        using var shop = new ShopGame(Store, p =>
        {
            p.Gems = 50000;
            foreach (var type in FirstGemPage) p.SetIsUnlockedBottle(type, true);
            // Bottle8 is locked again as the single candidate, so its Instagram flag is the one
            // reason it cannot be won.
            if (oneInstagram) p.SetIsUnlockedBottle(EBottleType.Bottle8, false);
        }, open: false);
        // The flag is set on the menu's settings before the shop opens, and the tile's icon below
        // follows it, so the shop must be reading the same row. It has to be set before Open for
        // the tiles to be bound with it.
        if (oneInstagram) shop.Game.MainMenu.bottlesSettings!.GetBottleData(EBottleType.Bottle8)!.isInstagram = true;
        shop.Open();
        shop.GoToPage(1);

        Assert.False(shop.Panel.CanGetRandomBottleForUnlock());
        // With no candidate the draw falls back to BottleDefault, which looks like an ordinary
        // result; callers therefore have to ask CanGetRandomBottleForUnlock first.
        Assert.Equal(EBottleType.BottleDefault, shop.Panel.GetRandomBottleForUnlock());
        Assert.False(shop.Screen.unlockRandomButton!.interactable);
        // The handler is called directly, past the disabled button, to show that it checks for a
        // candidate itself before taking gems.
        shop.Screen.OnUnlockRandomBtnClick();
        Assert.Equal(50000, shop.Profile.Gems);
        Assert.Equal(oneInstagram, shop.Tile(EBottleType.Bottle8).instaIconImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_random_unlock_on_a_gem_page_wins_one_of_its_locked_bottles_for_1000_without_selecting_it()
    {
        using var shop = new ShopGame(Store, p => p.Gems = 1500);
        shop.GoToPage(2);
        // Copied to an array, so the later comparison is against the tiles as they were and not
        // against the live list.
        var before = shop.PageView(2).BottleItems.ToArray();

        shop.Click(Random);

        // 1500 less the price of 1000.
        Assert.Equal(500, shop.Profile.Gems);
        Assert.Equal("500", shop.Game.Component<Text>(ShopGame.Column + "Gems/Value").text);
        var won = shop.PageView(2).BottleItems.Where(t => shop.Profile.IsBottleUnlocked(t.BottleData!.bottleType)).ToArray();
        // The profile was seeded with no unlocked bottle on this page, so a single unlocked one is
        // the prize.
        var tile = Assert.Single(won);
        Assert.False(tile.lockImage!.ActiveSelf);
        Assert.Equal(before, shop.PageView(2).BottleItems);
        Assert.Equal(EBottleType.BottleDefault, shop.Profile.CurrentBottle);
        Assert.Contains("Button_Click", shop.Game.Audio.Played);
        // Saved: a fresh read of the store knows the bottle.
        Assert.Contains($"\"bottleType\":{(int)tile.BottleData!.bottleType},\"isUnlocked\":true", StoredText);
        // Nothing left to afford: the button waits again.
        Assert.False(shop.Screen.unlockRandomButton!.interactable);
    }

    [Fact]
    public void With_2500_gems_the_double_unlock_on_the_new_bottle_page_leaves_500_and_unlocks_the_tile_where_it_is()
    {
        using var shop = new ShopGame(Store, p => p.Gems = 2500);
        // Going away and back makes page 0 a page that was settled on, not just the one the shop
        // opened with.
        shop.GoToPage(1);
        shop.GoToPage(0);
        Assert.True(shop.Screen.doubleUnlockRandomButton!.interactable);
        // Tiles and models are kept as arrays before the purchase, so that rebuilding the page
        // would be noticed even if it looked the same.
        var tiles = shop.PageView(0).BottleItems.ToArray();
        var models = tiles.Select(t => t.Model).ToArray();

        shop.Click(Double);

        // The double unlock costs 2000, so 2500 leaves 500.
        Assert.Equal(500, shop.Profile.Gems);
        var won = Assert.Single(tiles, t => shop.Profile.IsBottleUnlocked(t.BottleData!.bottleType));
        Assert.Equal(EBottleGroupType.NewBottle, won.BottleData!.groupType);
        Assert.False(won.lockImage!.ActiveSelf);
        // Despite its name the double unlock opens one bottle; the remaining tiles keep their
        // locks.
        Assert.All(tiles.Where(t => t != won), t => Assert.True(t.lockImage!.ActiveSelf));
        // Refreshed in place: same tiles, same models.
        Assert.Equal(tiles, shop.PageView(0).BottleItems);
        Assert.Equal(models, tiles.Select(t => t.Model));
        Assert.Equal(EBottleType.BottleDefault, shop.Profile.CurrentBottle);
        Assert.False(shop.Screen.doubleUnlockRandomButton.interactable);
    }

    [Fact]
    public void A_video_bottle_counts_down_two_videos_then_unlocks_and_a_third_tap_selects_it()
    {
        using var log = Log.Capture();
        using var shop = new ShopGame(Store);
        shop.GoToPage(3);
        // Sounds made while opening the shop are dropped, so the last assertion speaks of the tile
        // taps alone.
        shop.Game.Audio.Played.Clear();
        var tile = shop.Tile(EBottleType.Bottle19);
        Assert.Equal("x2", tile.adsCountText!.text);
        Assert.True(tile.adsCountRoot!.ActiveSelf);

        shop.Tap(EBottleType.Bottle19);
        Assert.Contains((LogLevel.Log, "[DynamicBuyItemsListPanel::OnBottleClick] Bottle19 ForAds"), log.Entries);
        // The video completes within the frames of the tap, so the counter has already gone from 2
        // to 1 while the lock stays.
        Assert.Equal("x1", tile.adsCountText.text);
        Assert.True(tile.lockImage!.ActiveSelf);

        shop.Tap(EBottleType.Bottle19);
        // The second video brings the count to zero and unlocks the bottle, but selecting it takes
        // a tap of its own, so the default bottle remains current.
        Assert.True(shop.Profile.IsBottleUnlocked(EBottleType.Bottle19));
        Assert.False(tile.adsCountRoot.ActiveSelf);
        Assert.False(tile.lockImage.ActiveSelf);
        Assert.Equal(EBottleType.BottleDefault, shop.Profile.CurrentBottle);

        shop.Tap(EBottleType.Bottle19);
        Assert.Equal(EBottleType.Bottle19, shop.Profile.CurrentBottle);
        Assert.True(tile.borderImage!.GameObject.ActiveSelf);
        // The selection is stored as the number of the enum value, here 19.
        Assert.Contains("\"CurrentBottle\":19", StoredText);
        // No sound for a tile.
        Assert.DoesNotContain("Button_Click", shop.Game.Audio.Played);
    }

    [Fact]
    public void A_video_that_is_not_watched_to_the_end_changes_nothing()
    {
        using var shop = new ShopGame(Store, p => p.Gems = 10);
        shop.GoToPage(3);
        // With a native layer that never answers, no video completes.
        AdsManagerInfo.Instance!.isAndroid = true;
        // Taken after the page change and the switch above, so any difference found later comes
        // from the two unfinished videos.
        var stored = StoredText;

        shop.Tap(EBottleType.Bottle19);
        shop.GoToPage(1);
        shop.Click(Gift);
        // Both ways to a reward have been tried, a video bottle and the gift button; the
        // additional frames give a late reward the chance to appear.
        shop.Step(10);

        Assert.Equal(0, shop.Profile.GetBottleStateData(EBottleType.Bottle19)!.adsShowed);
        Assert.Equal(10, shop.Profile.Gems);
        Assert.Equal(stored, StoredText);
    }

    [Fact]
    public void Selecting_another_bottle_moves_the_border_and_replaces_the_preview_and_the_selected_one_saves_nothing()
    {
        using var shop = new ShopGame(Store, p => p.SetIsUnlockedBottle(EBottleType.Bottle3, true));
        shop.GoToPage(1);
        var old = shop.Tile(EBottleType.BottleDefault);
        var next = shop.Tile(EBottleType.Bottle3);
        // Held on to so that its destruction can be checked after the swap; a preview that was
        // just hidden would pile up under the root.
        var preview = shop.Screen.CurrentBottleModel!;
        Assert.True(old.borderImage!.GameObject.ActiveSelf);

        shop.Tap(EBottleType.Bottle3);

        Assert.Equal(EBottleType.Bottle3, shop.Profile.CurrentBottle);
        Assert.False(old.borderImage.GameObject.ActiveSelf);
        Assert.True(next.borderImage!.GameObject.ActiveSelf);
        Assert.True(preview.IsDestroyed);
        Assert.NotSame(preview, shop.Screen.CurrentBottleModel);
        Assert.Equal(shop.Screen.bottlesSettings!.GetBottleData(EBottleType.Bottle3)!.bottleTemplate.Name, shop.Screen.CurrentBottleModel!.Name);

        // A marker is written over the saved profile. Any save would replace it, so finding it
        // intact proves that tapping the selected bottle stores nothing, even though saved values
        // would have been equal.
        Store.SetString(GameData.blockName, "untouched");
        var model = shop.Screen.CurrentBottleModel;
        shop.Tap(EBottleType.Bottle3);
        Assert.Equal("untouched", StoredText);
        Assert.Same(model, shop.Screen.CurrentBottleModel);
    }

    public static TheoryData<int, EBottleType> LockedTaps => new()
    {
        { 1, EBottleType.Bottle4 },      // a gem bottle: won only by the random unlock
        { 0, EBottleType.Bottle27 },     // a new bottle: won only by the double unlock
        { 4, EBottleType.BottlePremium2 },
        { 3, EBottleType.Bottle21 },     // Instagram: its tile is only refreshed
    };

    [Theory, MemberData(nameof(LockedTaps))]
    public void Tapping_a_locked_bottle_that_no_video_unlocks_changes_nothing(int page, EBottleType type)
    {
        // 5000 gems cover either draw, so the bottle does not stay locked for want of money.
        using var shop = new ShopGame(Store, p => p.Gems = 5000);
        shop.GoToPage(page);
        // Read after the page has settled, so the comparison covers the tap alone.
        var stored = StoredText;

        shop.Tap(type);

        Assert.False(shop.Profile.IsBottleUnlocked(type));
        Assert.Equal(EBottleType.BottleDefault, shop.Profile.CurrentBottle);
        Assert.Equal(5000, shop.Profile.Gems);
        Assert.Equal(stored, StoredText);
    }

    [Fact]
    public void The_gift_video_pays_1000_gems_on_every_completed_video_with_the_flying_gems()
    {
        using var shop = new ShopGame(Store, p => p.Gems = 5);
        var flying = shop.Screen.flyingGems!.flyingGemsLabel!.GameObject;

        shop.Click(Gift);
        // 5 plus 1000. That is still below 2000, so the double unlock stays disabled until the
        // second video brings the balance to 2005.
        Assert.Equal(1005, shop.Profile.Gems);
        Assert.True(flying.ActiveSelf);
        Assert.True(shop.Screen.giftAdsButton!.GetComponent<GemsRewardButton>()?.gemsSparks?.isPlaying);
        Assert.True(shop.Screen.doubleUnlockRandomButton!.interactable == false);
        shop.Click(Gift);

        Assert.Equal(2005, shop.Profile.Gems);
        Assert.Equal("2005", shop.Game.Component<Text>(ShopGame.Column + "Gems/Value").text);
        Assert.True(shop.Screen.doubleUnlockRandomButton.interactable);
        Assert.Contains("\"Gems\":2005", StoredText);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_close_button_and_escape_go_back_to_the_menu(bool escape)
    {
        using var shop = new ShopGame(Store);
        if (escape)
        {
            // The key is held for one frame and released in the next, as a short press would be,
            // so the screen handles a single Escape.
            shop.Scene.Input.PressKey(Key.Escape);
            shop.Step();
            shop.Scene.Input.ReleaseKey(Key.Escape);
            shop.Step();
        }
        else shop.Click("CloseButton");

        Assert.IsType<MainMenuUI>(shop.Game.Screens.TopScreen);
        // Being off the top of the stack is not enough; the shop's view must be switched off as
        // well.
        Assert.False(shop.Screen.rootView!.ActiveSelf);
        Assert.Contains("Button_Click", shop.Game.Audio.Played);
    }

    [Fact]
    public void The_balance_and_the_buttons_follow_gem_changes_while_the_shop_is_hidden()
    {
        using var shop = new ShopGame(Store);
        shop.Click("CloseButton");
        // The shop is closed and no frame is stepped, so the screen must keep listening to the
        // profile while hidden. Starting from an empty balance, 2000 is exactly the price, which
        // shows that the limit is inclusive.
        shop.Profile.AddGems(2000);
        Assert.Equal("2000", shop.Game.Component<Text>(ShopGame.Column + "Gems/Value").text);
        Assert.True(shop.Screen.doubleUnlockRandomButton!.interactable);
    }

    [Fact]
    public void Every_label_on_show_gets_the_shop_font()
    {
        using var shop = new ShopGame(Store);
        // The video page is used because its tiles carry counter labels, which are bound after the
        // shop opens.
        shop.GoToPage(3);
        Assert.NotEmpty(shop.Screen.texts);
        Assert.All(shop.Screen.texts, t => Assert.Same(shop.Screen.font, t.font));
        // The counter belongs to a tile and not to the fixed layout, so finding it here proves
        // that tile labels join the list that receives the font.
        Assert.Contains(shop.Tile(EBottleType.Bottle19).adsCountText!, shop.Screen.texts);
    }
}
