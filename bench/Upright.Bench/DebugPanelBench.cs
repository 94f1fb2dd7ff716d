using BenchmarkDotNet.Attributes;

namespace Upright.Bench;

/// <summary>
/// The tuning room as `--room tuning` opens it (debug panels included), headless, the bottle standing, with the
/// debug options panel open or closed.
/// </summary>
internal sealed class TuningRoomWithPanels : IDisposable
{
    private readonly IDisposable quiet = Log.Redirect(new MemoryLogSink());

    public TuningRoomWithPanels()
    {
        var services = new SceneServices
        {
            Clock = new VirtualClock(),
            Random = new GameRandom(3),
            Resources = FolderResources.BesideProgram(),
            Audio = new SilentAudio(),
            Settings = new MemorySettingsStore(),
        };
        Scene = GameLauncher.CreateScene(services, new LaunchOptions { Room = GameLauncher.TuningRoomName });
        Scene.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
        Panel = Scene.FindObjectOfType<OptionsPanel>(includeInactive: true)
            ?? throw new InvalidOperationException("the tuning room has no options panel");
        Scene.Step(60);
    }

    public Scene Scene { get; }
    public OptionsPanel Panel { get; }

    /// <summary>Opens the panel with its key, as a tester would, and lets it settle.</summary>
    public void Open()
    {
        Scene.Input.PressKey(Key.F1);
        Scene.Step(1);
        Scene.Input.ReleaseKey(Key.F1);
        Scene.Step(30);
        if (!Panel.IsOpen) throw new InvalidOperationException("F1 did not open the options panel");
    }

    public void Dispose()
    {
        Scene.Unload();
        quiet.Dispose();
    }
}

[MemoryDiagnoser]
public class DebugPanelBench
{
    private TuningRoomWithPanels room = null!;

    [GlobalSetup]
    public void Setup()
    {
        room = new TuningRoomWithPanels();
        room.Open();
    }

    [GlobalCleanup]
    public void Cleanup() => room.Dispose();

    [Benchmark(Description = "tuning room frame with the debug options panel open")]
    public void OpenPanelFrame() => room.Scene.Step(1);
}

/// <summary>`measure options-panel-alloc`: bytes per frame of the tuning room, panel closed and open, after its first frame (goal 0 open).</summary>
internal static class DebugPanelMeasurements
{
    public static void Register()
    {
        Measurements.Register("options-panel-alloc", () =>
        {
            using var room = new TuningRoomWithPanels();
            const int frames = 6_000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            room.Scene.Step(frames);
            var closed = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

            room.Open();
            before = GC.GetAllocatedBytesForCurrentThread();
            room.Scene.Step(frames);
            var open = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

            // Scrolled every frame, for comparison.
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                room.Panel.ScrollTo(i % 600);
                room.Scene.Step(1);
            }
            var scrolling = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

            // The resting bottle's contacts come and go now and then, and the physics makes new ones then; held
            // still, the frame is the panel's, the canvas's and the room's steady work alone.
            BottleControl.Instance!.body.IsKinematic = true;
            room.Scene.Step(60);
            before = GC.GetAllocatedBytesForCurrentThread();
            room.Scene.Step(frames);
            var still = GC.GetAllocatedBytesForCurrentThread() - before;
            return $"{still} bytes in {frames} frames with the options panel open and the bottle held still; "
                + $"with the bottle resting on its table {open:F1} bytes per frame open, {closed:F1} closed, {scrolling:F1} while it scrolls ({frames} frames each)";
        });
    }
}

