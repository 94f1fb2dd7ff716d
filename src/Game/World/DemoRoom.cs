/*
 * Builds a complete scene from primitive meshes and hands it to the caller, with one component
 * left to animate it. Create sets up the camera and lights, then the room, then the furniture.
 * Stool, Table and Cabinet each take a floor position and return the point on their top where the
 * bottle's base can rest. Those points become the bottle's starting place and the stops of
 * DemoHop, whose Update later moves it between them in world space. Every visible part goes
 * through Shape, which returns the renderer so that a caller can still turn, tint or light the
 * part.
 */
using System.Numerics;

namespace Upright.Game.World;

/// <summary>
/// A small lit room built in code (<c>--room demo</c>): floor, walls, a window, furniture and a bottle that hops
/// from piece to piece when clicked. It shows the renderer and the canvas working without the game's rules.
/// </summary>
public static class DemoRoom
{
    public static Scene Create(SceneServices services)
    {
        var scene = new Scene(services);

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        // Kept in a variable because the view direction is the target point minus this position;
        // moving the eye keeps the camera aimed at the same spot.
        var eye = new Vector3(0.4f, 4.6f, -7.6f);
        camera.Transform.Position = eye;
        camera.Transform.Rotation = CameraMath.LookRotation(new Vector3(0.1f, 1.1f, 1.4f) - eye, Vector3.UnitY);
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.backgroundColor = Color.FromHex("#f3e7d7");

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = CameraMath.LookRotation(new Vector3(0.5f, -1f, 0.65f), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.color = Color.FromHex("#fff1dc");
        light.intensity = 1.2f;

        var fill = scene.CreateObject("Fill Light");
        fill.Transform.Rotation = CameraMath.LookRotation(new Vector3(-0.8f, -0.3f, 0.5f), Vector3.UnitY);
        var fillLight = fill.AddComponent<Light>();
        fillLight.color = Color.FromHex("#cfe0ff");
        fillLight.intensity = 0.2f;

        var ambient = scene.CreateObject("Render Settings").AddComponent<RenderSettings>();
        ambient.ambientSkyColor = Color.FromHex("#dfe8f5");
        ambient.ambientGroundColor = Color.FromHex("#b89a7c");
        ambient.ambientIntensity = 0.36f;

        // Must stay at the origin, unturned and unscaled: the furniture is placed in this object's
        // local space, but the returned tops are used as world positions for the bottle.
        var room = scene.CreateObject("Room");
        Shape(scene, room, "Floor", PrimitiveMesh.Plane, new(0, 0, 2), new(26, 1, 22), "#c99e72");
        Shape(scene, room, "Back Wall", PrimitiveMesh.Box, new(0, 3, 7), new(26, 6, 0.2f), "#ecdcc6");
        Shape(scene, room, "Left Wall", PrimitiveMesh.Box, new(-4.2f, 3, 2), new(0.2f, 6, 16), "#e2cdb3");
        Shape(scene, room, "Skirting", PrimitiveMesh.Box, new(0, 0.12f, 6.88f), new(26, 0.24f, 0.06f), "#f7f0e6");
        // The rug's top lies at 0.02 and its border's at 0.01, so the wider border shows only as a
        // 0.15 rim around the rug.
        Shape(scene, room, "Rug", PrimitiveMesh.Box, new(0.3f, 0.01f, 1.2f), new(4.6f, 0.02f, 3.2f), "#6f9f98");
        Shape(scene, room, "Rug Border", PrimitiveMesh.Box, new(0.3f, 0.005f, 1.2f), new(4.9f, 0.01f, 3.5f), "#e9c46a");

        var window = scene.CreateObject("Window", room.Transform);
        // The back wall's front face is at z = 7 - 0.1 = 6.9, so 6.88 holds the pane just in front
        // of it instead of inside the wall.
        window.Transform.LocalPosition = new Vector3(1.6f, 3.6f, 6.88f);
        var pane = Shape(scene, window, "Pane", PrimitiveMesh.Quad, Vector3.Zero, new(2.4f, 1.8f, 1), "#bfe3f7");
        pane.SetEmissive(0.55f);
        Shape(scene, window, "Frame Top", PrimitiveMesh.Box, new(0, 0.95f, 0), new(2.6f, 0.12f, 0.1f), "#f7f0e6");
        Shape(scene, window, "Frame Bottom", PrimitiveMesh.Box, new(0, -0.95f, -0.04f), new(2.8f, 0.14f, 0.2f), "#f7f0e6");
        Shape(scene, window, "Frame Left", PrimitiveMesh.Box, new(-1.25f, 0, 0), new(0.12f, 1.9f, 0.1f), "#f7f0e6");
        Shape(scene, window, "Frame Right", PrimitiveMesh.Box, new(1.25f, 0, 0), new(0.12f, 1.9f, 0.1f), "#f7f0e6");
        Shape(scene, window, "Frame Middle", PrimitiveMesh.Box, new(0, 0, 0), new(0.08f, 1.8f, 0.08f), "#f7f0e6");

        var stoolTop = Stool(scene, room, new Vector3(-1.3f, 0, -1.2f));
        var tableTop = Table(scene, room, new Vector3(1.0f, 0, 0.9f));
        var cabinetTop = Cabinet(scene, room, new Vector3(-1.7f, 0, 3.4f));
        Plant(scene, room, new Vector3(2.9f, 0, 4.6f));

        // These positions repeat the ones given to the furniture above; a piece that is moved
        // needs its shadow moved too.
        Shadow(scene, room, new Vector3(-1.3f, 0, -1.2f), new Vector2(1.3f, 1.3f));
        Shadow(scene, room, new Vector3(1.0f, 0, 0.9f), new Vector2(2.7f, 1.7f));
        Shadow(scene, room, new Vector3(-1.7f, 0, 3.4f), new Vector2(2.1f, 1.3f));
        Shadow(scene, room, new Vector3(2.9f, 0, 4.6f), new Vector2(1.1f, 1.1f));

        var bottle = Bottle(scene, stoolTop);
        var hop = bottle.AddComponent<DemoHop>();
        // The first stop has to be the one the bottle was placed on, because DemoHop starts at
        // index 0 and takes its first jump from there.
        hop.Stops = [stoolTop, tableTop, cabinetTop];
        return scene;
    }

    private static Vector3 Stool(Scene scene, GameObject room, Vector3 at)
    {
        var stool = scene.CreateObject("Stool", room.Transform);
        stool.Transform.LocalPosition = at;
        Shape(scene, stool, "Seat", PrimitiveMesh.Cylinder, new(0, 1.0f, 0), new(1.1f, 0.14f, 1.1f), "#e07a4f");
        foreach (var (x, z) in new[] { (0.32f, 0.32f), (-0.32f, 0.32f), (0.32f, -0.32f), (-0.32f, -0.32f) })
            Shape(scene, stool, "Leg", PrimitiveMesh.Cylinder, new(x, 0.47f, z), new(0.09f, 0.94f, 0.09f), "#8a5a3b");
        Shape(scene, stool, "Ring", PrimitiveMesh.Cylinder, new(0, 0.35f, 0), new(0.78f, 0.04f, 0.78f), "#8a5a3b");
        // Top of the seat: centre 1.0 plus half its 0.14 thickness gives 1.07. Change the seat and
        // this must follow, or the bottle floats or sinks.
        return at + new Vector3(0, 1.07f, 0);
    }

    private static Vector3 Table(Scene scene, GameObject room, Vector3 at)
    {
        var table = scene.CreateObject("Table", room.Transform);
        table.Transform.LocalPosition = at;
        Shape(scene, table, "Top", PrimitiveMesh.Box, new(0, 1.45f, 0), new(2.4f, 0.12f, 1.4f), "#9a6644");
        Shape(scene, table, "Apron", PrimitiveMesh.Box, new(0, 1.33f, 0), new(2.2f, 0.14f, 1.2f), "#7d4f33");
        foreach (var (x, z) in new[] { (1.05f, 0.55f), (-1.05f, 0.55f), (1.05f, -0.55f), (-1.05f, -0.55f) })
            Shape(scene, table, "Leg", PrimitiveMesh.Box, new(x, 0.7f, z), new(0.12f, 1.4f, 0.12f), "#7d4f33");
        var book = Shape(scene, table, "Book", PrimitiveMesh.Box, new(0.65f, 1.56f, 0.1f), new(0.5f, 0.1f, 0.7f), "#3d5a80");
        book.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Shape(scene, table, "Cup", PrimitiveMesh.Cylinder, new(-0.75f, 1.62f, 0.25f), new(0.22f, 0.22f, 0.22f), "#f4f1ea");
        // Height is 1.45 + 0.06 = 1.51, the top's upper face. The small sideways offset stands the
        // bottle in the gap between cup and book.
        return at + new Vector3(-0.1f, 1.51f, -0.1f);
    }

    private static Vector3 Cabinet(Scene scene, GameObject room, Vector3 at)
    {
        var cabinet = scene.CreateObject("Cabinet", room.Transform);
        cabinet.Transform.LocalPosition = at;
        Shape(scene, cabinet, "Body", PrimitiveMesh.Box, new(0, 1.1f, 0), new(1.8f, 2.2f, 1.0f), "#5e8c9a");
        Shape(scene, cabinet, "Top", PrimitiveMesh.Box, new(0, 2.25f, 0), new(1.95f, 0.1f, 1.1f), "#f2efe8");
        for (var i = 0; i < 3; i++)
        {
            // Drawer centres fall at 0.45, 1.1 and 1.75; with drawers 0.55 high, the 0.65 step
            // leaves a gap of 0.1 between them.
            var y = 0.45f + i * 0.65f;
            Shape(scene, cabinet, "Drawer", PrimitiveMesh.Box, new(0, y, -0.51f), new(1.6f, 0.55f, 0.04f), "#6d9eab");
            Shape(scene, cabinet, "Knob", PrimitiveMesh.Sphere, new(0, y, -0.56f), new(0.11f, 0.11f, 0.11f), "#e9c46a");
        }
        return at + new Vector3(0, 2.3f, 0);
    }

    private static void Plant(Scene scene, GameObject room, Vector3 at)
    {
        var plant = scene.CreateObject("Plant", room.Transform);
        plant.Transform.LocalPosition = at;
        var pot = Shape(scene, plant, "Pot", PrimitiveMesh.Cone, new(0, 0.35f, 0), new(0.9f, 0.7f, 0.9f), "#c8553d");
        // Half a turn about X puts the cone upside down, so the pot narrows towards the floor.
        pot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Shape(scene, plant, "Leaves", PrimitiveMesh.Sphere, new(0, 1.05f, 0), new(1.1f, 1.0f, 1.1f), "#5b9a5b");
        Shape(scene, plant, "Leaves Top", PrimitiveMesh.Sphere, new(0.15f, 1.6f, -0.05f), new(0.7f, 0.7f, 0.7f), "#6fb26a");
    }

    private static GameObject Bottle(Scene scene, Vector3 standOn)
    {
        // The object's origin is the bottle's base, with all parts built upwards from it, so a
        // stop's position can be assigned to it directly.
        var bottle = scene.CreateObject("Bottle");
        bottle.Transform.Position = standOn;
        Shape(scene, bottle, "Body", PrimitiveMesh.Cylinder, new(0, 0.3f, 0), new(0.36f, 0.6f, 0.36f), "#3fae6e");
        Shape(scene, bottle, "Shoulder", PrimitiveMesh.Sphere, new(0, 0.6f, 0), new(0.36f, 0.3f, 0.36f), "#3fae6e");
        Shape(scene, bottle, "Neck", PrimitiveMesh.Cylinder, new(0, 0.8f, 0), new(0.14f, 0.26f, 0.14f), "#3fae6e");
        // Slightly wider than the body (0.372 against 0.36), otherwise the body's surface would
        // hide it.
        Shape(scene, bottle, "Label", PrimitiveMesh.Cylinder, new(0, 0.32f, 0), new(0.372f, 0.26f, 0.372f), "#f6efe0");
        Shape(scene, bottle, "Cap", PrimitiveMesh.Cylinder, new(0, 0.95f, 0), new(0.16f, 0.07f, 0.16f), "#e63946");
        return bottle;
    }

    // No shadow maps: a soft dark patch under each piece, stacked thin layers fading out to its edge.
    private static void Shadow(Scene scene, GameObject room, Vector3 at, Vector2 size)
    {
        const int layers = 7;
        for (var i = 0; i < layers; i++)
        {
            // Layers shrink from 1.25 to 0.83 of the size. Only the middle lies under all seven,
            // where 0.055 alpha each adds up to about 1 - 0.945^7 = 0.33; towards the rim fewer
            // overlap.
            var grow = 1.25f - i * 0.07f;
            // Starts at 0.025 to clear the rug's top at 0.02, and each layer is raised a little so
            // that no two share a plane. The sideways shift follows the sun's direction.
            var blob = Shape(scene, room, "Shadow", PrimitiveMesh.Cylinder, at + new Vector3(0.08f, 0.025f + i * 0.0005f, 0.1f), new(size.X * grow, 0.001f, size.Y * grow), "#3a2a1a");
            blob.color = blob.color.WithAlpha(0.055f);
        }
    }

    /// <summary>
    /// Position and scale are relative to the parent. The furniture parents are unscaled, so scale
    /// is the part's real size.
    /// </summary>
    private static MeshRenderer Shape(Scene scene, GameObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, string color)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = Color.FromHex(color);
        return r;
    }
}

/// <summary>On a click, the demo bottle jumps to the next stop, turning over once in the air.</summary>
public sealed class DemoHop : Component
{
    public const float Duration = 0.85f;
    public Vector3[] Stops = [];
    /// <summary>
    /// Index of the stop the bottle stands on or, during a jump, the one it is heading for.
    /// </summary>
    private int at;
    /// <summary>
    /// Progress of the jump from 0 to 1; negative means at rest.
    /// </summary>
    private float t = -1;
    private Vector3 from, to;

    protected override void Update()
    {
        var input = Scene.Input;
        // A press counts only at rest, so clicks in mid-air are dropped, not queued. Fewer than
        // two stops means no jump, which also keeps the modulo below from dividing by zero.
        if (t < 0 && Stops.Length > 1 && input.PointerPressed && !input.PointerPressTaken)
        {
            from = Stops[at];
            at = (at + 1) % Stops.Length;
            to = Stops[at];
            t = 0;
        }
        if (t < 0) return;
        t = MathF.Min(t + Time.DeltaTime / Duration, 1);
        var height = MathF.Max(from.Y, to.Y) + 1.6f;
        // A parabola through both ends that peaks at the given height.
        var p = Vector3.Lerp(from, to, t);
        // The control value is chosen so that the curve is exactly at height when t = 0.5. From
        // 1.07 to 1.51, height is 3.11 and the control 4.93: 0.25 * 1.07 + 0.5 * 4.93 + 0.25 *
        // 1.51 = 3.11.
        p.Y = Bezier(from.Y, 2 * height - (from.Y + to.Y) / 2, to.Y, t);
        // A horizontal axis across the path, so the bottle tips forward in its direction of
        // travel. It has no length when the stops are straight above each other or equal, and
        // normalizing it would give NaN; hence the fallback to X.
        var side = Vector3.Cross(Vector3.UnitY, to - from);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        // The smoothstep starts and ends the turn gently: about 56 degrees at t = 0.25, 180 at 0.5
        // and the full circle at 1, upright again for landing.
        var spin = Quaternion.CreateFromAxisAngle(side, MathF.Tau * (t * t * (3 - 2 * t)));
        // Turn about the middle of the bottle, not its base.
        var middle = new Vector3(0, 0.5f, 0);
        // Rotation acts about the base, so the shift it causes at the middle is taken back out.
        // Upside down at t = 0.5, the base is 1 above the path point and the middle still 0.5
        // above it.
        Transform.SetPositionAndRotation(p + middle - Vector3.Transform(middle, spin), spin);
        // Landing sets the exact stop and no rotation, so rounding from the flight is not carried
        // into the next jump.
        if (t >= 1) { t = -1; Transform.SetPositionAndRotation(to, Quaternion.Identity); }
    }

    private static float Bezier(float a, float b, float c, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
}
