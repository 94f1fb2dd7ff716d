/*
 * Pins down the text format of input scripts: which lines parse, into which events and in what
 * order, and how a bad line is reported. Two tables carry the single-line cases, one pairing text
 * with the expected ScriptEvent, the other with a line number and part of the error message. Two
 * further tests cover the order of events over several lines and a file that cannot be read.
 */
using System.Numerics;

namespace Upright.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>
    /// The first ScriptEvent argument is the line number, 1 throughout because each script is a
    /// single line. The rows also show what the parser tolerates: extra blanks and tabs, times such
    /// as .5 and 3e0, key and button names in any case, a trailing carriage return, and a comment
    /// after a path that itself holds spaces.
    /// </summary>
    public static TheoryData<string, ScriptEvent> GoodLines => new()
    {
        { "0 tap", new ScriptEvent(1, 0, ScriptAction.Tap) },
        { "1.5 tap 120 -4.25", new ScriptEvent(1, 1.5, ScriptAction.Tap) { Point = new Vector2(120, -4.25f) } },
        { "  2\tpress  10 20  ", new ScriptEvent(1, 2, ScriptAction.Press) { Point = new Vector2(10, 20) } },
        { "2.25 release 11 21", new ScriptEvent(1, 2.25, ScriptAction.Release) { Point = new Vector2(11, 21) } },
        { "3 key Space", new ScriptEvent(1, 3, ScriptAction.Key) { Key = Key.Space } },
        { "3 key leftshift", new ScriptEvent(1, 3, ScriptAction.Key) { Key = Key.LeftShift } },
        { "3e0 keydown LeftShift", new ScriptEvent(1, 3, ScriptAction.KeyDown) { Key = Key.LeftShift } },
        { ".5 keyup Alpha1", new ScriptEvent(1, 0.5, ScriptAction.KeyUp) { Key = Key.Alpha1 } },
        { "4 click Canvas/Screens/MainMenu/PlayButton", new ScriptEvent(1, 4, ScriptAction.Click) { Text = "Canvas/Screens/MainMenu/PlayButton" } },
        { "4 click Room/Table (2)  # names hold spaces", new ScriptEvent(1, 4, ScriptAction.Click) { Text = "Room/Table (2)" } },
        { "5 screenshot out/landed.png", new ScriptEvent(1, 5, ScriptAction.Screenshot) { Text = "out/landed.png" } },
        { "6 quit\r", new ScriptEvent(1, 6, ScriptAction.Quit) },
        { "7 pad A", new ScriptEvent(1, 7, ScriptAction.Pad) { Pad = PadButton.A } },
        { "7 paddown down", new ScriptEvent(1, 7, ScriptAction.PadDown) { Pad = PadButton.Down } },
        { "7 padup Start", new ScriptEvent(1, 7, ScriptAction.PadUp) { Pad = PadButton.Start } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_each_action(string line, ScriptEvent expected)
    {
        var script = InputScript.Parse(line);
        // The events are compared by value, so fields the line does not mention must match as
        // well: a plain "0 tap" may not come back with a point.
        Assert.Equal(expected, Assert.Single(script.Events));
    }

    [Fact]
    public void Skips_comments_and_blank_lines_keeping_line_numbers_and_sorts_stably_by_time()
    {
        var script = InputScript.Parse("""
            # warm up

            2 key Space
            1 tap   # first
            2 tap
            1 quit
            """);
        Assert.Equal(
            [(4, ScriptAction.Tap), (6, ScriptAction.Quit), (3, ScriptAction.Key), (5, ScriptAction.Tap)],
            script.Events.Select(e => (e.Line, e.Action)));
    }

    public static TheoryData<string, int, string> BadLines => new()
    {
        { "tap", 1, "'tap' is not a time" },
        { "0 tap\nx1 tap", 2, "'x1' is not a time" },
        { "0 tap\n\n# c\n-1 tap", 4, "time -1 is negative" },
        { "NaN tap", 1, "'NaN' is not a time" },
        { "1e999 tap", 1, "not a time" },
        { "1,5 tap", 1, "'1,5' is not a time" },
        { "1", 1, "an action is missing" },
        { "1 # tap", 1, "an action is missing" },
        { "1 jump", 1, "unknown action 'jump'" },
        { "1 Tap", 1, "unknown action 'Tap'" },
        { "1 tap 10", 1, "tap takes X Y" },
        { "1 tap 10 20 30", 1, "tap takes X Y" },
        { "1 tap 10 y", 1, "tap: 'y' is not a number" },
        { "1 press", 1, "press takes X Y" },
        { "1 release 3", 1, "release takes X Y" },
        { "1 press a 3", 1, "press: 'a' is not a number" },
        { "1 key", 1, "key takes one key name" },
        { "1 key Space Enter", 1, "key takes one key name" },
        { "1 keydown Spacebar", 1, "unknown key 'Spacebar'" },
        { "1 keyup 3", 1, "unknown key '3'" },
        { "1 key None", 1, "unknown key 'None'" },
        { "1 click", 1, "click takes the path" },
        { "1 click **/", 1, "click **/ takes the end of a path" },
        { "1 screenshot  # where?", 1, "screenshot takes a file name" },
        { "1 quit now", 1, "quit takes nothing" },
        { "1 pad", 1, "pad takes one controller button" },
        { "1 pad Triangle", 1, "unknown controller button 'Triangle'" },
        { "1 padup 0", 1, "unknown controller button '0'" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Reports_a_bad_line_with_its_number(string text, int line, string problem)
    {
        // The name passed to Parse only labels the messages; no level.txt has to exist.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "level.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"level.txt:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_script_error_naming_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), "upright-no-such-script-" + Guid.NewGuid().ToString("N"));
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        // No line number follows the path here, because the failure comes before any line is read.
        Assert.StartsWith(path + ": cannot read the script", e.Message);
    }
}
