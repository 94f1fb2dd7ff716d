/*
 * Drives the shop's paged list through ShopGame and compares what the panel shows with the
 * catalogue and the profile. A test seeds the profile, opens the shop, settles on a page and then
 * reads titles, dots, tiles or draws. Tiles can be read from a page that has a live view, so
 * GoToPage comes before Tile and PageView. Tests that need to see the opening itself build the
 * shop with open set to false and call Open later.
 */
namespace Upright.Tests.Game.Shop;

/// <summary>The shop's paged list: its pages, titles, dots, the VIP offer and the tiles' marks.</summary>
[Collection("GameStatics")]
public class ShopListTests : ProfileTestBase
{
    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void The_pages_are_the_groups_in_order_with_the_premium_page_only_for_the_vip_reminder(bool vip, int count)
    {
        using var shop = new ShopGame(Store, vipPage: vip);
        var pages = shop.Panel.Pages;

        Assert.Equal(count, pages.Count);
        EBottleGroupType[] groups = [EBottleGroupType.NewBottle, EBottleGroupType.ForCurrency, EBottleGroupType.ForCurrency, EBottleGroupType.ForAds, EBottleGroupType.Premium];
        // Without the reminder Take(4) drops the last group, so Premium must be the final page and
        // the other four keep their indices.
        Assert.Equal(groups.Take(count), pages.Select(p => p.bottleGroupType));
        var catalogue = shop.Screen.bottlesSettings!;
        var gems = catalogue.bottleList.Where(r => r.groupType == EBottleGroupType.ForCurrency).ToList();
        // A gem page holds up to nine rows in catalogue order: rows 0 to 8 on page 1, rows 9 to 17
        // on page 2.
        Assert.Equal(gems.Take(9), pages[1].BottleDataList);
        Assert.Equal(gems.Skip(9).Take(9), pages[2].BottleDataList);
        Assert.Equal(catalogue.bottleList.Where(r => r.groupType == EBottleGroupType.NewBottle), pages[0].BottleDataList);
        Assert.Equal(catalogue.bottleList.Where(r => r.groupType == EBottleGroupType.ForAds), pages[3].BottleDataList);
        // Past the last page the list does not go.
        shop.GoToPage(count - 1);
        // Page moves relative to the current page, so this asks for index count, one beyond the
        // end; the list must still settle on count - 1.
        shop.List.Page(1);
        shop.Step(30);
        Assert.Equal(count - 1, shop.Panel.CurrentCellIndex);
    }

    [Fact]
    public void The_first_page_wears_the_gem_pages_title_until_a_page_settles_and_then_the_title_follows_the_page()
    {
        using var shop = new ShopGame(Store);
        var title = shop.Panel.listTitleText!;
        var bar = shop.Panel.listTitleImage!;
        var entries = shop.Panel.titlesData;
        var gems = entries.Single(e => e.bottleGroupType == EBottleGroupType.ForCurrency);

        // Page 0 belongs to the NewBottle group, yet right after opening the bar carries the
        // ForCurrency text and both its colours.
        Assert.Equal("需要宝石解锁新瓶子", title.text);
        Assert.Equal(gems.color, bar.color);
        Assert.Equal(gems.textColor, title.color);

        // Page 0 comes last on purpose: reached by settling, it now wears its own title instead of
        // the gem title seen above.
        foreach (var (page, group, text) in new[]
                 {
                     (2, EBottleGroupType.ForCurrency, "需要宝石解锁新瓶子"), (3, EBottleGroupType.ForAds, "正在研发"),
                     (4, EBottleGroupType.Premium, "特殊瓶子"), (0, EBottleGroupType.NewBottle, entries[0].titleStr),
                 })
        {
            shop.GoToPage(page);
            var entry = entries.Single(e => e.bottleGroupType == group);
            Assert.Equal(text, title.text);
            Assert.Equal(entry.color, bar.color);
            Assert.Equal(entry.textColor, title.color);
        }
        // The expected text for page 0 was read from the same entry the panel uses, so the loop
        // would accept any value; these two checks make sure it is a real word.
        Assert.False(string.IsNullOrWhiteSpace(entries[0].titleStr));
        Assert.NotEqual("404Nofund", entries[0].titleStr);
    }

    [Fact]
    public void The_dot_of_the_page_on_show_is_lit_and_every_other_dot_dimmed_also_one_past_the_last_page()
    {
        using var shop = new ShopGame(Store, vipPage: false);
        var dots = shop.Panel.scrollPageDots;
        // There are five dots for four pages here, so the dot at index 4 has no page and must stay
        // dimmed.
        Assert.Equal(5, dots.Count);

        shop.GoToPage(2);

        // Lighting changes the alpha alone, 1 for the current page and 0.35 otherwise; the colour
        // stays white.
        Assert.Equal([0.35f, 0.35f, 1f, 0.35f, 0.35f], dots.Select(d => d.color.A));
        Assert.All(dots, d => Assert.Equal((1f, 1f, 1f), (d.color.R, d.color.G, d.color.B)));
    }

    [Fact]
    public void The_random_unlock_label_takes_its_word_and_the_search_for_it_is_logged()
    {
        using var shop = new ShopGame(Store, open: false);
        // Capture starts after the game is built and before the shop opens, so what is found below
        // was logged by the opening.
        using var log = Log.Capture();
        shop.Open();

        // Found by name as the shop is made, before the first page hides it: its two labels, the word on "Text".
        var found = log.Entries.Where(e => e.Text.StartsWith("================", StringComparison.Ordinal)).ToArray();
        Assert.Equal([(LogLevel.Log, "================2"), (LogLevel.Log, "================Text"), (LogLevel.Log, "================find"),
            (LogLevel.Log, "================Value")], found);
        shop.GoToPage(1);
        Assert.Equal("随机解锁", shop.Game.Component<Text>(ShopGame.Column + "Bottom/UnlockRandomButton/Text").text);
    }

    [Fact]
    public void On_the_video_page_neither_draw_is_possible()
    {
        // The balance is ample for either draw, so a refusal comes from the page and not from the
        // price.
        using var shop = new ShopGame(Store, p => p.Gems = 9999);
        shop.GoToPage(3);
        Assert.False(shop.Panel.CanGetRandomBottleForUnlock());
        Assert.False(shop.Panel.CanGetDoubleRandomForUnlock());
    }

    [Fact]
    public void The_draw_is_uniform_among_the_locked_non_instagram_bottles_of_the_page_on_show()
    {
        using var shop = new ShopGame(Store, p =>
        {
            p.SetIsUnlockedBottle(EBottleType.Bottle10, true);
            p.SetIsUnlockedBottle(EBottleType.Bottle11, true);
        });
        shop.GoToPage(2);
        // The call picks without unlocking, so the set of candidates stays the same over all 700
        // draws. With nine rows less the two unlocked ones, each candidate is expected about 100
        // times, which the range 60 to 140 surrounds generously.
        var drawn = Enumerable.Range(0, 700).Select(_ => shop.Panel.GetRandomBottleForUnlock()).ToList();

        // The Instagram flag is not filtered here, so this expectation holds as long as no row of
        // page 2 carries it.
        var expected = shop.Panel.Pages[2].BottleDataList.Select(r => r.bottleType).Except([EBottleType.Bottle10, EBottleType.Bottle11]);
        Assert.Equal(expected.Order(), drawn.Distinct().Order());
        Assert.All(drawn.GroupBy(t => t), g => Assert.InRange(g.Count(), 60, 140));
    }

    [Fact]
    public void A_refresh_reaches_only_the_page_on_show_and_a_page_that_comes_back_is_made_from_the_profile()
    {
        using var shop = new ShopGame(Store);
        var pages = shop.Panel.Pages;
        Assert.NotNull(pages[0].onRefresh);
        // A page's onRefresh is set while a view is bound to it, which makes it the link from page
        // data to the tiles on screen.
        Assert.All(pages.Skip(1), p => Assert.Null(p.onRefresh));

        shop.GoToPage(1);
        shop.GoToPage(2);
        // Page 0's view was given page 2: page 0 no longer reaches it.
        Assert.Null(pages[0].onRefresh);
        // The delegate's target is the view instance itself, which proves that the refresh reaches
        // the view now showing page 2.
        Assert.Same(shop.PageView(2), pages[2].onRefresh!.Target);

        // Page 0 has no view at this moment, so UpdateBottle cannot touch its tile. The missing
        // lock seen after going back must come from binding the tile to the profile again;
        // Bottle29 is the control that stays locked.
        shop.Profile.SetIsUnlockedBottle(EBottleType.Bottle28, true);
        shop.Panel.UpdateBottle(EBottleType.Bottle28);
        shop.GoToPage(0);
        Assert.False(shop.Tile(EBottleType.Bottle28).lockImage!.ActiveSelf);
        Assert.True(shop.Tile(EBottleType.Bottle29).lockImage!.ActiveSelf);
    }

    [Fact]
    public void Tiles_show_their_marks_from_the_profile()
    {
        using var shop = new ShopGame(Store, p =>
        {
            // One video is already on record, so the tile must show the one that remains, "x1",
            // and not the full number.
            p.IncreaseShowedAdsBottle(EBottleType.Bottle20);
            p.EnableVip();
        });

        // The default bottle: selected, never locked.
        shop.GoToPage(1);
        var dflt = shop.Tile(EBottleType.BottleDefault);
        Assert.True(dflt.borderImage!.GameObject.ActiveSelf);
        Assert.False(dflt.lockImage!.ActiveSelf);
        Assert.True(shop.Tile(EBottleType.Bottle1).lockImage!.ActiveSelf);
        Assert.False(shop.Tile(EBottleType.Bottle1).borderImage!.GameObject.ActiveSelf);

        shop.GoToPage(3);
        Assert.Equal("x1", shop.Tile(EBottleType.Bottle20).adsCountText!.text);
        var insta = shop.Tile(EBottleType.Bottle21);
        Assert.True(insta.instaIconImage!.GameObject.ActiveSelf);
        Assert.False(shop.Tile(EBottleType.Bottle20).instaIconImage!.GameObject.ActiveSelf);

        // VIP bottles: their icon, and no lock whether they are unlocked or not.
        shop.GoToPage(4);
        foreach (var type in new[] { EBottleType.BottlePremium1, EBottleType.BottlePremium2, EBottleType.BottlePremium3 })
        {
            var tile = shop.Tile(type);
            Assert.True(tile.vipIconImage!.GameObject.ActiveSelf);
            Assert.False(tile.lockImage!.ActiveSelf);
            // Inactive renderers are included, so a part that is shown later is on the UI layer as
            // well.
            Assert.All(tile.Model!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Layers.UI, r.GameObject.Layer));
        }
        shop.Profile.DisableVip();
        // The profile change is followed by an explicit refresh, so the tile is judged after it
        // has seen the lost VIP state.
        shop.Panel.UpdateBottle(EBottleType.BottlePremium1);
        Assert.False(shop.Tile(EBottleType.BottlePremium1).lockImage!.ActiveSelf);
        // The premium page lays its tiles out under a root of its own, and the ordinary root is
        // switched off.
        Assert.True(shop.PageView(4).bottlesVipRoot!.GameObject.ActiveSelf);
        Assert.False(shop.PageView(4).bottlesRoot!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_of_the_38_bottles_has_a_drawn_model_on_its_tile()
    {
        using var shop = new ShopGame(Store);
        var seen = new HashSet<EBottleType>();
        for (var page = 0; page < shop.Panel.Pages.Count; page++)
        {
            shop.GoToPage(page);
            foreach (var tile in shop.PageView(page).BottleItems)
            {
                Assert.NotEmpty(tile.Model!.GetComponentsInChildren<MeshRenderer>());
                // The set ignores repeats, so the comparison at the end tests coverage: each enum
                // value must turn up on at least one page.
                seen.Add(tile.BottleData!.bottleType);
            }
        }
        Assert.Equal(Enum.GetValues<EBottleType>().Order(), seen.Order());
    }

    [Fact]
    public void A_tap_on_a_tile_is_logged_and_reaches_the_shop_once()
    {
        using var log = Log.Capture();
        using var shop = new ShopGame(Store);
        shop.GoToPage(1);
        var taps = new List<BottleData>();
        // Plain assignment replaces whatever handler the shop had set, so the tap ends in this
        // list and does not go on to select or unlock.
        shop.Panel.onBottleClick = taps.Add;

        shop.Tap(EBottleType.Bottle5);

        Assert.Equal(EBottleType.Bottle5, Assert.Single(taps).bottleType);
        Assert.Single(log.Entries, e => e == (LogLevel.Log, "[DynamicBuyItemsListPanel::OnBottleClick] Bottle5 ForCurrency"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vip_offer_is_spent_by_the_first_opening_which_goes_to_the_premium_page_when_there_is_one(bool vip)
    {
        using var shop = new ShopGame(Store, p => p.IsNeedShowShopVip = true, vipPage: vip, open: false);
        // Read before opening and compared afterwards: the offer is cleared in the profile in
        // memory, and the opening writes nothing to the store.
        var stored = StoredText;
        shop.Open();
        // Extra frames let a move to the premium page finish before position, dot and title are
        // read.
        shop.Step(40);

        Assert.False(shop.Profile.IsNeedShowShopVip);
        Assert.Equal(stored, StoredText);
        var page = vip ? 4 : 0;
        Assert.Equal(page, shop.Panel.CurrentCellIndex);
        // The scroll offset is the page index times the cell size, so page 4 rests at four cell
        // sizes, within half a unit.
        Assert.Equal(page * shop.Panel.CellSize, shop.List.ScrollPosition, 0.5f);
        Assert.Equal(1f, shop.Panel.scrollPageDots[page].color.A);
        // Without a premium page nothing settles, so page 0 still wears the gem title it opens
        // with.
        Assert.Equal(vip ? "特殊瓶子" : "需要宝石解锁新瓶子", shop.Panel.listTitleText!.text);
        Assert.False(shop.Visible("Bottom/GiftAdsButton") && vip);
    }
}
