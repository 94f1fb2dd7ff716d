using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Upright.Bench;

/// <summary>
/// The desktop frame of the 3D scene (window begin to end, as the host draws it) at 540×960 and 1920×1080, in play
/// at level 0 and in limit mode, against a bare program: a plain loop that draws the same visible meshes with the
/// same shader and lights, and nothing else. Run it under a virtual display at least 1920×1080 in size
/// (software GL, as CI has). Each figure is min / median / max of the medians of several interleaved runs.
/// </summary>
internal static class FrameMeasurements
{
    private const int Runs = 5, FramesPerRun = 40, Warmup = 10;

    public static void Register() => Measurements.Register("frame", Frame);

    private sealed record Config(string Name, Func<double> DrawOne);

    private static string Frame()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return "skipped: no DISPLAY (run under Xvfb)";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(LevelRunner.Width, LevelRunner.Height, "frame");
        var lines = new List<string>();
        try
        {
            using var runner = LevelRunner.Start(0, seed: 3);
            runner.Frames(30);
            var modes = new List<(string Name, Dictionary<string, double[]> BySize)>();
            modes.Add(("play", MeasureSizes(runner)));
            var game = GameManager.Instance!;
            game.isLimit = true;
            game.StartLimitLevel();
            game.StartGame();
            runner.Frames(30);
            modes.Add(("limit", MeasureSizes(runner)));

            foreach (var (mode, bySize) in modes)
            foreach (var (key, runs) in bySize)
                lines.Add($"{mode} {key}: {Figures(runs)}{(key.EndsWith(')') ? "" : " ms")}");
            foreach (var size in Sizes.Select(SizeName))
            foreach (var (mode, bySize) in modes)
            {
                double M(string config) => Median(bySize[$"{size} {config}"]);
                lines.Add($"{mode} {size}: no shadows / bare {M("no shadows") / M("bare"):0.00}x (unmerged {M("unmerged") / M("bare"):0.00}x), " +
                          $"shadows / bare {M("shadows") / M("bare"):0.00}x, shadows / bare with shadows {M("shadows") / M("bare shadows"):0.00}x, " +
                          $"shadows / no shadows {M("shadows") / M("no shadows"):0.00}x");
            }
            foreach (var size in Sizes.Select(SizeName))
            {
                double M(int mode, string config) => Median(modes[mode].BySize[$"{size} {config}"]);
                lines.Add($"limit / play {size}: no shadows {M(1, "no shadows") / M(0, "no shadows"):0.00}x, shadows {M(1, "shadows") / M(0, "shadows"):0.00}x");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return "\n  " + string.Join("\n  ", lines);
    }

    private static readonly Vector2[] Sizes = [new(540, 960), new(1920, 1080)];

    private static string SizeName(Vector2 s) => $"{s.X}x{s.Y}";

    private static Dictionary<string, double[]> MeasureSizes(LevelRunner runner)
    {
        var result = new Dictionary<string, double[]>();
        foreach (var size in Sizes)
        {
            Raylib.SetWindowSize((int)size.X, (int)size.Y);
            for (var i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            // The camera fits its view to the window, as the host's does.
            runner.Scene.Input.ScreenSize = size;
            runner.Frames(2);
            var renderer = new RaylibSceneRenderer();
            // Its own renderer: switching merging off and on in one would take the merges apart before every run.
            var unmerged = new RaylibSceneRenderer { Batching = false };
            var bare = new BareScene();
            try
            {
                // The bare loop draws each visible mesh on its own, as the renderer does without merging.
                unmerged.Shadows = false;
                unmerged.Record = bare.Draws;
                DrawFrame(() => unmerged.Draw(runner.Scene, size));
                unmerged.Record = null;
                // And the casters its shadow pass draws one by one, for the bare loop's own shadow map.
                unmerged.Shadows = true;
                unmerged.RecordCasters = bare.Casters;
                DrawFrame(() => unmerged.Draw(runner.Scene, size));
                unmerged.RecordCasters = null;
                bare.TakeShadow(unmerged.RecordedShadow, RaylibSceneRenderer.ShadowResolution(size));
                bare.TakeLights(runner.Scene);
                var configs = new Config[]
                {
                    new("bare", () => DrawFrame(bare.Draw)),
                    new("bare shadows", () => DrawFrame(bare.DrawShadowed)),
                    new("unmerged", () => Draw(unmerged, runner.Scene, size, shadows: false, batching: false)),
                    new("no shadows", () => Draw(renderer, runner.Scene, size, shadows: false, batching: true)),
                    new("shadows", () => Draw(renderer, runner.Scene, size, shadows: true, batching: true)),
                };
                var medians = configs.ToDictionary(c => c.Name, _ => new double[Runs]);
                foreach (var c in configs)
                    for (var i = 0; i < Warmup; i++) c.DrawOne();
                // Interleaved, so that a busy moment of the machine falls on every configuration alike.
                for (var run = 0; run < Runs; run++)
                    foreach (var c in configs)
                    {
                        var times = new double[FramesPerRun];
                        for (var i = 0; i < times.Length; i++) times[i] = c.DrawOne();
                        medians[c.Name][run] = Median(times);
                    }
                foreach (var (name, m) in medians) result[$"{SizeName(size)} {name}"] = m;
                // A steady frame draws from what it keeps: nothing new on the heap.
                renderer.Shadows = renderer.Batching = true;
                var before = 0L;
                for (var i = 0; i < 40; i++)
                {
                    // The first frames may still merge what the runs before took apart.
                    if (i == 20) before = GC.GetAllocatedBytesForCurrentThread();
                    Raylib.BeginDrawing();
                    renderer.Draw(runner.Scene, size);
                    Raylib.EndDrawing();
                }
                // Read before the result's key is made: that string is the bench's, not the frame's.
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                result[$"{SizeName(size)} bytes allocated a frame (shadows, merged)"] = [allocated / 20.0];
                result[$"{SizeName(size)} draws (bare)"] = [bare.Draws.Count];
            }
            finally
            {
                renderer.Dispose();
                unmerged.Dispose();
                bare.Dispose();
            }
        }
        return result;
    }

    private static double Draw(RaylibSceneRenderer renderer, Scene scene, Vector2 size, bool shadows, bool batching)
    {
        renderer.Shadows = shadows;
        renderer.Batching = batching;
        return DrawFrame(() => renderer.Draw(scene, size));
    }

    private static double DrawFrame(Action draw)
    {
        var t = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Figures(double[] runs) =>
        runs.Length == 1 ? $"{runs[0]:0}" : $"{runs.Min():0.00} / {Median(runs):0.00} / {runs.Max():0.00}";

    /// <summary>The yardstick: a flat list of meshes, matrices and colours drawn in a loop with the lit shader.</summary>
    private sealed class BareScene : IDisposable
    {
        public readonly List<RaylibSceneRenderer.DrawRecord> Draws = [];
        public readonly List<RaylibSceneRenderer.CasterRecord> Casters = [];
        private readonly LitShader lit = new("the bare program's meshes");
        private ShadowMap? shadowMap;
        private ShadowView shadow;
        private Vector3 eye, forward, up;
        private float fieldOfView;
        private Matrix4x4 view, projection;
        private Raylib_cs.Color background;
        private Vector3 sky, ground;
        private float rim;
        private readonly List<(Vector3 Direction, Vector3 Color)> suns = [];
        private readonly List<(Vector3 Position, Vector3 Color, float Range)> points = [];

        public void TakeLights(Scene scene)
        {
            var renderables = Renderables.Of(scene);
            var camera = renderables.MainCamera!;
            var size = scene.Input.ScreenSize;
            (eye, forward, up, fieldOfView) = (camera.Transform.Position, camera.Transform.Forward, camera.Transform.Up, camera.fieldOfView);
            (view, projection) = (camera.ViewMatrix, camera.ProjectionMatrix(Camera.Aspect(size)));
            background = RaylibColors.ToRaylib(camera.backgroundColor);
            var settings = renderables.Settings ?? new RenderSettings();
            sky = RaylibColors.ToLinear(settings.ambientSkyColor) * settings.ambientIntensity;
            ground = RaylibColors.ToLinear(settings.ambientGroundColor) * settings.ambientIntensity;
            rim = settings.rimIntensity;
            foreach (var l in renderables.Lights)
            {
                if (l.type == LightType.Directional) suns.Add((l.Direction, RaylibColors.ToLinear(l.color) * l.intensity));
                else points.Add((l.Transform.Position, RaylibColors.ToLinear(l.color) * l.intensity, l.range));
            }
        }

        /// <summary>The light's view the renderer fitted, and a map of the size it used.</summary>
        public void TakeShadow(ShadowView? fitted, int resolution)
        {
            if (fitted is not { } s) return;
            shadow = s;
            shadowMap = new ShadowMap(resolution);
            if (!shadowMap.Ok)
            {
                shadowMap.Dispose();
                shadowMap = null;
            }
        }

        public void Draw() => DrawLit(shadowed: false);

        /// <summary>The same, after drawing the recorded casters into its own shadow map and sampling it.</summary>
        public void DrawShadowed()
        {
            if (shadowMap == null)
            {
                DrawLit(shadowed: false);
                return;
            }
            shadowMap.Begin(shadow.ViewProjection);
            foreach (var c in Casters) shadowMap.Draw(c.Mesh, c.Model, c.TwoSided);
            shadowMap.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            DrawLit(shadowed: true);
        }

        private void DrawLit(bool shadowed)
        {
            Raylib.ClearBackground(background);
            Mode3D.Begin(eye, eye + forward, up, fieldOfView, view, projection);
            lit.ClearLights();
            foreach (var (d, c) in suns) lit.AddDirectional(d, c);
            if (shadowed) lit.SetShadow(shadow.ViewProjection, 1f / shadowMap!.Resolution, shadow.TexelSize / shadow.DepthRange, shadow.TexelSize * 2f);
            foreach (var (p, c, r) in points) lit.AddPoint(p, c, r);
            lit.Apply(eye, sky, ground, rim);
            lit.Begin(view * projection);
            if (shadowed)
            {
                Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
                Rlgl.EnableTexture(shadowMap!.DepthTexture);
                Rlgl.ActiveTextureSlot(0);
            }
            foreach (var d in Draws) lit.Draw(d.Mesh, d.Model, d.Color, d.Emissive, d.Texture, d.TextureOffset);
            lit.End();
            Mode3D.End();
            if (shadowed)
            {
                Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
        }

        public void Dispose()
        {
            lit.Dispose();
            shadowMap?.Dispose();
        }
    }
}
