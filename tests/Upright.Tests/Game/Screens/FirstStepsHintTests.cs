/*
 * Checks which hint the HUD shows on which level: the kick hint on level 0, the mid-air one on
 * level 1, neither of them on levels 2 and 7, and the slow-motion hint on level 3. Each test sets
 * CurrentLevel in the profile, calls Play and gives the HUD 20 frames before it looks. Hints are
 * found by their path under the HUD and tapped on their Label child. Games built on the same Store
 * share what is saved there, which the once-only test depends on.
 */
namespace Upright.Tests.Game.Screens;

/// <summary>The first levels' kick hints in the shipped HUD, pressed through the canvas as a player would.</summary>
[Collection("GameStatics")]
public class FirstStepsHintTests : ProfileTestBase
{
    private const string Hints = MenuHudGame.Hud + "FirstSteps/";

    [Fact]
    public void Level_0_pulses_the_kick_hint_until_a_tap_on_it_kicks()
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = 0);
        game.Play();
        game.Step(20);

        Assert.True(game.Visible(Hints + "KickHint"));
        Assert.False(game.Visible(Hints + "AirKickHint"));
        // Two scales taken 15 frames apart must differ, which tells a pulsing hint from a still
        // one.
        var scale = game.Object(Hints + "KickHint").Transform.LocalScale.X;
        game.Step(15);
        Assert.NotEqual(scale, game.Object(Hints + "KickHint").Transform.LocalScale.X);

        // The hint lies over the backdrop and must not swallow the tap.
        game.Click(Hints + "KickHint/Label");
        Assert.Equal(1, game.Bottle.Jumps);
        Assert.False(game.Visible(Hints + "KickHint"));

        // Three seconds on, the hint is still away, so the kick has ended it and not merely hidden
        // it for a moment.
        game.StepSeconds(3f);
        Assert.False(game.Visible(Hints + "KickHint"));
    }

    [Fact]
    public void Level_1_asks_for_the_second_kick_only_in_the_air_until_it_is_done()
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = 1);
        game.Play();
        game.Step(20);
        Assert.False(game.Visible(Hints + "KickHint"));
        Assert.False(game.Visible(Hints + "AirKickHint"));

        // Kicks directly, not by a tap, because no hint is up yet to be tapped.
        game.Bottle.Kick();
        // Past the kick's guard against a double tap, still rising.
        game.Step(15);
        Assert.True(game.Bottle.IsInAir);
        Assert.True(game.Visible(Hints + "AirKickHint"));

        game.Click(Hints + "AirKickHint/Label");
        Assert.Equal(2, game.Bottle.Jumps);
        Assert.False(game.Visible(Hints + "AirKickHint"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Later_levels_show_no_hint(int level)
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = level);
        game.Play();
        game.Step(20);
        game.Bottle.Kick();
        game.Step(5);
        Assert.False(game.Visible(Hints + "KickHint"));
        Assert.False(game.Visible(Hints + "AirKickHint"));
    }

    private const string SlowHint = Hints + "SlowHint";

    /// <summary>A kick whatever the bottle is doing, then a quarter second: a run of many kicks without landing.</summary>
    private static void KickAgain(MenuHudGame game)
    {
        // Clearing the jumps first lets a kick count even in mid-air, so the loops below needn't
        // wait for a landing.
        game.Bottle.ResetJumps();
        game.Bottle.Kick();
        game.Step(15);
    }

    [Fact]
    public void The_slow_motion_hint_comes_once_ever_in_the_first_run_of_a_few_kicks()
    {
        using (var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = 3))
        {
            game.Play();
            game.Step(20);
            // Starts at 1, so it makes one kick fewer than the threshold; the single kick after it
            // is the one that must bring the hint.
            for (var i = 1; i < FirstStepsHint.SlowHintAfterKicks; i++) KickAgain(game);
            Assert.False(game.Visible(SlowHint));

            KickAgain(game);
            Assert.True(game.Visible(SlowHint));
            Assert.Equal(1, Store.GetInt(FirstStepsHint.SlowHintShownKey));

            // It lies over the backdrop: a tap on it still kicks.
            game.Bottle.ResetJumps();
            // KickCount is compared here because ResetJumps has just cleared the jump count.
            var kicks = game.Bottle.KickCount;
            game.Click(SlowHint + "/Label");
            Assert.Equal(kicks + 1, game.Bottle.KickCount);

            game.StepSeconds(FirstStepsHint.SlowHintSeconds);
            Assert.False(game.Visible(SlowHint));
        }

        using (var again = new MenuHudGame(Store, profile: p => p.CurrentLevel = 3))
        {
            again.Play();
            again.Step(20);
            // One kick more than the threshold, and still no hint: the key saved in the shared
            // Store by the first game holds it back.
            for (var i = 0; i < FirstStepsHint.SlowHintAfterKicks + 1; i++) KickAgain(again);
            Assert.False(again.Visible(SlowHint));
        }
    }

    [Fact]
    public void Shift_puts_the_slow_motion_hint_away()
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = 3);
        game.Play();
        game.Step(20);
        for (var i = 0; i < FirstStepsHint.SlowHintAfterKicks; i++) KickAgain(game);
        Assert.True(game.Visible(SlowHint));

        // The key is held for one whole frame and released before the next, so the game sees both
        // the press and the release.
        game.Scene.Input.PressKey(Key.LeftShift);
        game.Step();
        game.Scene.Input.ReleaseKey(Key.LeftShift);
        game.Step();

        Assert.False(game.Visible(SlowHint));
    }

    [Fact]
    public void A_short_run_starts_the_count_again()
    {
        using var game = new MenuHudGame(Store, profile: p => p.CurrentLevel = 3);
        game.Play();
        game.Step(20);
        // One kick short of the threshold, then a new run with one more. A count carried over the
        // menu would reach the threshold and show the hint.
        for (var i = 1; i < FirstStepsHint.SlowHintAfterKicks; i++) KickAgain(game);
        game.BackToMenu();
        game.Play();
        game.Step(20);

        KickAgain(game);

        Assert.False(game.Visible(SlowHint));
    }
}
