/*
 * Checks which screens are stacked, and whether the HUD shows, as the game goes from menu to play
 * to finish. The theory hands state changes straight to the manager's handler through a small step
 * text. The facts instead play a run through GameManager and GamePlay and step the scene's time to
 * get past the wait after a win. Every test makes its own ScreenScene, but UIManager and
 * GameData.Instance are reached through statics, so the shared "GameStatics" collection keeps
 * these classes from running side by side.
 */
using State = Upright.Game.Flow.GameManager.State;

namespace Upright.Tests.Game.Screens;

[Collection("GameStatics")]
public class ScreenStateTests : ProfileTestBase
{
    /// <summary>
    /// Steps before the change under test: "MainMenu>GamePlay" is a state change handed to the manager,
    /// "show GameOverScreen" a screen pushed as the second chance screen does.
    /// </summary>
    private static void Run(ScreenScene s, string steps)
    {
        // An empty text gives no steps, so the first row of Changes starts from an untouched
        // scene. Trimming lets the rows write ", " between steps.
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (step.StartsWith("show "))
            {
                // "show " is five characters, so [5..] leaves the bare enum name; a misspelt name
                // makes Enum.Parse throw and the test fail.
                UIManager.ShowScreen(Enum.Parse<EScreenType>(step[5..]));
                continue;
            }
            // The state being left stands before the ">", the one entered after it.
            var states = step.Split('>');
            s.Manager.OnGameControlStateChange(new GameManager.StateChange(Enum.Parse<State>(states[0]), Enum.Parse<State>(states[1])));
        }
    }

    public static TheoryData<string, string, EScreenType[], bool> Changes => new()
    {
        // before, change, stack afterwards, HUD visible
        { "", "MainMenu>MainMenu", [EScreenType.MainMenuScreen], false },
        { "MainMenu>MainMenu", "MainMenu>GamePlay", [], true },
        { "MainMenu>MainMenu, MainMenu>GamePlay", "GamePlay>GameFinish", [EScreenType.SecondChanceScreen], true },
        { "MainMenu>MainMenu, MainMenu>GamePlay, GamePlay>GameFinish, show GameOverScreen", "GameFinish>MainMenu", [EScreenType.MainMenuScreen], false },
        { "MainMenu>MainMenu, MainMenu>GamePlay, GamePlay>GameFinish", "GameFinish>GamePlay", [], true },
    };

    /// <summary>
    /// The stack is compared from bottom to top, so a leftover screen fails the test even when
    /// another covers it. The row that shows GameOverScreen over the second chance screen proves
    /// that the return to the menu clears both.
    /// </summary>
    [Theory, MemberData(nameof(Changes))]
    public void Each_change_of_the_game_state_shows_its_screens(string before, string change, EScreenType[] stack, bool hud)
    {
        using var s = new ScreenScene();
        Run(s, before);

        Run(s, change);

        Assert.Equal(stack, s.Stack);
        // Only the top of the stack is on screen.
        Assert.Equal(stack.Length == 0 ? [] : new[] { stack[^1] }, s.Visible);
        Assert.Equal(hud, s.HudVisible);
    }

    [Fact]
    public void A_lost_run_ends_play_and_offers_the_second_chance()
    {
        using var s = new ScreenScene();
        s.GameManager.StartGame();
        // Set by hand, so that the Assert.False below can only pass if the crash cleared it.
        s.GameManager.isPlaying = true;
        using var log = Log.Capture();

        s.GamePlay.OnBottleCrashed();

        Assert.Contains((LogLevel.Log, "[UIM] GameControl listen change: GameFinish old:GamePlay"), log.Entries);
        Assert.False(s.GameManager.isPlaying);
        Assert.Equal([EScreenType.SecondChanceScreen], s.Stack);
        Assert.True(s.HudVisible);
    }

    [Fact]
    public void A_won_run_pays_the_reward_and_shows_game_over_half_a_second_later()
    {
        using var s = new ScreenScene();
        s.GameManager.StartGame();
        Assert.True(s.HudVisible);
        var gems = GameData.Instance.Gems;

        s.GamePlay.FinishLevel();
        // 0.45 s is just short of the half second and the next 0.1 s goes past it, so reward and
        // screen must both arrive in between.
        s.StepSeconds(0.45f);
        Assert.Empty(s.Stack);
        Assert.Equal(gems, GameData.Instance.Gems);

        s.StepSeconds(0.1f);
        Assert.Equal([EScreenType.GameOverScreen], s.Stack);
        Assert.Equal(gems + s.GameManager.GemsReward, GameData.Instance.Gems);
        Assert.True(s.HudVisible);
    }

    [Fact]
    public void A_win_taken_back_during_the_wait_pays_nothing_but_still_shows_game_over()
    {
        using var s = new ScreenScene();
        s.GameManager.StartGame();
        var gems = GameData.Instance.Gems;
        s.GamePlay.FinishLevel();
        s.StepSeconds(0.25f);

        // The crash comes 0.25 s into the wait, and 0.3 s more makes 0.55 s. The stack must then
        // hold the game over screen alone: the crash brings up no second chance screen.
        s.GamePlay.OnBottleCrashed();
        s.StepSeconds(0.3f);

        Assert.Equal([EScreenType.GameOverScreen], s.Stack);
        Assert.Equal(gems, GameData.Instance.Gems);
    }

    [Fact]
    public void The_wait_counts_game_time_and_holds_while_time_stands_still()
    {
        using var s = new ScreenScene();
        s.GameManager.StartGame();
        s.GamePlay.FinishLevel();
        s.Scene.Time.TimeScale = 0;

        // Four times the wait passes in frames, yet with a time scale of 0 none of it counts.
        s.StepSeconds(2f);
        Assert.Empty(s.Stack);

        s.Scene.Time.TimeScale = 1;
        s.StepSeconds(0.55f);
        Assert.Equal([EScreenType.GameOverScreen], s.Stack);
    }
}
