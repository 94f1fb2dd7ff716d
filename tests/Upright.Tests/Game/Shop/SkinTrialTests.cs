/*
 * Checks which bottle the menu card and the HUD card offer for a trial, what a trial changes, and
 * when the premium trail plays. A test builds a MenuHudGame, or a ShopGame wrapping one, on the
 * fixture's Store; the profile delegate sets which bottles are unlocked before the offer is read.
 * The menu card can be read at once, while tests of the HUD card call Play first. Trial tests
 * compare StoredText before and after the click to show that a trial leaves the saved profile
 * alone. The shared collection keeps these tests from running in parallel with others that use the
 * same game statics.
 */
using System.Numerics;

namespace Upright.Tests.Game.Shop;

/// <summary>The skin-trial card of the HUD and the limited-skin card of the menu, and the premium trail.</summary>
[Collection("GameStatics")]
public class SkinTrialTests : ProfileTestBase
{
    private const string MenuCard = MenuHudGame.Menu + "XianDing";
    private const string HudCard = MenuHudGame.Hud + "TrySkin";

    /// <summary>
    /// Single makes this a check as well as a lookup: it throws when no live active child is left,
    /// and also when two are, such as an old model beside the new one. Destroyed children are
    /// filtered out because they can still be listed under the parent.
    /// </summary>
    private static GameObject Offered(Transform? parent) =>
        Enumerable.Range(0, parent!.ChildCount).Select(i => parent.GetChild(i).GameObject).Single(g => !g.IsDestroyed && g.ActiveSelf);

    /// <summary>
    /// Bottle18 wins whenever it is locked, even if later bottles are already unlocked (second
    /// row). Once it is unlocked the first locked one in order follows: with 18, 27 and 28 unlocked
    /// the offer is 29.
    /// </summary>
    public static TheoryData<EBottleType[], EBottleType> Offers => new()
    {
        // unlocked before → offered
        { [], EBottleType.Bottle18 },
        { [EBottleType.Bottle27, EBottleType.Bottle28], EBottleType.Bottle18 },
        { [EBottleType.Bottle18], EBottleType.Bottle27 },
        { [EBottleType.Bottle18, EBottleType.Bottle27, EBottleType.Bottle28], EBottleType.Bottle29 },
    };

    [Theory, MemberData(nameof(Offers))]
    public void Both_cards_offer_bottle18_first_then_the_first_locked_new_bottle(EBottleType[] unlocked, EBottleType offered)
    {
        using var game = new MenuHudGame(Store, profile: p => { foreach (var t in unlocked) p.SetIsUnlockedBottle(t, true); });
        var menu = game.Component<XianDingManager>(MenuCard);
        Assert.True(game.Visible(MenuCard));
        Assert.Equal(offered, menu.tryBottle!.bottleType);

        game.Play();
        var hud = game.Component<SkinTryManager>(HudCard);
        Assert.Equal(offered, hud.tryBottle!.bottleType);

        // The factor applies to the template's own scale, so a template scale of (1, 1, 1) must
        // give 2 on the HUD and 0.9 in the menu. Scaling a model that is already scaled would fail
        // here.
        foreach (var (model, scale, template) in new[] { (hud.modelObj!, 2f, hud.tempScale), (menu.modelObj!, 0.9f, menu.tempScale) })
        {
            Assert.Equal(template * scale, model.Transform.LocalScale);
            Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
            Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(Layers.UI, r.GameObject.Layer));
        }
        // The card's placeholder made way for the model.
        Assert.Same(hud.modelObj, Offered(hud.parentRoot));
    }

    [Fact]
    public void An_instagram_new_bottle_before_the_first_locked_one_is_skipped()
    {
        // With only Bottle18 unlocked the offer would be Bottle27, as in the third row of Offers;
        // flagging 27 as Instagram must push it on to 28.
        using var game = new MenuHudGame(Store, profile: p => p.SetIsUnlockedBottle(EBottleType.Bottle18, true));
        var menu = game.Component<XianDingManager>(MenuCard);
        game.MainMenu.bottlesSettings!.GetBottleData(EBottleType.Bottle27)!.isInstagram = true;
        // The card made its first offer before the flag was set. Switching it off and on is what
        // makes it choose again.
        menu.GameObject.SetActive(false);
        menu.GameObject.SetActive(true);
        Assert.Equal(EBottleType.Bottle28, menu.tryBottle!.bottleType);
    }

    [Fact]
    public void Back_from_the_shop_the_menu_card_offers_anew_after_the_double_unlock_won_its_bottle()
    {
        // Bottle18 is the page's only bottle to win, so the double unlock wins the bottle the card offers.
        using var shop = new ShopGame(Store, p =>
        {
            p.Gems = 2000;
            foreach (var t in new[] { EBottleType.Bottle27, EBottleType.Bottle28, EBottleType.Bottle29, EBottleType.Bottle30,
                         EBottleType.Bottle31, EBottleType.Bottle32, EBottleType.Bottle33, EBottleType.Bottle34 })
                p.SetIsUnlockedBottle(t, true);
        }, open: false);
        // The shop is still closed here, so this is the offer before the unlock. The same
        // component is kept and read again after the shop closes, which shows that the living card
        // renews its offer.
        var card = shop.Game.Component<XianDingManager>(MenuCard);
        Assert.Equal(EBottleType.Bottle18, card.tryBottle!.bottleType);
        shop.Open();
        shop.Click("Bottom/DoubleUnlockRandomButton");
        Assert.True(shop.Profile.IsBottleUnlocked(EBottleType.Bottle18));
        // Something left to offer, as after a lock-all from the debug panel.
        shop.Profile.SetIsUnlockedBottle(EBottleType.Bottle30, false);

        // Nothing but this click lies between locking Bottle30 again and the checks, so the new
        // offer has to come from returning to the menu. Bottle30 is then the one locked bottle
        // among those set up above.
        shop.Click("CloseButton");

        Assert.True(shop.Game.Visible(MenuCard));
        Assert.Equal(EBottleType.Bottle30, card.tryBottle!.bottleType);
        // The model is checked too, not just the field: a Bottle18 model left active would give
        // the wrong name, or make Offered throw if both were there.
        Assert.Equal(card.bottlesSettings!.GetBottleData(EBottleType.Bottle30)!.bottleTemplate.Name, Offered(card.parentRoot).Name);
    }

    [Fact]
    public void With_nothing_left_to_offer_the_card_shows_no_model_and_keeps_its_last_offer()
    {
        using var game = new MenuHudGame(Store);
        var menu = game.Component<XianDingManager>(MenuCard);
        // Taken while there is still something to offer, so the later Assert.Same compares with a
        // real earlier offer.
        var last = menu.tryBottle;
        game.Profile.AllUnlockedBottle(true);

        menu.SetSkinInfo();
        // ChildCount is read raw below, without the filter for destroyed children that Offered
        // uses, so a frame passes first to let the removed model leave the list.
        game.Step();

        Assert.Same(last, menu.tryBottle);
        Assert.Equal(0, menu.parentRoot!.ChildCount);
    }

    [Fact]
    public void The_limited_skin_after_a_video_dresses_the_bottle_and_starts_the_level_without_selecting_it()
    {
        using var log = Log.Capture();
        using var game = new MenuHudGame(Store);
        // The profile as stored before the trial; the comparison at the end fails if the trial
        // saves anything.
        var stored = StoredText;

        game.Click(MenuCard + "/TryButton");

        // The entry is matched whole, so the level, the run of spaces and the bottle's name and
        // kind in brackets all belong to the expectation.
        Assert.Contains((LogLevel.Error, "使用了限定皮肤：         Bottle18 (NewBottle)"), log.Entries);
        Assert.Equal(GameManager.State.GamePlay, game.Game.CurrentState);
        Assert.True(game.Game.isTry);
        // The trial shows only in the model and in isTry: the bottle on screen is Bottle18's,
        // while the profile still selects the default and keeps Bottle18 locked.
        Assert.Equal("bottles/bottle_18.json", ModelTemplateOf(game));
        Assert.Equal(EBottleType.BottleDefault, game.Profile.CurrentBottle);
        Assert.False(game.Profile.IsBottleUnlocked(EBottleType.Bottle18));
        Assert.Equal(stored, StoredText);
    }

    [Fact]
    public void The_skin_trial_after_a_video_dresses_the_bottle_and_closes_and_without_the_video_nothing_happens()
    {
        using var game = new MenuHudGame(Store);
        game.Play();
        var stored = StoredText;

        // This switch stands for the missing video: with it on, the click leaves the card open and
        // isTry false. Turned off again, the same click succeeds, so the first result is not due
        // to a wrong button path.
        AdsManagerInfo.Instance!.isAndroid = true;
        game.Click(HudCard + "/TryButton");
        Assert.True(game.Visible(HudCard));
        Assert.False(game.Game.isTry);

        AdsManagerInfo.Instance.isAndroid = false;
        game.Click(HudCard + "/TryButton");
        Assert.False(game.Visible(HudCard));
        Assert.True(game.Game.isTry);
        Assert.Equal("bottles/bottle_18.json", ModelTemplateOf(game));
        Assert.Equal(EBottleType.BottleDefault, game.Profile.CurrentBottle);
        Assert.Equal(stored, StoredText);
    }

    /// <summary>The template the playing bottle's model was cloned from, by its root's name.</summary>
    private static string ModelTemplateOf(MenuHudGame game)
    {
        var root = game.Bottle.modelRoot;
        // Unnamed children are passed over, and Single throws if two named models are alive at
        // once, so a trial that left the old model in place would fail here.
        var model = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).GameObject).Single(g => !g.IsDestroyed && g.Name != "");
        // The normal list is searched before the premium one and the first matching name wins. A
        // name found in neither throws.
        return game.Bottle.bottlesSettings.bottleList.Concat(game.Bottle.bottlesSettings.premiumBottleList)
            .First(r => r.bottleTemplate.Name == model.Name).bottleTemplate.SourcePath;
    }

    [Fact]
    public void Taps_beside_the_hud_card_kick_the_bottle_and_only_the_card_itself_takes_them()
    {
        using var log = Log.Capture();
        using var game = new MenuHudGame(Store);
        game.Play();
        var card = game.Component<RectTransform>(HudCard).screenRect;
        var input = game.Scene.Input;
        // Counts the jump lines logged so far. The log is read anew on each call, so a tap is
        // judged by the difference between two calls.
        int Kicks() => log.Entries.Count(e => e.Item2.StartsWith("跳的次数是jumps:", StringComparison.Ordinal));

        // Just right of the card, and just above it: the bottle is kicked.
        foreach (var at in new[] { new Vector2(card.xMax + 6, card.center.Y), new Vector2(card.center.X, card.yMin - 6) })
        {
            // The pause comes before the baseline count, so what the first tap sets off in that
            // half second is not credited to the second.
            game.StepSeconds(0.5f);
            var kicks = Kicks();
            // Press and release each get a frame of their own, so the game sees the pointer go
            // down and then up.
            input.PressPointer(at);
            game.Step();
            input.ReleasePointer(at);
            game.Step();
            Assert.True(Kicks() > kicks, $"a tap at {at} beside the card {card} did not kick");
        }
    }

    [Fact]
    public void A_premium_bottle_trails_exactly_while_it_is_in_the_air()
    {
        using var game = new MenuHudGame(Store, profile: p =>
        {
            p.EnableVip();
            p.CurrentBottle = EBottleType.BottlePremium1;
        });
        game.Play();
        var trail = game.Bottle.modelRoot.GetComponentInChildren<PremiumBottle>()!;
        var particles = trail.particles!;
        Assert.False(particles.isPlaying);

        // Guards against an empty pass: if the bottle never left the ground, both sides of the
        // comparison in the loop would be false in every frame.
        var sawFlight = false;
        game.Scene.Input.PressPointer(game.Scene.Input.ScreenSize / 2);
        game.Step();
        game.Scene.Input.ReleasePointer(game.Scene.Input.ScreenSize / 2);
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            // Compared after each single step, so the trail must start and stop in the same frame
            // as the flight, with no lag at take-off or landing.
            Assert.Equal(game.Bottle.IsInAir, particles.isPlaying);
            sawFlight |= particles.isPlaying;
        }
        Assert.True(sawFlight);
    }
}
