/*
 * Opens a window, draws the game scene under three renderer settings and reports timings, draw
 * counts and pixel differences as text. SceneDraw owns the window, the renderer and the level, and
 * calls Compare once in normal play and once in limit mode. Compare times frames through DrawFrame
 * and takes one picture per setting through Shoot. The scene is not stepped inside Compare, so its
 * pictures show the same moment and can be compared byte by byte.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Upright.Bench;

/// <summary>
/// The 3D pass of the real game scene drawn in a window (run it under a virtual display), in play at level 0 and
/// in limit mode, with culling on and off: draws per frame, frame time, and whether both give the same pixels.
/// </summary>
internal static class DrawMeasurements
{
    public static void Register() => Measurements.Register("scene-draw", SceneDraw);

    private static string SceneDraw()
    {
        // A missing and an empty DISPLAY both end here, before a window is opened.
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return "skipped: no DISPLAY (run under Xvfb)";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(LevelRunner.Width, LevelRunner.Height, "scene-draw");
        // Needs the window's graphics context, so it is created after InitWindow and disposed
        // before CloseWindow.
        var renderer = new RaylibSceneRenderer();
        var parts = new List<string>();
        try
        {
            using var runner = LevelRunner.Start(0, seed: 3);
            runner.Frames(30);
            parts.Add("play: " + Compare(renderer, runner.Scene, "play"));
            var game = GameManager.Instance!;
            game.isLimit = true;
            game.StartLimitLevel();
            game.StartGame();
            runner.Frames(30);
            parts.Add("limit mode: " + Compare(renderer, runner.Scene, "limit"));
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return string.Join("; ", parts);
    }

    private static string Compare(RaylibSceneRenderer renderer, Scene scene, string name)
    {
        var size = new System.Numerics.Vector2(LevelRunner.Width, LevelRunner.Height);
        var figures = new List<string>();
        var shots = new List<byte[]>();
        renderer.Shadows = false;
        // The order matters: the pictures are later read by index, 0 for all, 1 for culled, 2 for
        // culled and merged.
        foreach (var (culling, batching) in new[] { (false, false), (true, false), (true, true) })
        {
            renderer.Culling = culling;
            renderer.Batching = batching;
            // Untimed frames after the switch, so that the work of changing settings stays out of
            // the timings.
            for (var i = 0; i < 20; i++) DrawFrame(renderer, scene, size, null);
            var runMedians = new double[3];
            var all = new List<double>();
            for (var run = 0; run < runMedians.Length; run++)
            {
                var times = new double[60];
                for (var i = 0; i < times.Length; i++) times[i] = DrawFrame(renderer, scene, size, null);
                Array.Sort(times);
                // With 60 sorted times this is index 30, the upper of the two middle values; the
                // pooled 180 times use index 90.
                runMedians[run] = times[times.Length / 2];
                all.AddRange(times);
            }
            all.Sort();
            // The three counters are read before Shoot draws another frame, so they describe the
            // last timed one.
            var drawn = renderer.DrawnLastFrame;
            var culled = renderer.CulledLastFrame;
            var merged = renderer.MergedLastFrame;
            var what = batching ? "culled and merged" : culling ? "culled" : "all";
            shots.Add(Shoot(renderer, scene, size, $"{name}-{what.Replace(' ', '-')}"));
            figures.Add($"{what}: {drawn} draws ({culled} culled, {merged} merged), frame min {all[0]:0.00} / median {all[all.Count / 2]:0.00} / max {all[^1]:0.00} ms " +
                        $"(run medians {string.Join(", ", runMedians.Order().Select(m => m.ToString("0.00")))})");
        }
        renderer.Shadows = true;
        var same = shots[0].AsSpan().SequenceEqual(shots[1]);
        // Merged vertices are placed by the processor, not the shader: the last bit may round the other way.
        int off = 0, far = 0, most = 0;
        for (var i = 0; i < shots[1].Length; i++)
        {
            // Bytes are widened to int before subtracting, so nothing wraps: 120 against 123 gives
            // 3, which counts in both off and far.
            var d = Math.Abs(shots[1][i] - shots[2][i]);
            if (d > 0) off++;
            if (d > 1) far++;
            most = Math.Max(most, d);
        }
        return string.Join(", ", figures) + $"; culled same pixels as all: {(same ? "yes" : "NO")}; merged against culled: {off} channel values differ, {far} by more than one level (largest {most}) of {shots[1].Length}";
    }

    /// <summary>
    /// The time runs from before BeginDrawing until EndDrawing returns, so it includes presenting
    /// the frame and whatever beforeEnd does; Shoot ignores it.
    /// </summary>
    private static double DrawFrame(RaylibSceneRenderer renderer, Scene scene, System.Numerics.Vector2 size, Action? beforeEnd)
    {
        var t = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        renderer.Draw(scene, size);
        beforeEnd?.Invoke();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    /// <summary>The pixels of one frame; kept as a PNG in UPRIGHT_KEEP_SHOTS when that names a folder.</summary>
    private static unsafe byte[] Shoot(RaylibSceneRenderer renderer, Scene scene, System.Numerics.Vector2 size, string name)
    {
        byte[] pixels = [];
        DrawFrame(renderer, scene, size, () =>
        {
            // Flushes what raylib still has queued, as the screen is read back before EndDrawing
            // would do so.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var keep = Environment.GetEnvironmentVariable("UPRIGHT_KEEP_SHOTS");
            if (keep is { Length: > 0 }) Raylib.ExportImage(image, Path.Combine(keep, name + ".png"));
            // The image has four bytes per pixel in unmanaged memory, so it is copied to an array
            // before UnloadImage frees it.
            pixels = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            Raylib.UnloadImage(image);
        });
        return pixels;
    }
}
