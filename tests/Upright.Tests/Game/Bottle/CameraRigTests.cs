/*
 * Checks the camera parts on a bare scene with one target and one camera, without the game around
 * them. CameraFollow is set up through the Follow helper and driven by moving the target and
 * stepping a frame; CameraFovAdjuster is driven by changing the screen size and stepping. The
 * expected numbers follow from the design screen of 1080 by 1920 and a vertical view of 60°.
 * CameraVipMode needs no frames, as its call switches the two objects at once.
 */
using System.Numerics;

namespace Upright.Tests.Game.Bottle;

[Collection("GameStatics")]
public sealed class CameraRigTests : IDisposable
{
    private readonly Scene scene = new() { RethrowHookExceptions = true };
    private readonly GameObject target;
    private readonly GameObject cameraObject;

    public CameraRigTests()
    {
        target = scene.CreateObject("Bottle");
        cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3f, -7f);
        cameraObject.AddComponent<Camera>();
    }

    public void Dispose()
    {
        // Works on a copy of the roots, because destroying an object changes the collection being
        // walked.
        foreach (var root in scene.RootObjects.ToArray()) scene.DestroyImmediate(root);
    }

    /// <summary>
    /// The fields are filled in after the component is added and before any frame runs, so the
    /// first step already sees the finished settings.
    /// </summary>
    private CameraFollow Follow(Vector3 offset, bool byAspect = false, Vector2? sourceAspect = null)
    {
        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.trackingObject = target.Transform;
        follow.offset = offset;
        follow.offsetByAspect = byAspect;
        follow.sourceAspect = sourceAspect ?? new Vector2(1080, 1920);
        return follow;
    }

    private float CameraX => cameraObject.Transform.Position.X;

    private void BottleAt(float x)
    {
        target.Transform.Position = new Vector3(x, 1f, 0f);
        scene.Step(1);
    }

    [Fact]
    public void The_camera_follows_forwards_only_and_Align_is_the_one_way_back()
    {
        // The offset is subtracted from the target: with -1, a bottle at 5 puts the camera at 5 +
        // 1 = 6. A bottle at 3 would ask for 4, which is behind 6, so the camera stays.
        var follow = Follow(new Vector3(-1f, 0f, 0f));
        BottleAt(5f);
        Assert.Equal(6f, CameraX);
        BottleAt(3f); // pushed back: the camera waits
        Assert.Equal(6f, CameraX);

        target.Transform.Position = new Vector3(2f, 1f, 0f);
        // Align takes the target's x without the offset, giving 2 and not 3, and it acts without a
        // frame. The next step adds the offset again and moves forward to 3.
        follow.Align(); // a restart at an earlier point
        Assert.Equal(2f, CameraX);
        Assert.Equal(new Vector3(2f, 3f, -7f), cameraObject.Transform.Position);
        BottleAt(2f);
        Assert.Equal(3f, CameraX);
        BottleAt(0.5f);
        Assert.Equal(3f, CameraX);
        BottleAt(4f);
        Assert.Equal(5f, CameraX);
        Assert.Equal(3f, cameraObject.Transform.Position.Y);
    }

    [Fact]
    public void The_camera_registers_itself_and_aligns_when_activated()
    {
        var follow = Follow(Vector3.Zero);
        Assert.Same(follow, CameraFollow.Instance);
        // The target is behind the camera's x of 0, where following forwards could not take it.
        // Only the Align on activation explains -4, and no frame runs in between.
        target.Transform.Position = new Vector3(-4f, 1f, 0f);
        cameraObject.SetActive(false);
        cameraObject.SetActive(true);
        Assert.Equal(-4f, CameraX);
    }

    /// <summary>
    /// The factor is the screen's aspect over the source aspect. For 1080 by 2340 that is 0.4615 /
    /// 0.5625 = 0.8205, and for 1080 by 1440 it is 0.75 / 0.5625 = 1.3333.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]      // the authored aspect: unchanged
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 2340, 0.8205128f)]
    [InlineData(1080, 1440, 1.3333334f)]
    [InlineData(0, 960, 1f)]         // a window without a size keeps the authored offset
    public void The_offset_is_scaled_to_the_screen_once(int width, int height, float factor)
    {
        scene.Input.ScreenSize = new Vector2(width, height);
        var follow = Follow(new Vector3(-1f, 0.5f, 2f), byAspect: true);
        scene.Step(1);
        var scaled = follow.offset;
        Assert.True(Vector3.Distance(new Vector3(-1f, 0.5f, 2f) * factor, scaled) < 1e-5f, $"offset {scaled}");
        // A second size after the first frame must not scale again, as the factor would then pile
        // up on an offset that is already scaled.
        scene.Input.ScreenSize = new Vector2(1000, 500);
        scene.Step(1);
        Assert.Equal(scaled, follow.offset);
    }

    /// <summary>
    /// The horizontal view is held and the vertical one worked out from it: tan(30°) × 0.5625 =
    /// 0.3248 is half the view's width at distance 1. For 1080 by 2340, 0.3248 / 0.4615 = 0.7036,
    /// whose angle is 35.13°, doubled 70.26°. A width or height of zero gives no usable aspect and
    /// ends at 60°.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1080, 2340, 70.26f)]
    [InlineData(720, 1600, 71.64f)]
    [InlineData(1080, 1620, 60f)]   // would be 51.95°, raised to the minimum
    [InlineData(1920, 1080, 60f)]   // landscape
    [InlineData(540, 960, 60f)]     // the desktop window: the design aspect
    [InlineData(0, 960, 60f)]       // minimised at start
    [InlineData(540, 0, 60f)]
    public void The_field_of_view_keeps_the_horizontal_view_of_the_design_screen(int width, int height, float expected)
    {
        scene.Input.ScreenSize = new Vector2(width, height);
        var camera = cameraObject.GetComponent<Camera>()!;
        var adjuster = cameraObject.AddComponent<CameraFovAdjuster>();
        adjuster.thisCamera = camera;
        scene.Step(1);
        Assert.Equal(expected, camera.fieldOfView, 0.01f);
        // The horizontal view in radians is the same for all the sizes, since it comes from the
        // design screen and not from the current one.
        Assert.Equal(0.6286f, adjuster.hFovRads, 0.001f);

        // A resize (or full screen) is followed with the same formula, and back again.
        scene.Input.ScreenSize = new Vector2(720, 1600);
        scene.Step(1);
        Assert.Equal(71.64f, camera.fieldOfView, 0.01f);
        scene.Input.ScreenSize = new Vector2(width, height);
        scene.Step(1);
        Assert.Equal(expected, camera.fieldOfView, 0.01f);
    }

    /// <summary>
    /// When the view gets narrower than 60°, the camera backs off so that things at focusDistance
    /// keep their size. For 1080 by 1620 that is 7.6 × (tan 30° / tan 25.97° - 1) = 1.407.
    /// Landscape would need about 20.7°, which is raised to 40°, and a move of about 4.5, which is
    /// cut to maxDolly.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 60f, 0f)]       // the design aspect: where the scene put it
    [InlineData(1080, 2340, 70.26f, 0f)]  // narrower: a wider view, no move
    [InlineData(1080, 1620, 51.95f, 1.407f)]
    [InlineData(1920, 1080, 40f, 2f)]     // landscape: the narrowest view, as far back as allowed
    public void On_a_wide_screen_a_narrower_view_moves_the_camera_back_along_its_view(int width, int height, float fov, float back)
    {
        // A pitch about x leaves the view direction without an x part, so the move back and the
        // follower's x do not mix.
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 7f * MathF.PI / 180f);
        var start = cameraObject.Transform.Position;
        var view = Vector3.Transform(Vector3.UnitZ, cameraObject.Transform.Rotation);
        scene.Input.ScreenSize = new Vector2(width, height);
        var camera = cameraObject.GetComponent<Camera>()!;
        var adjuster = cameraObject.AddComponent<CameraFovAdjuster>();
        adjuster.thisCamera = camera;
        adjuster.minFov = 40;
        adjuster.focusDistance = 7.6f;
        adjuster.maxDolly = 2;
        scene.Step(1);
        Assert.Equal(fov, camera.fieldOfView, 0.01f);
        var moved = cameraObject.Transform.Position - start;
        Assert.Equal(back, moved.Length(), 0.01f);
        // A dot product of -1 means the move runs exactly against the view direction.
        if (back > 0) Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(moved), view), 0.001f);

        // The follower moves the camera along x meanwhile; back on the design aspect only the move back is undone.
        cameraObject.Transform.Position += new Vector3(3, 0, 0);
        scene.Input.ScreenSize = new Vector2(540, 960);
        scene.Step(1);
        var home = cameraObject.Transform.Position - new Vector3(3, 0, 0);
        Assert.Equal(0f, (home - start).Length(), 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Vip_mode_switches_between_the_two_cameras(bool vip)
    {
        var standard = scene.CreateObject("Standard");
        var vipCamera = scene.CreateObject("Vip");
        var mode = scene.CreateObject("Mode").AddComponent<CameraVipMode>();
        mode.standardCamera = standard;
        mode.vipCamera = vipCamera;
        // The opposite mode is set first, so the second call has to change both objects, whatever
        // state they were created in.
        mode.UpdateCameraSettings(!vip);
        mode.UpdateCameraSettings(vip);
        Assert.Equal(!vip, standard.ActiveSelf);
        Assert.Equal(vip, vipCamera.ActiveSelf);
    }
}
