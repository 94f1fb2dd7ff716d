/*
 * Runs HeadlessHost in-process on the small probe scene and checks how long a run lasts, how its
 * clocks move, how it fails, and when settings reach the disk. Options supplies the common base,
 * and each test changes what it needs using a with expression. xUnit creates a new instance for
 * each case, so every case has its own data folder, which Dispose removes.
 */
using System.Numerics;

namespace Upright.Tests.Hosting;

[Collection("GameStatics")]
public class HeadlessHostTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Without script text no script is set at all, which differs from a script without events: "#
    /// nothing" in Lengths ends the run after 0 frames. The name s.txt appears in the message the
    /// stuck script case looks for.
    /// </summary>
    private HostOptions Options(string? script = null) => new()
    {
        Headless = true,
        DataDir = data.Path,
        Seed = 3,
        Script = script == null ? null : InputScript.Parse(script, "s.txt"),
    };

    /// <summary>
    /// Columns are frames, seconds, script and expected frames, at 60 frames a second. 0.5 s gives
    /// 30; the tap at 0.1 s is pressed before frame 7 and released before frame 8, so the run is 8
    /// long. When both a frame limit and a script are given, whichever ends first wins: 5 frames
    /// beat a quit at 1 s, and a quit at 0.5 s beats 100 frames.
    /// </summary>
    public static TheoryData<int?, double?, string?, int> Lengths => new()
    {
        { 10, null, null, 10 },
        { null, 0.5, null, 30 },
        { null, 1.0 / 60 * 7, null, 7 },
        // quit at 0.25 s is seen before frame 16, which still runs.
        { null, null, "0.25 quit", 16 },
        // Without a limit the run ends once the last event (the release of the tap) is delivered.
        { null, null, "0.1 tap", 8 },
        { 5, null, "1 quit", 5 },
        { 100, null, "0 key Space\n0.5 quit", 31 },
        { null, null, "# nothing", 0 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Runs_for_the_frames_seconds_or_script_it_is_given(int? frames, double? seconds, string? script, int expected)
    {
        var host = new HeadlessHost();
        var code = host.Run(Options(script) with { Frames = frames, Seconds = seconds }, HostFixtures.Probe());
        Assert.Equal(0, code);
        Assert.Equal(expected, host.FramesRun);
    }

    [Fact]
    public void Clocks_are_virtual_and_move_by_the_frame_time()
    {
        Scene? scene = null;
        var code = new HeadlessHost().Run(Options() with { Frames = 60, Width = 300, Height = 500 },
            HostFixtures.Probe(s => scene = s));
        Assert.Equal(0, code);
        Assert.NotNull(scene);
        Assert.Equal(60, scene.Time.FrameCount);
        Assert.Equal(1.0, scene.Time.Clock.RealSeconds, 6);
        // A fresh VirtualClock supplies the starting time, so 60 frames must add exactly 1000 ms
        // however fast the test itself ran.
        Assert.Equal(new VirtualClock().UnixMilliseconds + 1000, scene.Time.WallClockMilliseconds);
        Assert.Equal(new Vector2(300, 500), scene.Input.ScreenSize);
        Assert.IsType<SilentAudio>(scene.Audio);
    }

    [Fact]
    public void Waits_frame_by_frame_for_the_games_pending_work()
    {
        var host = new HeadlessHost();
        // The limit of 10 frames is reached while work is still pending, so the host goes on for
        // 15 more, until the frame count is 25.
        var code = host.Run(Options() with { Frames = 10, HasPendingWork = s => s.Time.FrameCount < 25 }, HostFixtures.Probe());
        Assert.Equal(0, code);
        Assert.Equal(25, host.FramesRun);
    }

    [Theory]
    [InlineData("pending work", "The game's pending work was not done 5 frames after the run's end")]
    [InlineData("stuck script", "The script s.txt did not end within 50 frames")]
    [InlineData("failing hook", "probe fails on frame 12")]
    public void Fails_the_run_with_the_reason_in_the_log(string fault, string logged)
    {
        // Low limits make the two endless cases give up quickly: pending work after 2 + 5 frames,
        // the stuck script after 50.
        var host = new HeadlessHost { MaxPendingWorkFrames = 5, MaxUnboundedFrames = 50 };
        var (options, factory) = fault switch
        {
            "pending work" => (Options() with { Frames = 2, HasPendingWork = _ => true }, HostFixtures.Probe()),
            // At time scale 0 game time stands still and the script never reaches its end.
            "stuck script" => (Options("1 quit"), HostFixtures.Probe(s => s.Time.TimeScale = 0)),
            _ => (Options() with { Frames = 20 }, HostFixtures.Probe(throwOnFrame: 12)),
        };
        using var log = Log.Capture();
        Assert.Equal(1, host.Run(options, factory));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(logged));
    }

    [Fact]
    public void Screenshots_are_skipped_with_a_line_in_the_log()
    {
        using var log = Log.Capture();
        var code = new HeadlessHost().Run(Options("0.1 screenshot shot.png") with { Frames = 10 }, HostFixtures.Probe());
        Assert.Equal(0, code);
        Assert.True(log.Contains("screenshot shot.png skipped: a headless run draws nothing"));
        Assert.False(File.Exists("shot.png"));
    }

    [Fact]
    public void Settings_are_flushed_every_few_seconds_and_at_the_end()
    {
        // Taps at 1 s and 6 s: the first is on disk by the 5 s flush, before the run ends.
        var counts = new List<int>();
        var code = new HeadlessHost().Run(Options("1 tap\n6 tap") with { Frames = 8 * 60 }, HostFixtures.Probe(s =>
            s.CreateObject("Watcher").AddComponent<DiskWatcher>().Seen = counts));
        Assert.Equal(0, code);
        // Index n holds what the update of frame n + 1 saw. Index 299 is frame 300, when there is
        // no file yet (-1); index 300 is frame 301, just after 5 s of frames have run.
        Assert.Equal(-1, counts[5 * 60 - 1]);
        Assert.Equal(1, counts[5 * 60]);
        // The second tap comes after the 5 s flush, so a count of 2 shows that it too was written
        // by the end of the run.
        Assert.Equal(2, new FileSettingsStore(data.Path).GetInt("taps"));
    }
}

/// <summary>Reads the taps count from the file on disk each frame.</summary>
internal sealed class DiskWatcher : Component
{
    public List<int> Seen = [];

    protected internal override void Update()
    {
        // A new store is opened on the folder each frame, so the count is what the file holds and
        // not what the running scene's own store has been told. The cast requires a scene whose
        // settings are a FileSettingsStore.
        var dir = ((FileSettingsStore)Scene.Settings).DirectoryPath;
        Seen.Add(File.Exists(Path.Combine(dir, FileSettingsStore.FileName)) ? new FileSettingsStore(dir).GetInt("taps") : -1);
    }
}
