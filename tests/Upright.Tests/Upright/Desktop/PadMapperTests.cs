/*
 * Drives a PadMapper frame by frame with made-up pad state and checks the button edges it leaves
 * in an Input. Each test changes the set of held buttons, then calls Frame, which returns that
 * frame's edges as text. Mapper, input and set live on between Frame calls, so their order within
 * a test matters; xUnit builds a new instance for each test.
 */
namespace Upright.Tests.Desktop;

public class PadMapperTests
{
    private readonly Input input = new();
    private readonly PadMapper pad = new();
    private readonly HashSet<PadButton> down = [];

    private string Frame(float x = 0, float y = 0, string? name = "Test Pad")
    {
        pad.Update(input, name, down.Contains, x, y);
        // Edges must be read before EndFrame closes the frame; they come in enum order, B before
        // Right.
        var seen = Enum.GetValues<PadButton>()
            .SelectMany(b => (input.GetPadDown(b) ? [$"{b} down"] : Array.Empty<string>()).Concat(input.GetPadUp(b) ? [$"{b} up"] : []));
        var text = string.Join(", ", seen);
        input.EndFrame();
        return text;
    }

    [Fact]
    public void Buttons_go_down_and_up_once_each()
    {
        using (Log.Capture()) Assert.Equal("", Frame());
        Assert.True(input.PadConnected);
        down.Add(PadButton.A);
        Assert.Equal("A down", Frame());
        Assert.Equal("", Frame());
        Assert.True(input.GetPad(PadButton.A));
        down.Clear();
        Assert.Equal("A up", Frame());
    }

    [Fact]
    public void The_stick_is_the_d_pad_with_a_margin_so_that_it_does_not_flicker()
    {
        using var _ = Log.Capture();
        // 0.5 is too little to press, though 0.4 is enough to keep holding.
        Assert.Equal("", Frame(y: 0.5f));
        Assert.Equal("Down down", Frame(y: 0.7f));
        Assert.Equal("", Frame(y: 0.4f));       // between the two thresholds: still held
        down.Add(PadButton.Down);                // the d-pad the same way adds nothing
        Assert.Equal("", Frame(y: 0.9f));
        down.Clear();
        Assert.Equal("Down up", Frame(y: 0.2f));
        Assert.Equal("Left down", Frame(x: -0.8f, y: float.NaN));
    }

    [Fact]
    public void Unplugging_lets_go_of_everything_and_plugging_in_again_starts_afresh()
    {
        using var log = Log.Capture();
        down.Add(PadButton.B);
        Assert.Equal("B down, Right down", Frame(x: 1));
        Assert.Equal("B up, Right up", Frame(name: null));
        Assert.False(input.PadConnected);
        // B never left the set, so reconnecting presses it anew.
        Assert.Equal("B down", Frame());
        Assert.Contains(log.Entries, e => e.Text.Contains("unplugged"));
    }
}
