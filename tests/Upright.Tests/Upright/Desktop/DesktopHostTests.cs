using System.Numerics;
using Color = Upright.Engine.Core.Color;
using Pixel = Raylib_cs.Color;

namespace Upright.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class DesktopHostTests
{
    [DesktopFact]
    public void The_demo_room_is_drawn_lit_and_where_the_camera_math_says() => WindowProcess.Run("demo-room");

    [DesktopFact(NeedsXdotool = true)]
    public void Clicks_and_keys_in_the_window_reach_the_scene_in_window_pixels() => WindowProcess.RunAlone("input");

    internal static void DemoRoomIsDrawnLit()
    {
        var folder = Path.Combine(Path.GetTempPath(), "upright-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var shot = Path.Combine(folder, "shots", "demo.png");
            var script = InputScript.Parse($"0.3 screenshot {shot}\n0.35 quit\n", "demo-test");
            var options = new HostOptions { Script = script, Frames = 2000, DataDir = Path.Combine(folder, "data"), Seed = 3 };
            Scene? scene = null;
            MeshRenderer? marker = null;
            var host = new DesktopHost();
            int code;
            using (var log = Log.Capture())
            {
                code = host.Run(options, (services, _) =>
                {
                    scene = DemoRoom.Create(services);
                    marker = AddMarker(scene);
                    return scene;
                });
                Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            }
            Assert.Equal(0, code);
            Assert.True(host.FrameCount < options.Frames, "the script's quit did not end the run");

            var image = Shot.Load(shot, options.Width, options.Height);
            var pixels = image.Pixels;

            // Lit and shaded: many distinct colours, none of them covering most of the picture.
            var counts = pixels.GroupBy(p => (p.R >> 3, p.G >> 3, p.B >> 3)).Select(g => g.Count()).OrderDescending().ToArray();
            Assert.True(counts.Length >= 40, $"only {counts.Length} distinct colours");
            Assert.True(counts[0] < pixels.Length / 2, $"one colour covers {counts[0] * 100 / pixels.Length}% of the picture");

            // The glowing marker is where projecting its centre puts it, and not at the mirrored spot.
            var camera = Renderables.Of(scene!).MainCamera!;
            var size = new Vector2(image.Width, image.Height);
            var at = camera.WorldToScreenPoint(marker!.Transform.Position, size);
            Assert.InRange(at.X, size.X * 0.6f, size.X - 10);
            Assert.True(IsMagenta(image.At(at.X, at.Y)), $"no marker at {at}");
            Assert.False(IsMagenta(image.At(size.X - at.X, at.Y)), "the marker is mirrored");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    // The scene is made beside the opening window: it must still be made at the size the window has.
    [DesktopFact]
    public void The_scene_is_made_at_the_size_of_the_window_it_opens_in() =>
        WindowProcess.RunAll(("scene-size", ["given"]), ("scene-size", ["remembered"]), ("scene-size", ["full-screen"]), ("scene-size", ["first-run"]));

    internal static void SceneIsMadeAtTheWindowsSize(string how)
    {
        var data = Path.Combine(Path.GetTempPath(), "upright-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new HostOptions { Frames = 2, DataDir = data, Seed = 3 };
            options = how switch
            {
                "given" => options with { Width = 400, Height = 720, SizeGiven = true },
                "remembered" => options,
                "full-screen" => options with { Fullscreen = true },
                "first-run" => options,
                _ => throw new ArgumentException(how),
            };
            if (how == "remembered")
            {
                var store = new FileSettingsStore(data);
                new WindowPlacement(500, 800, null, null, false).Save(store);
                store.Flush();
            }
            var made = Vector2.Zero;
            SizeProbe? probe = null;
            var code = new DesktopHost().Run(options, (services, _) =>
            {
                made = services.InitialScreenSize;
                var scene = DemoRoom.Create(services);
                probe = scene.CreateObject("Probe").AddComponent<SizeProbe>();
                return scene;
            });
            Assert.Equal(0, code);
            Assert.Equal(probe!.Seen, made);
            if (how == "given") Assert.Equal(new Vector2(400, 720), made);
            if (how == "remembered") Assert.Equal(new Vector2(500, 800), made);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed class SizeProbe : Component
    {
        public Vector2 Seen;

        protected internal override void Update()
        {
            if (Seen != Vector2.Zero) return;
            Seen = Scene.Input.ScreenSize;
        }
    }

    [DesktopFact]
    public void A_scripted_window_run_without_a_length_ends_after_the_scripts_last_event() => WindowProcess.Run("script-end");

    internal static void ScriptedRunEndsAfterItsLastEvent()
    {
        var data = Path.Combine(Path.GetTempPath(), "upright-desktop-" + Guid.NewGuid().ToString("N"));
        // Only a guard for a run that would not end; it is not part of what is tested.
        var stop = new StopRequest();
        using var guard = new Timer(_ => stop.Request("test guard"), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        var host = new DesktopHost();
        try
        {
            var options = new HostOptions { Script = InputScript.Parse("0.2 tap 20 20\n0.3 key Space\n", "end-test"), DataDir = data, Seed = 3, Stop = stop };
            var code = host.Run(options, (services, _) => DemoRoom.Create(services));
            Assert.Equal(0, code);
            Assert.False(stop.Requested, "the run went on after its script");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    internal static void ClicksAndKeysReachTheScene()
    {
        var data = Path.Combine(Path.GetTempPath(), "upright-desktop-" + Guid.NewGuid().ToString("N"));
        var host = new DesktopHost();
        InputProbe? probe = null;
        try
        {
            // The length is only a guard for a window that never sees its input; a busy machine draws slowly.
            var code = host.Run(new HostOptions { Seconds = 180, DataDir = data, Seed = 3 }, (services, _) =>
            {
                var scene = DemoRoom.Create(services);
                probe = scene.CreateObject("Probe").AddComponent<InputProbe>();
                probe.Done = host.RequestClose;
                return scene;
            });
            Assert.Equal(0, code);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
        Assert.True(probe!.Finished, $"the scene saw: {string.Join("; ", probe.Seen)}");
        // A held click is one press and one release; a click quicker than a frame arrives whole, in one frame.
        Assert.Equal(["press 120,340", "release 120,340", "click 200,300", "key Space", "key A"], probe.Seen);
    }

    /// <summary>
    /// Once the window is up, clicks in it and types, and records what the scene's input shows. Each step waits
    /// until the scene has seen the one before, as a busy machine draws slowly. The quick click and the keys come
    /// as fast as a program can send them.
    /// </summary>
    private sealed class InputProbe : Component
    {
        public readonly List<string> Seen = [];
        public Action Done = () => { };
        public bool Finished;
        private System.Diagnostics.Process? tool;
        private int step;
        private float lastChange;

        // What to run once the scene has seen this many events; the window is this process's, raised over any
        // other on the display.
        private static readonly string[][] Steps =
        [
            [.. DesktopFactAttribute.OwnWindow, "windowraise", "%1", "windowfocus", "--sync", "mousemove", "--window", "%1", "120", "340", "mousedown", "1"],
            ["mouseup", "1"],
            [.. DesktopFactAttribute.OwnWindow, "windowraise", "%1", "mousemove", "--window", "%1", "200", "300", "click", "1"],
            ["key", "space"],
            ["key", "a"],
        ];

        protected internal override void Update()
        {
            var input = Scene.Input;
            if (input.PointerPressed && input.PointerReleased) Seen.Add($"click {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
            else if (input.PointerPressed) Seen.Add($"press {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
            else if (input.PointerReleased) Seen.Add($"release {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
            if (input.GetKeyDown(Key.Space)) Seen.Add("key Space");
            if (input.GetKeyDown(Key.A)) Seen.Add("key A");
            Finished = Seen.Count >= Steps.Length;
            if (Time.FrameCount >= 10 && step < Steps.Length && Seen.Count == step && tool is null or { HasExited: true })
            {
                tool?.Dispose();
                tool = System.Diagnostics.Process.Start(DesktopFactAttribute.XdotoolPath, Steps[step++]);
                lastChange = Time.RealtimeSinceStartup;
            }
            if (Seen.Count > 0 && Seen.Count == step) lastChange = Time.RealtimeSinceStartup;
            // Done, or nothing has come of the last step for a long while: either way the window closes.
            if (Finished || (lastChange > 0 && Time.RealtimeSinceStartup - lastChange > 60)) Done();
        }

        protected internal override void OnDestroy() => tool?.Dispose();
    }

    private static MeshRenderer AddMarker(Scene scene)
    {
        var go = scene.CreateObject("Marker");
        go.Transform.Position = new Vector3(1.9f, 3.2f, 4.5f);
        go.Transform.LocalScale = new Vector3(0.35f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Sphere;
        r.color = Color.Black;
        r.emissive = new Color(1, 0, 1);
        return r;
    }

    private static bool IsMagenta(Pixel c) => c.R > 150 && c.B > 150 && c.G < 90;
}
