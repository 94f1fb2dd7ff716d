using System.Numerics;

namespace Upright.Tests.Desktop;

public class ClickQueueTests
{
    /// <summary>
    /// Button edges as they arrive before each frame ("v" down, "^" up, "|" between frames), and what the scene's
    /// input shows at each frame: P pressed, R released, H held after, "-" nothing.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // A click quicker than a frame arrives whole.
        { "v^", "PR" },
        // Held across frames: one press, one release.
        { "v|||^", "PH H H R" },
        // A double click in one frame: the second waits for the next frame instead of merging.
        { "v^v^", "PR PR" },
        { "v^v||^", "PR PH R" },
        // Let go and pressed again between two frames.
        { "v|^v", "PH RPH" },
        // A release with nothing held and a press while held say nothing new.
        { "^|v|v|^", "- PH H R" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Edges_reach_the_scene_in_order_at_most_a_press_and_a_release_a_frame(string arrivals, string expected)
    {
        var queue = new ClickQueue();
        var input = new Input();
        var frames = new List<string>();
        var batches = arrivals.Split('|').ToList();
        // Frames go on after the last arrival until nothing is left.
        for (var i = 0; i < batches.Count || queue.Pending > 0; i++)
        {
            if (i < batches.Count)
                foreach (var c in batches[i]) queue.Add(c == 'v');
            queue.Deliver(input, new Vector2(5, 7));
            frames.Add(Describe(input));
            input.EndFrame();
        }
        Assert.Equal(expected, string.Join(' ', frames));
    }

    private static string Describe(Input input)
    {
        // Both in one frame: held after means the release came first.
        if (input.PointerPressed && input.PointerReleased) return input.PointerHeld ? "RPH" : "PR";
        var s = (input.PointerPressed ? "P" : "") + (input.PointerReleased ? "R" : "") + (input.PointerHeld ? "H" : "");
        return s.Length > 0 ? s : "-";
    }

    [Fact]
    public void Presses_made_while_the_game_stands_still_are_dropped_but_a_held_press_is_still_let_go()
    {
        var queue = new ClickQueue();
        var input = new Input();
        queue.Add(true);
        queue.Deliver(input, Vector2.Zero);
        input.EndFrame();
        foreach (var down in new[] { false, true, false, true }) queue.Add(down);
        queue.DropPresses();
        queue.Deliver(input, Vector2.Zero);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerPressed);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void Without_an_X_display_the_raw_clicks_are_not_had_and_no_error_is_raised()
    {
        var clicks = X11Clicks.TryOpen(":4093", out var problem);
        Assert.Null(clicks);
        Assert.Contains("no X display ':4093'", problem);
    }
}
