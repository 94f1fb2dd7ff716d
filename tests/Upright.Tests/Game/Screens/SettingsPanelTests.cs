/*
 * Drives the settings panel by clicking the gear and stepping game time, then reads the strip's
 * width, the buttons' scales and the panel's two flags. IsTweening holds while the panel moves,
 * and taps on the gear are dropped during that time. IsShow turns true only when the last button
 * has finished popping in. The panel closes in two ways, which leave different traces: a tap folds
 * it away and switches its object off, while a return to the menu resets it at once and leaves the
 * object on.
 */
using System.Numerics;

namespace Upright.Tests.Game.Screens;

/// <summary>The menu's fold-out settings, pressed through the gear as a player would.</summary>
[Collection("GameStatics")]
public class SettingsPanelTests : ProfileTestBase
{
    private const string Gear = MenuHudGame.Menu + "TopPanel/Settings/SettingsButton";
    /// <summary>
    /// Ends in a slash so that the helpers below can append the name of a part; Gear is a complete
    /// path.
    /// </summary>
    private const string Panel = MenuHudGame.Menu + "TopPanel/Settings/SettingsPanel/";

    private static float StripWidth(MenuHudGame game) => game.Component<RectTransform>(Panel + "Strip").sizeDelta.X;

    private static Vector3 Scale(MenuHudGame game, string button) => game.Object(Panel + button).Transform.LocalScale;

    [Fact]
    public void The_menu_opens_with_the_panel_closed()
    {
        using var game = new MenuHudGame(Store);

        Assert.False(game.Settings.IsShow);
        Assert.Equal(SettingsPanel.ClosedWidth, StripWidth(game));
        Assert.Equal(Vector3.Zero, Scale(game, "SoundButton"));
        Assert.Equal(Vector3.Zero, Scale(game, "RestoreButton"));
        Assert.False(game.Object(Panel + "VibroButton").ActiveSelf);
    }

    [Fact]
    public void Opening_widens_the_strip_then_pops_the_buttons_in_turn()
    {
        using var game = new MenuHudGame(Store);

        game.Click(Gear);
        Assert.True(game.Settings.IsTweening);
        Assert.False(game.Settings.IsShow);

        // The strip takes 0.14 s; the sound button starts at 0.03 s, the restore button 0.05 s after it.
        game.StepSeconds(0.06f);
        // At 0.06 s the sound button is 0.03 s into its pop, while the restore button does not
        // start before 0.08 s.
        Assert.NotEqual(Vector3.Zero, Scale(game, "SoundButton"));
        Assert.Equal(Vector3.Zero, Scale(game, "RestoreButton"));

        game.StepSeconds(0.1f);
        // At 0.16 s the strip has passed its 0.14 s and stands at full width, but the buttons are
        // still growing, so the panel is not yet open. At 0.26 s everything has come to rest.
        Assert.Equal(282f, StripWidth(game), 3);
        Assert.True(game.Settings.IsTweening);

        game.StepSeconds(0.1f);
        Assert.True(game.Settings.IsShow);
        Assert.False(game.Settings.IsTweening);
        Assert.Equal(Vector3.One, Scale(game, "SoundButton"));
        Assert.Equal(Vector3.One, Scale(game, "RestoreButton"));
    }

    /// <summary>
    /// A tap during a movement is lost, not kept for later, so only accepted taps switch the panel.
    /// In [0, 0.5, 0.05] the first opens, the second closes and the third falls into the closing:
    /// the panel ends closed.
    /// </summary>
    public static TheoryData<float[], bool> Taps => new()
    {
        // seconds before each tap on the gear → open at the end
        { [0f], true },
        { [0f, 0.05f], true },          // during the strip's 0.14 s
        { [0f, 0.15f], true },          // the last button still popping in
        { [0f, 0.5f], false },
        { [0f, 0.5f, 0.05f], false },   // while it folds away
        { [0f, 0.5f, 0.5f], true },
    };

    [Theory, MemberData(nameof(Taps))]
    public void Taps_while_the_panel_moves_are_ignored(float[] waits, bool open)
    {
        using var log = Log.Capture();
        using var game = new MenuHudGame(Store);

        foreach (var wait in waits)
        {
            game.StepSeconds(wait);
            game.Click(Gear);
        }
        game.StepSeconds(1f);

        // Each tap is logged, ignored ones too, which proves that the clicks reached the handler
        // and were turned down there.
        Assert.Equal(waits.Length, log.Count("[MainMenuUI::OnSettingsBtnClick]"));
        Assert.Equal(open, game.Settings.IsShow);
        Assert.False(game.Settings.IsTweening);
        Assert.Equal(open, game.Settings.GameObject.ActiveSelf);
        Assert.Equal(open ? 282f : SettingsPanel.ClosedWidth, StripWidth(game), 3);
        // Folding away shrinks the buttons in x and y only and leaves z at 1, unlike the snap on
        // returning to the menu, which sets the whole scale to zero.
        Assert.Equal(open ? Vector3.One : new Vector3(0, 0, 1), Scale(game, "RestoreButton"));
    }

    /// <summary>
    /// Each number is the wait after one tap, so the last one decides in which phase the menu is
    /// left.
    /// </summary>
    public static TheoryData<float[]> Moments => new()
    {
        { [0.05f] },            // opening
        { [0.5f] },             // open
        { [0.5f, 0.08f] },      // closing
    };

    [Theory, MemberData(nameof(Moments))]
    public void Coming_back_to_the_menu_snaps_the_panel_closed_whatever_it_was_doing(float[] waitsAfterTaps)
    {
        using var game = new MenuHudGame(Store);
        foreach (var wait in waitsAfterTaps)
        {
            game.Click(Gear);
            game.StepSeconds(wait);
        }

        game.Play();
        game.BackToMenu();
        // A tween that survived the return would go on moving the strip or the buttons during this
        // second and fail the asserts below.
        game.StepSeconds(1f);

        Assert.Equal(GameManager.State.MainMenu, game.Game.CurrentState);
        Assert.False(game.Settings.IsShow);
        Assert.False(game.Settings.IsTweening);
        Assert.True(game.Settings.GameObject.ActiveSelf);
        Assert.Equal(SettingsPanel.ClosedWidth, StripWidth(game));
        Assert.Equal(Vector3.Zero, Scale(game, "SoundButton"));
        Assert.Equal(Vector3.Zero, Scale(game, "RestoreButton"));

        // Closed for real: the next tap opens it.
        game.Click(Gear);
        game.StepSeconds(0.5f);
        Assert.True(game.Settings.IsShow);
    }

    [Fact]
    public void The_panel_waits_in_game_time()
    {
        using var game = new MenuHudGame(Store);
        game.Scene.Time.TimeScale = 0f;

        game.Click(Gear);
        // Sixty frames go by with the time scale at 0; the opening must neither advance nor be
        // given up, and it finishes once time runs again.
        game.Step(60);

        Assert.True(game.Settings.IsTweening);
        Assert.Equal(Vector3.Zero, Scale(game, "RestoreButton"));
        game.Scene.Time.TimeScale = 1f;
        game.StepSeconds(0.5f);
        Assert.True(game.Settings.IsShow);
    }
}
