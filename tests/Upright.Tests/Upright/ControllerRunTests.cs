/*
 * Plays scripted runs through GameRun and judges each by its exit code and its log lines. Count
 * matches a tab plus the whole text at the end of a line, so whatever stands before that tab does
 * not matter.
 */
namespace Upright.Tests;

/// <summary>Whole headless runs played with a controller and the keyboard alone, on the shipped scene and ad layer.</summary>
[Collection("GameStatics")]
public class ControllerRunTests
{
    private static int Count(GameRun run, string text) => run.LogLines.Count(l => l.EndsWith("\t" + text, StringComparison.Ordinal));

    [Theory]
    [InlineData("pad A", "pad B")]
    [InlineData("key Enter", "key Escape")]
    public void A_run_starts_the_sponsor_card_is_closed_and_the_bottle_kicked_without_the_mouse(string press, string back)
    {
        // One press starts play, the back press closes the card, and the same press then kicks.
        var script = $"0.5 {press}\n1.5 {back}\n2.5 {press}\n3.5 quit\n";
        using var run = new GameRun().Play(script);
        Assert.Equal(0, run.Code);
        Assert.Equal(1, Count(run, "[GameManagerFSM] OnChange: GamePlay"));
        Assert.Equal(1, Count(run, "跳的次数是jumps:0"));
    }

    [Fact]
    public void Escape_then_quit_on_the_main_menu_ends_the_run_before_the_script_does()
    {
        // The script has no quit of its own, so the quit line must come from the menu.
        using var run = new GameRun().Play("0.5 key Escape\n1.0 pad Left\n1.5 pad A\n30 tap\n", "--no-native-layer");
        Assert.Equal(0, run.Code);
        Assert.Contains(run.LogLines, l => l.EndsWith("The game asks to quit.", StringComparison.Ordinal));
        Assert.Equal(0, Count(run, "[GameManagerFSM] OnChange: GamePlay"));
    }
}
