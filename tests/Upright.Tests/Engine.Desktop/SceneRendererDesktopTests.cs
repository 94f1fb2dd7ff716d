using System.Numerics;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Pixel = Raylib_cs.Color;

namespace Upright.Tests.Engine.Desktop;

/// <summary>The 3D pass drawn for real in a window: what the sun's shadow does to the pixels.</summary>
[Collection(RaylibCollection.Name)]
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

            // Where the ray from the block's centre along the light meets the floor, and a floor spot the other side.
            var shade = block.Transform.Position + SunDirection * (1 / -SunDirection.Y);
            var open = new Vector3(-2.5f, 0, 1);
            var size = new Vector2(W, H);
            var atShade = camera.WorldToScreenPoint(shade, size);
            var atOpen = camera.WorldToScreenPoint(open, size);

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

    private static MeshRenderer Shape(Scene scene, string name, Vector3 position, Vector3 scale)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.color = Color.FromHex("#b0b0b0");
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
