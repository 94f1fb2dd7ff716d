
/*
 * Checks how FrameClock turns readings of a running clock, in seconds, into frame times, and that
 * KeyMap pairs keys one to one. Each Tick is measured from the reading before it, except the first
 * and the one after MarkStall, which return Nominal.
 */
namespace Upright.Tests.Desktop;

public class FrameClockTests
{
    [Theory]
    [InlineData(false, 1 / 60.0, 1 / 60.0)]
    [InlineData(false, 0.05, 0.05)]
    [InlineData(false, 0.2, FrameClock.MaxFrame)]
    [InlineData(false, 3.0, FrameClock.Nominal)]
    [InlineData(false, 0.0, 0.0)]
    [InlineData(false, -1.0, 0.0)]
    // A scripted run on a slow display: a long frame is the longest ordinary one, not a stall.
    [InlineData(true, 0.05, 0.05)]
    [InlineData(true, 0.3, FrameClock.MaxFrame)]
    [InlineData(true, 3.0, FrameClock.MaxFrame)]
    public void Real_time_becomes_a_bounded_frame_time(bool automated, double elapsed, double expected)
    {
        var clock = new FrameClock(10, automated);
        // Uses up the first tick, which is Nominal whatever the time, so that the next one
        // measures elapsed.
        clock.Tick(10);
        Assert.Equal(expected, clock.Tick(10 + elapsed), 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_frame_and_the_one_after_a_stall_are_ordinary_frames(bool automated)
    {
        var clock = new FrameClock(0, automated);
        Assert.Equal(FrameClock.Nominal, clock.Tick(0.2), 5);
        // The nominal tick still moved the clock to 0.2, so 0.21 gives 0.01.
        Assert.Equal(0.01, clock.Tick(0.21), 5);
        clock.MarkStall();
        Assert.Equal(FrameClock.Nominal, clock.Tick(0.3), 5);
        Assert.Equal(0.02, clock.Tick(0.32), 5);
    }

    [Fact]
    public void Every_engine_key_has_exactly_one_window_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.To).ToList();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k));
        Assert.Empty(missing);
        // Together with the check for missing keys, no repeats on either side makes the pairing
        // one to one.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.From).Distinct().Count());
    }
}
