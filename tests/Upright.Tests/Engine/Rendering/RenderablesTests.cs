/*
 * Covers the per-scene registry of what can be drawn, and the camera and bounds rules that go with
 * it. Components enter the registry's lists when they become enabled on an active object and leave
 * when either condition ends. The tests take a list once, then switch, destroy or move objects and
 * look at the same list again, so they also pin that it stays live. The later tests cover the
 * choice of main camera, layer masks and world bounds.
 */
using System.Numerics;

namespace Upright.Tests.Engine.Rendering;

public class RenderablesTests
{
    private static Scene NewScene() => new() { RethrowHookExceptions = true };

    private static MeshRenderer AddRenderer(Scene scene, string name, Transform? parent = null) =>
        scene.CreateObject(name, parent).AddComponent<MeshRenderer>();

    [Fact]
    public void Renderers_are_listed_only_while_enabled_on_an_active_object()
    {
        var scene = NewScene();
        var room = scene.CreateObject("Room");
        var a = AddRenderer(scene, "A", room.Transform);
        var b = AddRenderer(scene, "B", room.Transform);
        var c = AddRenderer(scene, "C");
        // Fetched once on purpose: the asserts below reread this same list, so a snapshot would
        // fail them.
        var list = Renderables.Of(scene).Meshes;
        Assert.Equal([a, b, c], list);

        a.Enabled = false;
        Assert.Equal([b, c], list);
        room.SetActive(false);
        Assert.Equal([c], list);
        // Enabled again, but the room above it is still inactive, so a stays out.
        a.Enabled = true;
        Assert.Equal([c], list);
        room.SetActive(true);
        // Coming back means joining at the end: c never left and is now first, with a and b behind
        // it.
        Assert.Equal([c, a, b], list);

        scene.Destroy(b.GameObject);
        // The destroyed renderer is only required to be gone once a step has run.
        scene.Step(1);
        Assert.Equal([c, a], list);
        // Leaving and coming back twice over does not list a renderer twice.
        c.Enabled = false; c.Enabled = false; c.Enabled = true; c.Enabled = true;
        // c left once and came back once, which moves it behind a.
        Assert.Equal([a, c], list);
    }

    [Fact]
    public void Many_leaving_at_once_keep_the_order_of_the_rest_and_can_leave_again_later()
    {
        var scene = NewScene();
        var r = Enumerable.Range(0, 6).Select(i => AddRenderer(scene, $"R{i}")).ToArray();
        var list = Renderables.Of(scene).Meshes;
        r[1].Enabled = false;
        r[3].Enabled = false;
        r[1].Enabled = true;
        // r[1] left and returned before the list was read, so it stands once, at the end, and not
        // in its old place.
        Assert.Equal([r[0], r[2], r[4], r[5], r[1]], list);
        // Places were renumbered when the holes closed: the next removal takes the right one.
        r[4].Enabled = false;
        scene.Destroy(r[0].GameObject);
        scene.Step(1);
        // Removing r[4] and r[0] from [0, 2, 4, 5, 1] leaves [2, 5, 1].
        Assert.Equal([r[2], r[5], r[1]], list);
        Assert.Same(r[1], list[2]);
    }

    [Fact]
    public void Cameras_and_lights_follow_the_same_rule()
    {
        var scene = NewScene();
        var cam = scene.CreateObject("Cam").AddComponent<Camera>();
        var light = scene.CreateObject("Sun").AddComponent<Light>();
        var r = Renderables.Of(scene);
        Assert.Equal([cam], r.Cameras);
        Assert.Equal([light], r.Lights);
        cam.GameObject.SetActive(false);
        light.Enabled = false;
        Assert.Empty(r.Cameras);
        Assert.Empty(r.Lights);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_lowest_depth()
    {
        var scene = NewScene();
        var r = Renderables.Of(scene);
        Assert.Null(r.MainCamera);
        var high = scene.CreateObject("High").AddComponent<Camera>();
        high.depth = 5;
        var low = scene.CreateObject("Low").AddComponent<Camera>();
        low.depth = -1;
        // The lowest depth wins among untagged cameras, here -1 over 5, whichever was created
        // first.
        Assert.Same(low, r.MainCamera);

        var tagged = scene.CreateObject("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        // The highest depth of the three, so only the tag can make this camera the main one.
        main.depth = 10;
        Assert.Same(main, r.MainCamera);

        main.Enabled = false;
        // A disabled camera is no candidate even when tagged, and the choice falls back to depth.
        Assert.Same(low, r.MainCamera);
    }

    [Fact]
    public void Each_scene_has_its_own_registry()
    {
        var one = NewScene();
        var two = NewScene();
        AddRenderer(one, "A");
        Assert.Same(Renderables.Of(one), Renderables.Of(one));
        Assert.Single(Renderables.Of(one).Meshes);
        Assert.Empty(Renderables.Of(two).Meshes);
    }

    [Fact]
    public void Culling_mask_selects_layers_by_bit()
    {
        var cam = NewScene().CreateObject("Cam").AddComponent<Camera>();
        Assert.True(cam.SeesLayer(0) && cam.SeesLayer(31));
        cam.cullingMask = (1 << 0) | (1 << 5);
        Assert.True(cam.SeesLayer(5));
        Assert.False(cam.SeesLayer(4));
        // C# uses only the low five bits of a shift count, so 1 << 32 equals 1 << 0. Bit 0 is set
        // in this mask, and layer 32 would pass without a range check.
        Assert.False(cam.SeesLayer(32));
        Assert.False(cam.SeesLayer(-1));
    }

    [Fact]
    public void A_renderer_bounds_follow_its_shape_and_the_transforms_above_it()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = AddRenderer(scene, "Pillar", parent.Transform);
        r.mesh = PrimitiveMesh.Cylinder;
        r.Transform.LocalPosition = new Vector3(0, 1, 0);
        r.Transform.LocalScale = new Vector3(1, 3, 1);
        var b = r.Bounds;
        // The parent's scale also applies to the child's offset: y = 2 * 1 = 2. The size is the
        // unit shape times both scales, so y is 1 * 3 * 2 = 6.
        AssertNear(new Vector3(10, 2, 0), b.Center);
        AssertNear(new Vector3(2, 6, 2), b.Size);

        // Lying on its side, the long axis moves to x.
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        AssertNear(new Vector3(6, 2, 2), r.Bounds.Size);

        r.mesh = PrimitiveMesh.Plane;
        r.Transform.LocalRotation = Quaternion.Identity;
        // A plane has no thickness, so the y scale of 3 * 2 still gives a height of 0.
        AssertNear(new Vector3(2, 0, 2), r.Bounds.Size);

        // Kept bounds are taken again when a transform above moves.
        parent.Transform.Position = new Vector3(-5, 0, 0);
        AssertNear(new Vector3(-5, 2, 0), r.Bounds.Center);
    }

    [Fact]
    public void A_rotated_box_is_held_by_its_bounds()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(1, 0.5f, 0.25f));
        var m = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -1.1f) * Matrix4x4.CreateTranslation(3, -2, 1);
        var world = box.TransformedBy(m);
        for (var i = 0; i < 8; i++)
        {
            // The low three bits of i choose the signs of x, y and z: i = 5 gives (1, -0.5, 0.25).
            var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.25f : 0.25f);
            var p = Vector3.Transform(corner, m);
            // Corners may lie exactly on a face of the bounds, so each is nudged 1e-4 towards the
            // centre to keep rounding from failing the test.
            Assert.True(world.Contains(p + Vector3.Normalize(world.Center - p) * 1e-4f), $"corner {p} outside {world}");
        }
        // The second argument is a half size. A box centred 0.1 past the corner with half size 0.2
        // reaches 0.1 inside; centred 1 past it, it stops 0.8 short.
        Assert.True(world.Intersects(new Bounds(world.Max + new Vector3(0.1f), new Vector3(0.2f))));
        Assert.False(world.Intersects(new Bounds(world.Max + new Vector3(1f), new Vector3(0.2f))));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
