/*
 * Checks a requested stop from two sides. The theory passes signal contexts straight to Handle and
 * collects exit codes in a list, so the test process itself keeps running. The fact lets a
 * StopOnFrame component raise the request from inside a HeadlessHost run, then looks at the exit
 * code, the frame count and the settings on disk.
 */
using System.Runtime.InteropServices;

namespace Upright.Tests.Hosting;

[Collection("GameStatics")]
public sealed class ShutdownSignalsTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 143)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGHUP, 129)]
    public void The_first_signal_asks_for_a_stop_and_the_second_ends_at_once(PosixSignal signal, int code)
    {
        var stop = new StopRequest();
        var exits = new List<int>();
        using var signals = new ShutdownSignals(stop, exits.Add);

        var first = new PosixSignalContext(signal);
        signals.Handle(first);
        Assert.True(first.Cancel);
        Assert.Equal(signal.ToString(), stop.Reason);
        Assert.Empty(exits);

        // The SIGTERM row sends SIGINT here and the others repeat their own signal, so the second
        // signal need not match the first. The two later calls must leave two codes, and the
        // reason stays that of the first.
        signals.Handle(new PosixSignalContext(PosixSignal.SIGTERM == signal ? PosixSignal.SIGINT : signal));
        signals.Handle(new PosixSignalContext(signal));
        Assert.Equal(signal.ToString(), stop.Reason);
        Assert.Equal(code, exits[^1]);
        Assert.Equal(2, exits.Count);
    }

    [Fact]
    public void A_stop_ends_the_headless_run_at_the_next_frame_with_the_last_save_and_exit_0()
    {
        var stop = new StopRequest();
        var host = new HeadlessHost();
        // Taps on frames 1 and 3; the stop comes during frame 4, long before any timed flush, and does not wait
        // for background work that would never end.
        var code = host.Run(new HostOptions
        {
            Headless = true, DataDir = data.Path, Seed = 1, Frames = 10_000, Stop = stop, HasPendingWork = _ => true,
            Script = InputScript.Parse("0 tap\n0.04 tap", "s.txt"),
        }, HostFixtures.Probe(s => s.CreateObject("Stopper").AddComponent<StopOnFrame>().Stop = stop));

        Assert.Equal(0, code);
        Assert.Equal(4, host.FramesRun);
        // A new store reads the folder again, so both taps must have reached the disk.
        Assert.Equal(2, new FileSettingsStore(data.Path).GetInt("taps"));
    }
}

internal sealed class StopOnFrame : Component
{
    public StopRequest? Stop;

    protected internal override void Update()
    {
        // Equality raises the request once, during frame 4, which still counts: FramesRun is 4.
        if (Time.FrameCount == 4) Stop?.Request("SIGTERM");
    }
}
