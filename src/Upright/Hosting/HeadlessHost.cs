using System.Globalization;

namespace Upright.Hosting;

/// <summary>
/// Runs the scene with a fixed frame time, no window and no sound. The wall clock and real time are virtual and
/// move by the frame time before each frame, so the same seed and script give the same run, bit for bit.
/// Never calls raylib.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const float FrameTime = 1f / 60f;
    public const int FramesPerSecond = 60;

    /// <summary>A run bounded only by its script stops here, in case the script never reaches its end.</summary>
    public int MaxUnboundedFrames { get; init; } = 60 * 60 * FramesPerSecond;

    /// <summary>How long the run waits for the game's pending work after its last frame.</summary>
    public int MaxPendingWorkFrames { get; init; } = 60 * FramesPerSecond;

    /// <summary>The frames the last run ran, waiting for pending work included.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Frames a run is limited to: --frames, or --seconds at 60 frames a second; null when only the script ends it.</summary>
    public static int? FrameLimit(HostOptions options)
    {
        if (options.Frames is { } frames) return frames;
        if (options.Seconds is { } seconds) return (int)Math.Ceiling(seconds * FramesPerSecond - 1e-9);
        return null;
    }

    public int Run(HostOptions options, SceneFactory createScene)
    {
        var limit = FrameLimit(options);
        if (limit == null && options.Script == null)
            throw new UsageException("a headless run needs --frames, --seconds or --script to know when to end");

        var clock = new VirtualClock();
        var services = HostServices.Create(options, clock, new SilentAudio());
        var autoFlush = new SettingsAutoFlush(services.Settings, clock);
        int code;
        try { code = RunFrames(options, createScene, services, clock, autoFlush, limit); }
        finally { autoFlush.Dispose(); }
        // A run whose progress could not be saved did not do what it was asked.
        return HostServices.CheckSaved(services.Settings, options) ? code : 1;
    }

    private int RunFrames(HostOptions options, SceneFactory createScene, SceneServices services, VirtualClock clock,
                          SettingsAutoFlush autoFlush, int? limit)
    {
        StartTrace.Mark("services");
        var scene = createScene(services, options);
        StartTrace.Mark("scene");
        HostServices.Attach(scene, options);
        var player = options.Script is { } script ? new ScriptPlayer(script) : null;

        FramesRun = 0;
        var failed = false;
        while (true)
        {
            if (options.Stop?.Requested == true) break;
            if (limit is { } l ? FramesRun >= l : player!.Finished) break;
            if (limit == null && FramesRun >= MaxUnboundedFrames)
            {
                Log.Error($"The script {player!.Script.Source} did not end within {MaxUnboundedFrames} frames; the run is stopped.");
                failed = true;
                break;
            }

            clock.Advance(FrameTime);
            player?.BeforeFrame(scene);
            if (player?.Failure != null) { failed = true; break; }
            scene.RunFrame(FrameTime);
            if (FramesRun == 0) { StartTrace.Mark("first frame"); StartTrace.DumpJit(); }
            FirstFrameMark.Note();
            FramesRun++;
            autoFlush.Tick();
            if (player != null) SkipScreenshots(player);
            if (player?.QuitRequested == true || scene.QuitRequested) break;
        }

        // A stop asked for by a signal does not wait for the game's background work: it ends at this frame.
        if (!failed && options.Stop?.Requested != true && options.HasPendingWork is { } pending && !WaitForPendingWork(scene, clock, autoFlush, pending))
            failed = true;

        return failed || scene.HookExceptions > 0 ? 1 : 0;
    }

    private bool WaitForPendingWork(Scene scene, VirtualClock clock, SettingsAutoFlush autoFlush, Func<Scene, bool> pending)
    {
        for (var waited = 0; pending(scene); waited++)
        {
            if (waited >= MaxPendingWorkFrames)
            {
                Log.Error($"The game's pending work was not done {MaxPendingWorkFrames} frames after the run's end; the run is stopped.");
                return false;
            }
            clock.Advance(FrameTime);
            scene.RunFrame(FrameTime);
            FramesRun++;
            autoFlush.Tick();
        }
        return true;
    }

    private static void SkipScreenshots(ScriptPlayer player)
    {
        if (player.PendingScreenshots.Count == 0) return;
        foreach (var file in player.TakeScreenshots())
            Log.Info(string.Format(CultureInfo.InvariantCulture, "screenshot {0} skipped: a headless run draws nothing", file));
    }
}
