/*
 * Tests the camera's mapping between world and screen, the depth range of the projection matrix,
 * and the look rotation. The screen tests get a camera from NewCamera and project points with
 * WorldToScreenPoint, and one of them sends the result back through ScreenPointToRay. Screen
 * points count from the top left with y growing downward, and their Z holds the depth. The depth
 * range and look rotation tests call CameraMath directly and need no scene.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Rendering;

public class CameraMathTests
{
    /// <summary>
    /// Portrait format: the centre is (270, 480) and the aspect ratio 0.5625.
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);

    private static Camera NewCamera(Vector3 position, Quaternion rotation, float fov = 60)
    {
        var scene = new Scene { RethrowHookExceptions = true };
        var go = scene.CreateObject("Camera");
        go.Transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// The last two values are signs and not pixels: which side of the centre the point lands on.
    /// World up gives -1 because screen y grows downward.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Directions => new()
    {
        // A camera at the origin looking along +z: its +x is screen right and +y is screen top.
        { "ahead", new Vector3(0, 0, 10), 0, 0 },
        { "right", new Vector3(3, 0, 10), +1, 0 },
        { "left", new Vector3(-3, 0, 10), -1, 0 },
        { "up", new Vector3(0, 3, 10), 0, -1 },
        { "down", new Vector3(0, -3, 10), 0, +1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Points_land_on_the_side_of_the_screen_they_are_on(string name, Vector3 world, float sideX, float sideY)
    {
        var cam = NewCamera(Vector3.Zero, Quaternion.Identity);
        var p = cam.WorldToScreenPoint(world, Screen);
        // Depth is measured along the view direction, not straight to the point: (3, 0, 10) is
        // about 10.44 away but has depth 10.
        Assert.Equal(10, p.Z, 3);
        // Rounding comes first because Math.Sign would turn a tiny float error into 1 or -1 where
        // 0 is expected.
        Assert.Equal(Math.Sign(sideX), Math.Sign(MathF.Round(p.X - Screen.X / 2, 2)));
        Assert.Equal(Math.Sign(sideY), Math.Sign(MathF.Round(p.Y - Screen.Y / 2, 2)));
    }

    [Fact]
    public void The_edge_of_the_field_of_view_is_the_edge_of_the_screen()
    {
        var cam = NewCamera(Vector3.Zero, Quaternion.Identity, fov: 90);
        // At 90° vertical, a point as high as it is far sits on the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 5), Screen);
        Assert.Equal(0, top.Y, 2);
        var aspect = Screen.X / Screen.Y;
        // The field of view is vertical, so at distance 5 the visible half height is 5 and the
        // half width 5 · 0.5625 = 2.8125.
        var right = cam.WorldToScreenPoint(new Vector3(5 * aspect, 0, 5), Screen);
        Assert.Equal(Screen.X, right.X, 2);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var cam = NewCamera(new Vector3(0, 2, -5), Quaternion.Identity);
        // The point lies 4 units behind, at -9 against the camera's -5, and the sign of Z is what
        // tells the two sides apart.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, -9), Screen).Z < 0);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 20f, 0f)]
    [InlineData(-50f, 170f, 10f)]
    public void The_ray_under_a_projected_point_passes_through_it(float pitch, float yaw, float roll)
    {
        var cam = NewCamera(new Vector3(1, 4, -6), MathUtil.FromEuler(pitch, yaw, roll), fov: 50);
        var forward = cam.Transform.Forward;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // These are offsets from the camera along its own axes, so they lie in front of it at any
        // rotation. The second falls beyond the right edge of the screen, so the round trip must
        // hold there too.
        foreach (var world in new[] { forward * 8, forward * 5 + right * 2 + up, forward * 20 - right * 4 - up * 3 })
        {
            var target = cam.Transform.Position + world;
            var screen = cam.WorldToScreenPoint(target, Screen);
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);
            var toTarget = target - origin;
            // Taking away the part of toTarget that runs along the ray leaves the distance from
            // the ray at a right angle. This holds only for a dir of length 1, which is checked
            // below.
            var miss = (toTarget - dir * Vector3.Dot(toTarget, dir)).Length();
            Assert.True(miss < 1e-3f, $"ray misses {target} by {miss}");
            Assert.Equal(1, dir.Length(), 4);
        }
    }

    [Fact]
    public void Near_and_far_planes_map_to_the_ends_of_clip_depth()
    {
        var proj = CameraMath.Perspective(60, 0.5f, 0.3f, 100f);
        static float Ndc(Matrix4x4 m, float distance)
        {
            // The matrix looks down -z, so a point in front of it has a negative z. Dividing by W
            // turns the clip value into the final depth.
            var c = Vector4.Transform(new Vector4(0, 0, -distance, 1), m);
            return c.Z / c.W;
        }
        Assert.Equal(-1, Ndc(proj, 0.3f), 4);
        Assert.Equal(1, Ndc(proj, 100f), 3);
    }

    /// <summary>
    /// The last two rows look straight along the up vector, where up no longer determines a
    /// sideways direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, -1, 2), Vector3.UnitY },
        { new Vector3(-3, 0.5f, -1), Vector3.UnitY },
        { new Vector3(0, -1, 0), Vector3.UnitY },
        { new Vector3(0, 1, 0), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Look_rotation_points_forward_and_keeps_up_upward(Vector3 forward, Vector3 up)
    {
        var q = CameraMath.LookRotation(forward, up);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        // Some rows are not of unit length, so the input is normalized before it is compared with
        // the rotated axis.
        Assert.True(Vector3.Distance(Vector3.Normalize(forward), f) < 1e-4f, $"forward {f}");
        var u = Vector3.Transform(Vector3.UnitY, q);
        // For a look straight up or down this is the only check on the up axis, as the guard below
        // skips the rest.
        Assert.False(float.IsNaN(u.X));
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(forward), up)) < 0.99f)
        {
            Assert.True(Vector3.Dot(u, up) > 0, $"up {u}");
            // No roll: the camera's right stays level.
            Assert.Equal(0, Vector3.Transform(Vector3.UnitX, q).Y, 4);
        }
    }
}
