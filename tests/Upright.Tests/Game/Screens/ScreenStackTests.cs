
/*
 * Pins down how UIManager stacks, shows and hides screens. A ScreenScene builds a scene of probe
 * screens whose manager becomes UIManager.Instance; the tests then call the manager's operations
 * and compare Stack, Visible and the journal of hooks. These three are checked separately because
 * they can disagree: a stacked screen may be hidden, and a visible one may have left the stack.
 * Disposing the scene clears the static instance, so it has to happen before the next test builds
 * its own.
 */
namespace Upright.Tests.Game.Screens;

/// <summary>
/// UIManager.Instance is static, so these tests share a collection with the others that use it, and
/// xUnit does not run them in parallel.
/// </summary>
[Collection("GameStatics")]
public class ScreenStackTests : ProfileTestBase
{
    [Fact]
    public void Showing_pushes_hides_the_top_and_clones_each_screen_once()
    {
        using var s = new ScreenScene();
        var menu = UIManager.ShowScreen(EScreenType.MainMenuScreen);
        var shop = UIManager.ShowScreen(EScreenType.ShopScreen);

        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.ShopScreen], s.Stack);
        Assert.Equal([EScreenType.ShopScreen], s.Visible);
        Assert.Same(shop, s.Manager.TopScreen);
        Assert.Same(s.Manager.ScreensRoot!.Transform, menu!.Transform.Parent);

        UIManager.GoBack();
        // The shop was popped a line earlier, yet the same object comes back: a clone is kept
        // after it leaves the stack.
        Assert.Same(shop, UIManager.ShowScreen(EScreenType.ShopScreen));
        Assert.Single(s.Journal.Entries, "ShopScreen awake");
        // The order matters: a new screen is created first, then the old top is hidden, then the
        // new one is shown. Going back hides the top before showing the one below. No frame is
        // stepped here, and the list has no "start" entries.
        Assert.Equal(["MainMenuScreen awake", "MainMenuScreen show", "ShopScreen awake", "MainMenuScreen hide", "ShopScreen show",
            "ShopScreen hide", "MainMenuScreen show", "MainMenuScreen hide", "ShopScreen show"], s.Journal.Entries);
    }

    [Fact]
    public void Showing_the_top_screen_again_stacks_it_twice_and_going_back_shows_it_again()
    {
        using var s = new ScreenScene();
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        UIManager.ShowScreen(EScreenType.ShopScreen);
        s.Journal.Clear();

        UIManager.ShowScreen(EScreenType.ShopScreen);
        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.ShopScreen, EScreenType.ShopScreen], s.Stack);
        // Both entries are the same object, so it is hidden as the old top and then shown as the
        // new one.
        Assert.Equal(["ShopScreen hide", "ShopScreen show"], s.Journal.Entries);

        s.Journal.Clear();
        UIManager.GoBack();
        // The lowest of the two entries goes, so the screen is still on top and shown again.
        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.ShopScreen], s.Stack);
        Assert.Equal(["ShopScreen hide", "ShopScreen show"], s.Journal.Entries);
        Assert.Equal([EScreenType.ShopScreen], s.Visible);

        // Further apart, it is the lower entry that goes, and the screen between them stays covered.
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        // This makes the stack menu, shop, menu, shop, with both screens in it twice.
        UIManager.ShowScreen(EScreenType.ShopScreen);
        // Takes off the menu at the bottom, not the one just below the top, which leaves shop,
        // menu, shop.
        UIManager.HideScreen(EScreenType.MainMenuScreen);
        Assert.Equal([EScreenType.ShopScreen, EScreenType.MainMenuScreen, EScreenType.ShopScreen], s.Stack);
        // The top is the shop, but its lowest entry is the one removed: shop, menu, shop becomes
        // menu, shop. The shop is therefore on top again and the menu never appears.
        UIManager.GoBack();
        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.ShopScreen], s.Stack);
        Assert.Equal([EScreenType.ShopScreen], s.Visible);
    }

    [Fact]
    public void Going_back_from_the_last_screen_leaves_no_screen_but_the_hud_and_the_overlay()
    {
        using var s = new ScreenScene();
        // The HUD and the overlay are put up before the screen, so popping the only stack entry
        // would show if it touched them.
        s.Manager.GamePlayHUDShow();
        UIManager.ShowWaitingScreen();
        UIManager.ShowScreen(EScreenType.GameOverScreen);

        UIManager.GoBack();
        Assert.Empty(s.Stack);
        Assert.Empty(s.Visible);
        Assert.Null(s.Manager.TopScreen);
        Assert.True(s.HudVisible);
        Assert.True(s.WaitingVisible);

        s.Journal.Clear();
        // Going back on an empty stack runs no hook and throws nothing.
        UIManager.GoBack();
        Assert.Empty(s.Journal.Entries);
    }

    [Fact]
    public void Hiding_a_type_takes_its_lowest_entry_off_and_leaves_the_top_alone()
    {
        using var s = new ScreenScene();
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        UIManager.ShowScreen(EScreenType.ShopScreen);
        UIManager.ShowScreen(EScreenType.GdprScreen);
        s.Journal.Clear();

        // This type is not on the stack, so the call changes nothing and runs no hook.
        UIManager.HideScreen(EScreenType.SecondChanceScreen);
        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.ShopScreen, EScreenType.GdprScreen], s.Stack);
        Assert.Empty(s.Journal.Entries);

        UIManager.HideScreen(EScreenType.ShopScreen);
        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.GdprScreen], s.Stack);
        // The shop was already covered and off, yet taking it out of the middle still runs its
        // hide hook.
        Assert.Equal(["ShopScreen hide"], s.Journal.Entries);
        Assert.Equal([EScreenType.GdprScreen], s.Visible);

        // Hiding the top does not bring back the one below.
        UIManager.HideScreen(EScreenType.GdprScreen);
        Assert.Equal([EScreenType.MainMenuScreen], s.Stack);
        // The menu is now the top entry but stays off. HideScreen only removes, whereas GoBack
        // also shows the new top.
        Assert.Empty(s.Visible);
    }

    [Fact]
    public void Hiding_all_hides_only_the_top_and_leaves_the_hud_and_the_overlay()
    {
        using var s = new ScreenScene();
        s.Manager.GamePlayHUDShow();
        UIManager.ShowWaitingScreen();
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        UIManager.ShowScreen(EScreenType.ShopScreen);
        s.Journal.Clear();

        UIManager.HideAllScreens();
        Assert.Empty(s.Stack);
        Assert.Empty(s.Visible);
        // The menu has no entry here because it was already hidden when the shop covered it.
        Assert.Equal(["ShopScreen hide"], s.Journal.Entries);
        Assert.True(s.HudVisible);
        Assert.True(s.WaitingVisible);

        UIManager.ShowScreen(EScreenType.ShopScreen);
        // Forgets the entries without hiding anything, so the shop stays visible with no stack
        // entry behind it.
        UIManager.EmptyStack();
        Assert.Empty(s.Stack);
        Assert.Equal([EScreenType.ShopScreen], s.Visible);
    }

    [Fact]
    public void A_type_without_a_template_returns_nothing_and_keeps_the_top_shown()
    {
        // The fixture copies files over its own texts last, so the table below replaces the one
        // built from listed. It has an empty row for the shop and nothing for the game over
        // screen, the HUD or the overlay.
        using var s = new ScreenScene(listed: [EScreenType.MainMenuScreen, EScreenType.ShopScreen], files: new()
        {
            // A row whose template is left empty counts as missing too.
            ["screens/test/table.json"] = """
                { "type": "ScreensSettings", "screensTemplates": [
                    { "screenType": "MainMenuScreen", "screenTemplate": "screens/test/MainMenuScreen.json" },
                    { "screenType": "ShopScreen", "screenTemplate": null } ] }
                """,
        });
        UIManager.ShowScreen(EScreenType.MainMenuScreen);

        // Capturing starts after the menu is up, so the empty log at the end shows that the
        // missing templates are passed over without a message.
        using var log = Log.Capture();
        // The template is looked up before the top is touched; otherwise the menu would be left
        // hidden with nothing in its place.
        Assert.Null(UIManager.ShowScreen(EScreenType.ShopScreen));
        Assert.Null(UIManager.ShowScreen(EScreenType.GameOverScreen));
        Assert.Null(s.Manager.CreateHUD());
        s.Manager.GamePlayHUDShow();
        UIManager.ShowWaitingScreen();

        Assert.Equal([EScreenType.MainMenuScreen], s.Stack);
        Assert.Equal([EScreenType.MainMenuScreen], s.Visible);
        Assert.Null(s.Manager.GamePlayHUD);
        Assert.Null(s.Manager.WaitingOverlay);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Without_a_manager_the_operations_do_nothing()
    {
        var s = new ScreenScene();
        // Disposed by hand instead of with using, because the manager has to be gone before the
        // calls below. The journal is a plain object and can still be read afterwards.
        s.Dispose();
        Assert.Null(UIManager.Instance);

        Assert.Null(UIManager.ShowScreen(EScreenType.MainMenuScreen));
        UIManager.GoBack();
        UIManager.HideScreen(EScreenType.MainMenuScreen);
        UIManager.HideAllScreens();
        UIManager.EmptyStack();
        UIManager.ShowWaitingScreen();
        UIManager.HideWaitingScreen();
        Assert.Empty(s.Journal.Entries);
    }

    [Fact]
    public void A_second_manager_in_the_scene_stays_passive()
    {
        using var s = new ScreenScene();
        using var log = Log.Capture();
        // Both roots are named Game, so the copy's components are found through its own transform
        // and not by a scene path.
        var copy = s.Scene.Instantiate(s.Loader.LoadTemplate("screens/test/scene.json"));

        Assert.Same(s.Manager, UIManager.Instance);
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        var second = copy.Transform.Find("UIManager")!.GameObject.GetComponent<UIManager>()!;
        Assert.Empty(second.ScreenStack);
        Assert.Equal([EScreenType.MainMenuScreen], s.Stack);

        // Its game manager's changes reach no one: the copy subscribed to nothing.
        var otherGame = copy.Transform.Find("GameManager")!.GameObject.GetComponent<GameManager>()!;
        otherGame.StartGame();
        Assert.Null(s.Manager.GamePlayHUD);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("[UIM]"));
    }

    [Fact]
    public void The_hud_and_the_overlay_live_beside_the_stack()
    {
        using var s = new ScreenScene();
        UIManager.ShowScreen(EScreenType.MainMenuScreen);

        s.Manager.GamePlayHUDShow();
        UIManager.ShowWaitingScreen();
        var hud = s.Manager.GamePlayHUD!;
        Assert.IsType<ProbeHud>(hud);
        // The HUD and the overlay each have a root of their own beside ScreensRoot, which is why
        // neither shows up in the stack.
        Assert.Same(s.Root.Transform.Find("Canvas/HudRoot"), hud.Transform.Parent);
        Assert.Same(s.Root.Transform.Find("Canvas/WaitingRoot"), s.Manager.WaitingOverlay!.Transform.Parent);
        Assert.Equal([EScreenType.MainMenuScreen], s.Stack);
        Assert.Equal([EScreenType.MainMenuScreen], s.Visible);

        s.Manager.GamePlayHUDHide();
        UIManager.HideWaitingScreen();
        Assert.False(s.HudVisible);
        Assert.False(s.WaitingVisible);

        s.Manager.GamePlayHUDShow();
        UIManager.ShowWaitingScreen();
        Assert.Same(hud, s.Manager.GamePlayHUD);
        // CreateHUD also returns null when a HUD already exists, so a null result does not by
        // itself mean that the template is missing.
        Assert.Null(s.Manager.CreateHUD());
        Assert.Single(s.Journal.Entries, "HUD awake");
        Assert.Single(s.Journal.Entries, "WaitingScreen awake");
        Assert.True(s.HudVisible);
        Assert.True(s.WaitingVisible);
    }

    /// <summary>
    /// ForceHideAll turns the views off directly. The journal stays empty and both entries remain,
    /// so afterwards the stack still names screens that are not visible.
    /// </summary>
    [Fact]
    public void Force_hiding_switches_the_hud_and_the_game_over_screen_off_without_hooks()
    {
        using var s = new ScreenScene();
        s.Manager.GamePlayHUDShow();
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        UIManager.ShowScreen(EScreenType.GameOverScreen);
        s.Journal.Clear();

        s.Manager.ForceHideAll();
        Assert.False(s.HudVisible);
        Assert.Empty(s.Visible);
        Assert.Empty(s.Journal.Entries);
        Assert.Equal([EScreenType.MainMenuScreen, EScreenType.GameOverScreen], s.Stack);
    }

    [Fact]
    public void A_screen_goes_back_in_the_stack_even_from_below_the_top()
    {
        using var s = new ScreenScene();
        var menu = UIManager.ShowScreen(EScreenType.MainMenuScreen)!;
        UIManager.ShowScreen(EScreenType.ShopScreen);

        // Called on the covered menu, but it is the shop that goes: a screen's own GoBack pops the
        // top of the stack, not the screen it is called on.
        menu.GoBack();
        Assert.Equal([EScreenType.MainMenuScreen], s.Stack);
        Assert.Equal([EScreenType.MainMenuScreen], s.Visible);
    }

    /// <summary>
    /// Each row holds the text served as ShopScreen.json, the exact error expected, and whether the
    /// screen is still used. The first template has an Image where the screen component belongs;
    /// the second is a valid screen that declares another type.
    /// </summary>
    public static TheoryData<string, string, bool> MisfiledTemplates => new()
    {
        {
            ScreenTemplates.Screen(EScreenType.ShopScreen, component: "Image", fields: ""),
            "UIManager: the template 'screens/test/ShopScreen.json' for ShopScreen has no WindowUI on its root; it is not used",
            false
        },
        {
            ScreenTemplates.Screen(EScreenType.GdprScreen, name: "ShopScreen"),
            "UIManager: 'screens/test/ShopScreen.json' is listed as ShopScreen but its screen says GdprScreen; hiding it by type will miss it",
            true
        },
    };

    [Theory, MemberData(nameof(MisfiledTemplates))]
    public void A_template_filed_under_the_wrong_screen_is_reported(string template, string error, bool used)
    {
        // Only the template's text is replaced. The table still lists the file as ShopScreen,
        // which creates the mismatch.
        using var s = new ScreenScene(files: new() { ["screens/test/ShopScreen.json"] = template });
        UIManager.ShowScreen(EScreenType.MainMenuScreen);
        using var log = Log.Capture();

        var screen = UIManager.ShowScreen(EScreenType.ShopScreen);

        Assert.Contains((LogLevel.Error, error), log.Entries);
        if (!used)
        {
            Assert.Null(screen);
            Assert.Equal([EScreenType.MainMenuScreen], s.Visible);
            // The rejected clone is looked for only after a frame has run, by which time it must
            // be gone from ScreensRoot.
            s.Step();
            Assert.Null(s.Scene.FindPath("Game/Canvas/ScreensRoot/ShopScreen"));
        }
        else
        {
            // Still usable: only hiding it by its listed type misses it.
            Assert.NotNull(screen);
            // The stack reports the type the screen itself declares, so the entry asked for as
            // ShopScreen appears as GdprScreen.
            Assert.Equal([EScreenType.MainMenuScreen, EScreenType.GdprScreen], s.Stack);
        }
    }
}
