using System.Numerics;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Pixel = Raylib_cs.Color;

namespace Upright.Tests.Engine.Desktop;

/// <summary>The 3D pass drawn for real in a window: what the sun's shadow does to the pixels.</summary>
[Collection(WindowCollection.Name)]
public class SceneRendererDesktopTests
{
    [DesktopFact]
    public void The_sun_shades_the_floor_behind_a_block_and_a_lamp_still_lights_the_shade() => WindowProcess.Run("shadows");

    private const int W = 320, H = 240;

    // Travels down, to +x and towards the camera: the block's shadow falls to its right, in view.
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(1f, -1f, -0.4f));

    internal static void ShadowsFall()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "shadows");
        var renderer = new RaylibSceneRenderer();
        try
        {
            using var log = Log.Capture();
            var scene = new Scene();
            var cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0, 6, -7);
            cam.Transform.Rotation = CameraMath.LookRotation(-cam.Transform.Position, Vector3.UnitY);
            var camera = cam.AddComponent<Camera>();
            var sun = scene.CreateObject("Sun");
            sun.Transform.Rotation = CameraMath.LookRotation(SunDirection, Vector3.UnitY);
            sun.AddComponent<Light>();
            Shape(scene, "Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));
            var block = Shape(scene, "Block", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
            // A board turned face down and a mirrored box: both must cast, though their faces towards the sun wind backwards.
            var board = Shape(scene, "Board", new Vector3(-2.5f, 1.2f, -1.5f), new Vector3(1.2f, 1, 1.2f));
            board.mesh = PrimitiveMesh.Plane;
            board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            var mirrored = Shape(scene, "Mirrored", new Vector3(2.5f, 0.5f, -2.5f), new Vector3(-1, 1, 1));

            // Where the ray from the block's centre along the light meets the floor, and a floor spot the other side.
            var shade = block.Transform.Position + SunDirection * (1 / -SunDirection.Y);
            var open = new Vector3(-2.5f, 0, 1);
            var size = new Vector2(W, H);
            var atShade = camera.WorldToScreenPoint(shade, size);
            var atOpen = camera.WorldToScreenPoint(open, size);
            var atBoardShade = camera.WorldToScreenPoint(board.Transform.Position + SunDirection * (1.2f / -SunDirection.Y), size);
            var atMirroredShade = camera.WorldToScreenPoint(mirrored.Transform.Position + SunDirection * (0.5f / -SunDirection.Y), size);

            renderer.Shadows = false;
            var plain = Frame(renderer, scene);
            renderer.Shadows = true;
            var shaded = Frame(renderer, scene);
            Assert.True(renderer.ShadowCastersLastFrame >= 2, $"{renderer.ShadowCastersLastFrame} casters");
            var lamp = scene.CreateObject("Lamp");
            lamp.Transform.Position = shade + new Vector3(0, 0.8f, 0);
            var point = lamp.AddComponent<Light>();
            point.type = LightType.Point;
            point.range = 2.5f;
            point.intensity = 1.5f;
            var lampLit = Frame(renderer, scene);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);

            double L(Pixel[] p, Vector3 at) => Luma(p[(int)at.Y * W + (int)at.X]);
            // Without shadows the two floor spots are lit alike; with them the one behind the block is clearly darker.
            Assert.InRange(L(plain, atShade) - L(plain, atOpen), -12, 12);
            Assert.True(L(shaded, atShade) < L(plain, atShade) - 25, $"shade {L(shaded, atShade):0} against {L(plain, atShade):0} unshadowed");
            Assert.True(L(shaded, atBoardShade) < L(plain, atBoardShade) - 25, $"board's shade {L(shaded, atBoardShade):0} against {L(plain, atBoardShade):0}");
            Assert.True(L(shaded, atMirroredShade) < L(plain, atMirroredShade) - 25, $"mirrored box's shade {L(shaded, atMirroredShade):0} against {L(plain, atMirroredShade):0}");
            // The open floor keeps its light (the map's edge and bias leave it be).
            Assert.InRange(L(shaded, atOpen) - L(plain, atOpen), -3, 3);
            // A point light still adds inside the sun's shadow.
            Assert.True(L(lampLit, atShade) > L(shaded, atShade) + 15, $"lamp {L(lampLit, atShade):0} against {L(shaded, atShade):0}");
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    // A camera looking down at the middle of the floor from the front, and the sun.
    private static (Scene Scene, GameObject Camera) CameraAndSun()
    {
        var scene = new Scene();
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 5, -8);
        cam.Transform.Rotation = CameraMath.LookRotation(new Vector3(0, 1, 0) - cam.Transform.Position, Vector3.UnitY);
        cam.AddComponent<Camera>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = CameraMath.LookRotation(SunDirection, Vector3.UnitY);
        sun.AddComponent<Light>();
        return (scene, cam);
    }

    [DesktopFact]
    public void Merged_furniture_draws_as_it_would_on_its_own_while_pieces_move_and_go() => WindowProcess.Run("merged-draws");

    internal static void MergedDrawsMatch()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "merged");
        var renderer = new RaylibSceneRenderer { Shadows = false };
        try
        {
            var (scene, cam) = CameraAndSun();
            Shape(scene, "Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20), "#c99e72");
            // Legs and tops of two tables: two colours, several shapes, turned and scaled.
            var pieces = new List<MeshRenderer>();
            foreach (var x in (float[])[-2.5f, 1.5f])
            {
                pieces.Add(Shape(scene, "Top", new Vector3(x, 1, 0), new Vector3(2, 0.1f, 1.2f), "#e6e0d4"));
                foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-0.9f, -0.5f), (0.9f, -0.5f), (-0.9f, 0.5f), (0.9f, 0.5f)])
                {
                    var leg = Shape(scene, "Leg", new Vector3(x + dx, 0.5f, dz), new Vector3(0.08f, 1, 0.08f), "#8a5a3a");
                    leg.mesh = PrimitiveMesh.Cylinder;
                    pieces.Add(leg);
                }
            }
            var ball = Shape(scene, "Ball", new Vector3(-2, 1.4f, 0), new Vector3(0.6f), "#e6e0d4");
            ball.mesh = PrimitiveMesh.Sphere;
            ball.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0);

            // Drawn on its own, then merged once everything has stood still for a few frames.
            Pixel[] Alone()
            {
                renderer.Batching = false;
                var p = Frame(renderer, scene);
                renderer.Batching = true;
                return p;
            }
            var single = Alone();
            var singleDraws = renderer.DrawnLastFrame;
            Pixel[] merged = [];
            for (var i = 0; i < StaticBatches.SettleFrames + 3; i++) merged = Frame(renderer, scene);
            Assert.True(pieces.Count + 2 == renderer.MergedLastFrame, $"{renderer.MergedLastFrame} merged");
            // One draw a colour in each stretch of the world: the floor, and tops and legs on either side of x = 0.
            Assert.True((5, 12) == (renderer.DrawnLastFrame, singleDraws), $"{renderer.DrawnLastFrame} draws merged, {singleDraws} alone");
            AssertSame(single, merged, "merged");

            // One leg moves (a prop that stood still a while): it leaves its merge and is drawn where it is now.
            pieces[1].Transform.Position += new Vector3(0.3f, 0, -0.3f);
            merged = Frame(renderer, scene);
            AssertSame(Alone(), merged, "a moved piece");
            for (var i = 0; i < StaticBatches.SettleFrames + 3; i++) merged = Frame(renderer, scene);
            Assert.True(pieces.Count + 1 == renderer.MergedLastFrame, $"{renderer.MergedLastFrame} merged after a move");
            AssertSame(Alone(), merged, "merged again without the mover");

            // A piece taken away takes its part of the merge with it, in the same frame; a tinted one shows its colour.
            void Settle()
            {
                for (var i = 0; i < StaticBatches.SettleFrames + 3; i++) Frame(renderer, scene);
                Assert.True(renderer.MergedLastFrame > 0, "nothing merged");
            }
            Settle();
            scene.Destroy(pieces[0].GameObject);
            scene.Step(1);
            merged = Frame(renderer, scene);
            AssertSame(Alone(), merged, "a piece gone");
            Settle();
            pieces[2].color = Color.FromHex("#ff0000");
            merged = Frame(renderer, scene);
            AssertSame(Alone(), merged, "a piece tinted");

            // Merges far along the world sleep through the scan; what changed there meanwhile shows once the camera is back.
            var farTop = Shape(scene, "FarTop", new Vector3(200, 1, 0), new Vector3(2, 0.1f, 1.2f), "#e6e0d4");
            var farLeg = Shape(scene, "FarLeg", new Vector3(200, 0.5f, 0), new Vector3(0.08f, 1, 0.08f), "#8a5a3a");
            var home = cam.Transform.Position;
            cam.Transform.Position = home + new Vector3(200, 0, 0);
            Settle();
            cam.Transform.Position = home;
            Settle();
            Frame(renderer, scene);
            Assert.True(renderer.SleptLastFrame > 0, "the far merges did not sleep");
            farTop.color = Color.FromHex("#3060ff");
            farLeg.Transform.Position += new Vector3(0.5f, 0, 0);
            Frame(renderer, scene);
            cam.Transform.Position = home + new Vector3(200, 0, 0);
            merged = Frame(renderer, scene);
            AssertSame(Alone(), merged, "pieces changed while far away");
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    [DesktopFact]
    public void A_steady_frame_with_shadows_merges_blends_and_a_mover_allocates_nothing() => WindowProcess.Run("steady-frame");

    internal static void SteadyFrameAllocatesNothing()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "steady");
        var renderer = new RaylibSceneRenderer { Shadows = true, Batching = true };
        try
        {
            var (scene, cam) = CameraAndSun();
            var lamp = scene.CreateObject("Lamp");
            lamp.Transform.Position = new Vector3(1, 1.5f, 0);
            var point = lamp.AddComponent<Light>();
            point.type = LightType.Point;
            point.range = 3f;
            Shape(scene, "Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20), "#c99e72");
            foreach (var x in (float[])[-2.5f, 1.5f, 9f])
            {
                Shape(scene, "Top", new Vector3(x, 1, 0), new Vector3(2, 0.1f, 1.2f), "#e6e0d4");
                Shape(scene, "Leg", new Vector3(x, 0.5f, 0), new Vector3(0.1f, 1, 0.1f), "#8a5a3a").mesh = PrimitiveMesh.Cylinder;
            }
            Shape(scene, "Glass", new Vector3(0, 1.5f, 0.5f), new Vector3(0.5f), "#a0c0ff80");
            Shape(scene, "Pane", new Vector3(-1, 1.5f, 1f), new Vector3(0.8f), "#ffffff60");
            var mover = Shape(scene, "Bottle", new Vector3(-2.5f, 1.5f, 0), new Vector3(0.3f, 0.8f, 0.3f), "#30a040");
            mover.mesh = PrimitiveMesh.Capsule;

            void Step(int i)
            {
                // The bottle flies along while the rest stands still, as in play.
                mover.Transform.Position = new Vector3(-2.5f + 0.02f * (i % 200), 1.5f + 0.01f * (i % 50), 0);
                Raylib.BeginDrawing();
                renderer.Draw(scene, new Vector2(W, H));
                Raylib.EndDrawing();
            }
            for (var i = 0; i < StaticBatches.SettleFrames + 10; i++) Step(i);
            Assert.True(renderer.MergedLastFrame > 0, "nothing merged");
            Assert.True(renderer.ShadowCastersLastFrame > 0, "nothing cast a shadow");
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++) Step(i);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Vertices worked out once on the processor instead of in the shader round off differently in the last bit:
    // a level up or down here and there, and an edge pixel that flips.
    private static void AssertSame(Pixel[] expected, Pixel[] actual, string what)
    {
        var off = 0;
        var far = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            Pixel a = expected[i], b = actual[i];
            var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            if (d > 0) off++;
            if (d > 1) far++;
        }
        Assert.True(far <= expected.Length / 2000, $"{what}: {far} pixels differ by more than a level ({off} differ at all)");
    }

    private static MeshRenderer Shape(Scene scene, string name, Vector3 position, Vector3 scale, string color = "#b0b0b0")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.color = Color.FromHex(color);
        return r;
    }

    private static unsafe Pixel[] Frame(RaylibSceneRenderer renderer, Scene scene)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene, new Vector2(W, H));
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try { return new ReadOnlySpan<Pixel>(colors, image.Width * image.Height).ToArray(); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static double Luma(Pixel p) => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B;
}
