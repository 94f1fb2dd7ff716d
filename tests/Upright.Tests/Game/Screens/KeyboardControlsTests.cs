/*
 * Plays the game through keys and gamepad buttons instead of the pointer: the quit dialog,
 * starting and kicking, and the settings panel. Type and Pad turn one press into two stepped
 * frames, and the tests then read the focus, the game state or the panel. Each test first steps 30
 * frames so the main menu is up before any input arrives.
 */
namespace Upright.Tests.Game.Screens;

[Collection("GameStatics")]
public class KeyboardControlsTests
{
    /// <summary>
    /// The press and the release each get a frame of their own, so the game sees the key go down
    /// and come up. Without the release, a second Type of the same key would find it still held.
    /// </summary>
    private static void Type(ResultGame g, Key key)
    {
        g.Scene.Input.PressKey(key);
        g.Scene.Step(1);
        g.Scene.Input.ReleaseKey(key);
        g.Scene.Step(1);
    }

    private static void Pad(ResultGame g, PadButton button)
    {
        g.Scene.Input.PressPad(button);
        g.Scene.Step(1);
        g.Scene.Input.ReleasePad(button);
        g.Scene.Step(1);
    }

    private static QuitConfirmUI Quit(ResultGame g) => g.Scene.Find("QuitConfirm")!.GetComponent<QuitConfirmUI>()!;

    [Fact]
    public void Escape_on_the_main_menu_asks_before_quitting_and_staying_is_where_the_focus_is()
    {
        using var g = new ResultGame(lang: "en");
        g.Scene.Step(30);
        var quit = Quit(g);
        Type(g, Key.Escape);
        Assert.True(quit.IsOpen);
        var nav = FocusNavigator.Of(g.Scene);
        Assert.True(nav.RingVisible);
        Assert.Equal("StayButton", nav.Focused!.GameObject.Name);
        // Only the dialog's two answers can be reached: the menu under it is covered.
        Assert.Equal(["QuitButton", "StayButton"], nav.Focusable.Select(c => c.GameObject.Name));

        Pad(g, PadButton.B);
        Assert.False(quit.IsOpen);
        Assert.Equal(GameManager.State.MainMenu, g.Game.CurrentState);

        Type(g, Key.Escape);
        // Focus starts on StayButton, so Left is needed to reach QuitButton before Enter confirms
        // it.
        Type(g, Key.Left);
        Type(g, Key.Enter);
        Assert.True(g.Scene.QuitRequested);
    }

    [Fact]
    public void Space_and_a_controllers_A_start_the_game_and_kick_the_bottle_as_a_tap_on_the_backdrop_does()
    {
        using var g = new ResultGame(lang: "en");
        g.Scene.Step(30);
        var bottle = BottleControl.Instance!;
        Type(g, Key.Space);
        Assert.Equal(GameManager.State.GamePlay, g.Game.CurrentState);
        // Waits a second for the bottle to be Grounded, so that being in the air afterwards can
        // only come from the A press.
        g.Scene.Step(60);
        Assert.Equal(BottleControl.State.Grounded, bottle.CurrentState);
        Pad(g, PadButton.A);
        g.Scene.Step(3);
        Assert.True(bottle.IsInAir);
    }

    [Fact]
    public void Start_opens_the_settings_panel_on_the_main_menu_and_escape_closes_it()
    {
        using var g = new ResultGame(lang: "en");
        g.Scene.Step(30);
        var panel = ((MainMenuUI)g.Screens.TopScreen!).settingsPanel!;
        Pad(g, PadButton.Start);
        g.Scene.Step(60);
        Assert.True(panel.IsShow);
        Type(g, Key.Escape);
        g.Scene.Step(60);
        Assert.False(panel.IsShow);
        // One Escape must do one thing: it closes the panel and does not also open the quit
        // dialog.
        Assert.False(Quit(g).IsOpen);
    }
}
