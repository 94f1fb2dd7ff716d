/*
 * Supplies the scene and the script files that the host and program tests run on. Probe returns a
 * factory; when the host calls it, it builds a scene with one RunProbe, whose Update then writes
 * the log lines and the taps setting that the tests compare.
 */
using System.Globalization;

namespace Upright.Tests.Hosting;

/// <summary>
/// Logs what a run should repeat exactly (taps, random draws, the clocks) and counts taps in the settings store.
/// </summary>
internal sealed class RunProbe : Component
{
    /// <summary>
    /// Frame counts are not negative, so -1 means the probe does not throw.
    /// </summary>
    public int ThrowOnFrame = -1;
    private int taps;

    protected internal override void Update()
    {
        var frame = Time.FrameCount;
        if (frame == ThrowOnFrame) throw new InvalidOperationException($"probe fails on frame {frame}");
        var input = Scene.Input;
        if (input.PointerPressed)
        {
            Scene.Settings.SetInt("taps", ++taps);
            Log.Info(FormattableString.Invariant($"tap {taps} on frame {frame} at {input.PointerPosition.X},{input.PointerPosition.Y}"));
        }
        if (frame % 30 == 0)
        {
            // The random draws make a different seed visible in the log, and the R format keeps
            // every digit that distinguishes two clock values.
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"frame {frame} time {Time.TimeAsDouble:R} real {Time.RealtimeSinceStartup:R} wall {Time.WallClockMilliseconds} draw {Scene.Random.Range(0, 1_000_000)} {Scene.Random.Value:R}"));
        }
    }
}

internal static class HostFixtures
{
    public static SceneFactory Probe(Action<Scene>? after = null, int throwOnFrame = -1) => (services, _) =>
    {
        var scene = new Scene(services);
        scene.CreateObject("Probe").AddComponent<RunProbe>().ThrowOnFrame = throwOnFrame;
        // Called last, so the caller can slow time or add components to a complete scene before
        // its first frame.
        after?.Invoke(scene);
        return scene;
    };

    public static string WriteScript(string folder, string text)
    {
        var path = Path.Combine(folder, "input-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(path, text);
        return path;
    }
}
