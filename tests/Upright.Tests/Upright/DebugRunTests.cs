
/*
 * Drives the debug panels by script, through key events and clicks on object paths, then reads the
 * outcome from the exit code, the log, the saved profile and the settings. GameRun plays each
 * script with the given arguments, and its result is disposed when the test ends. The help test
 * alone calls Program.Run directly.
 */
namespace Upright.Tests;

/// <summary>The debug panels through the whole program: who gets them, and a script that drives them.</summary>
[Collection("GameStatics")]
public class DebugRunTests
{
    /// <summary>
    /// Object path of the options rows; a row's name appended to it gives the click target, as in
    /// Rows + "Flips/Plus".
    /// </summary>
    private const string Rows = "DebugCanvas/Options/View/Viewport/Content/";

    [Fact]
    public void A_script_opens_the_options_and_runs_actions_that_say_what_they_did()
    {
        using var run = new GameRun().Play($"""
            0.5 key F1
            0.7 click {Rows}Add1000Gems
            0.9 click {Rows}UnlockBottles
            1.1 key F1
            1.3 quit
            """, "--debug");

        Assert.Equal(0, run.Code);
        Assert.True(run.Logged("[TweakOptions] Add1000Gems: 1000 gems added, 1000 now, profile saved"), run.Out);
        Assert.True(run.Logged("[TweakOptions] UnlockBottles: 38 bottles unlocked, profile saved"));
        Assert.Equal(1000, run.Profile.GetProperty("Gems").GetInt32());
        // Assert.All passes on an empty list, so the count of 38 in the log line above is what
        // shows there were bottles to unlock.
        Assert.All(run.Profile.GetProperty("bottlesStates").EnumerateArray(), s => Assert.True(s.GetProperty("isUnlocked").GetBoolean()));
    }

    [Fact]
    public void In_the_tuning_room_a_script_steps_a_slider_and_the_kick_sliders_are_written_at_once()
    {
        // Only the Flips slider is stepped, so the two values checked below belong to sliders the
        // script never touches.
        using var run = new GameRun().Play($"""
            0.5 key F1
            0.7 click {Rows}Flips/Plus
            0.9 click {Rows}Flips/Plus
            1.1 key F2
            1.3 quit
            """, "--room", "tuning");

        Assert.Equal(0, run.Code);
        // Sliders never moved start at the bottom of their range and are written at once.
        var floats = run.Settings.GetProperty("float");
        Assert.Equal(10f, floats.GetProperty("ppGravity").GetSingle());
        Assert.Equal(1f, floats.GetProperty("ppOvershootKoeff").GetSingle());
    }

    [Fact]
    public void Enter_on_the_open_panel_runs_its_action_and_does_not_kick()
    {
        // Thirteen Down presses share the time 1.2 and must bring the selection to Add1000Gems
        // before Enter at 2.0, so the number depends on the order of the panel's rows.
        var downs = string.Concat(Enumerable.Repeat("1.2 key Down\n", 13));
        // Landscape: the panel leaves the middle of the window free, where a key stands in for a tap.
        using var run = new GameRun().Play($"0.5 tap\n1.0 key F1\n{downs}2.0 key Enter\n2.5 quit\n", "--debug", "--no-native-layer", "--size", "1920x1080");

        Assert.Equal(0, run.Code);
        Assert.True(run.Logged("GamePlay_Enter..."));
        Assert.True(run.Logged("[TweakOptions] Add1000Gems: 1000 gems added, 1000 now, profile saved"), run.Out);
        // A kick logs this line, so its absence shows that Enter went to the panel alone.
        Assert.DoesNotContain(run.LogLines, l => l.Contains("跳的次数是jumps:"));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(false, "tuning")]
    public void Only_a_debug_run_or_the_tuning_room_has_the_panels(bool debug, string? room)
    {
        // Each spread adds its option or nothing, so (false, null) starts the run with no
        // arguments.
        string[] args = [.. debug ? ["--debug"] : Array.Empty<string>(), .. room != null ? ["--room", room] : Array.Empty<string>()];
        using var run = new GameRun().Play($"0.5 key F1\n0.7 click {Rows}GoToNextLevel\n0.9 quit\n", args);

        var shown = debug || room != null;
        // Without the panels the click finds no object, and the run ends with code 1.
        Assert.Equal(shown ? 0 : 1, run.Code);
        // Compares both ways: the missing-object message must appear when the panels are absent
        // and must not when they are there.
        Assert.Equal(shown, !run.Out.Contains("click " + Rows + "GoToNextLevel: there is no object at that path"));
        if (room == null && shown) Assert.True(run.Logged("[TweakOptions] GoToNextLevel: level 1 -> 2, built"));
        if (room != null) Assert.True(run.Logged("[TweakOptions] GoToNextLevel: there is no game manager here"));
    }

    [Fact]
    public void The_help_tells_of_the_debug_panels()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, new StringWriter()));
        Assert.Contains("--debug", stdout.ToString());
        Assert.Contains("F1", stdout.ToString());
    }
}
