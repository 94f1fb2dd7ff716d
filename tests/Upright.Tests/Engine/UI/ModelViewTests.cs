/*
 * Checks how a model view inside the UI chooses a camera for the 3D objects parented under it. The
 * tests build a small model from box-like parts, let the view collect the renderers on its layer,
 * and ask it for a framing at a given aspect ratio. They then rebuild the camera from that
 * framing, project the corners of the renderers' bounds and measure the area these cover. A view
 * that finds no renderers must return no framing.
 */
using System.Numerics;

namespace Upright.Tests.Engine.UI;

public class ModelViewTests
{
    /// <summary>
    /// Position and size are local to the parent. The layer defaults to the one the view collects
    /// from, so a part meant to be ignored has to name another.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, Vector3 at, Vector3 size, int layer = Layers.UI)
    {
        var go = parent.Scene.CreateObject("Part", parent.Transform);
        go.Layer = layer;
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The aspects cover a view narrower than it is high and one much wider, so either dimension
    /// can be the one that limits the size. The last case spins the view.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(0.8f, 120f)]
    public void The_view_frames_its_models_whole_and_large(float aspect, float spin)
    {
        var ui = new UiScene();
        var rt = ui.Rect("Preview", new(0.5f), new(0.5f), Vector2.Zero, new(400, 500));
        var view = rt.GameObject.AddComponent<UIModelView>();
        view.spinSpeed = spin;
        var model = ui.Scene.CreateObject("Bottle", rt.Transform);
        Part(model, new(0, 0.5f, 0), new(0.3f, 1f, 0.3f));
        Part(model, new(0, 1.1f, 0), new(0.1f, 0.2f, 0.1f));
        Part(model, new(5, 0, 0), new(1, 1, 1), layer: Layers.Default); // not on the view's layer
        // Runs frames before measuring, so that a spin speed other than zero has had time to act.
        ui.Scene.Step(60);

        var renderers = new List<MeshRenderer>();
        view.CollectRenderers(renderers);
        // The part on the default layer stands 5 units to the side. Had it been collected, the
        // camera would have had to back off and the bottle would be small.
        Assert.Equal(2, renderers.Count);
        var f = view.Framing(renderers, aspect)!.Value;
        // The framing gives an eye, a target, an up direction and a field of view. The near and
        // far planes are chosen here, wide enough to keep the depth range out of the result.
        var viewM = CameraMath.View(f.Eye, CameraMath.LookRotation(f.Target - f.Eye, f.Up));
        var proj = CameraMath.Perspective(f.FieldOfView, aspect, 0.001f, 1000);
        // A view 100 high, so vertical results read as percentages; the aspect stretches only the
        // width.
        var size = new Vector2(100 * aspect, 100);
        // Starting from the opposite extremes makes the first projected corner replace both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            var b = r.Bounds;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick the side on x, y and z, so 0 to 7 visits the eight
                // corners. For example i = 5 is binary 101: plus on x, minus on y, plus on z.
                var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var p = CameraMath.WorldToScreenPoint(viewM, proj, corner, size);
                // Must hold before the x and y are used, because a point behind the camera still
                // projects to a position, but a meaningless one.
                Assert.True(p.Z > 0, "a corner is behind the camera");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= size.X && max.Y <= size.Y, $"the models overflow the view: {min}..{max} in {size}");
        // One dimension is enough: a tall bottle in a wide view fills the height and leaves most
        // of the width empty.
        Assert.True(max.Y - min.Y > size.Y * 0.6f || max.X - min.X > size.X * 0.6f, $"the models are small in the view: {min}..{max} in {size}");
    }

    [Fact]
    public void A_view_with_nothing_on_its_layers_frames_nothing()
    {
        var ui = new UiScene();
        var view = ui.Rect("Preview", new(0.5f), new(0.5f), Vector2.Zero, new(400, 500)).GameObject.AddComponent<UIModelView>();
        var renderers = new List<MeshRenderer>();
        view.CollectRenderers(renderers);
        // Nothing was collected, so there are no bounds to aim at; callers have to handle null.
        Assert.Null(view.Framing(renderers, 1));
    }
}
