/*
 * Tests when a model view must be drawn again: ModelViewState.Update is to return true if the
 * size, background, framing or renderers differ from the previous call, and false otherwise. Each
 * test builds a small scene without a window, calls Update to set the baseline, makes one change
 * and calls it again. The same state object has to serve the whole sequence, since each answer
 * depends on the call before.
 */
using System.Numerics;
using Color = Upright.Engine.Core.Color;

namespace Upright.Tests.Engine.Desktop;

public class ModelViewStateTests
{
    public sealed record Fixture(Scene Scene, UIModelView View, MeshRenderer Body, MeshRenderer Cap, List<MeshRenderer> Renderers);

    // A bottle of two parts under a view, as the shop shows one.
    private static Fixture Bottle()
    {
        var scene = new Scene();
        var view = scene.CreateObject("View").AddComponent<UIModelView>();
        var model = scene.CreateObject("Model", view.Transform);
        var body = scene.CreateObject("Body", model.Transform).AddComponent<MeshRenderer>();
        var cap = scene.CreateObject("Cap", model.Transform).AddComponent<MeshRenderer>();
        body.GameObject.Layer = cap.GameObject.Layer = Layers.UI;
        cap.Transform.LocalPosition = new Vector3(0, 1, 0);
        return new Fixture(scene, view, body, cap, []);
    }

    private static bool Update(ModelViewState state, Fixture f, int w = 200, int h = 300)
    {
        // The renderers are collected anew on each call, before the framing that is computed from
        // them, so a hidden or moved part reaches both arguments.
        f.View.CollectRenderers(f.Renderers);
        // The cast keeps the aspect ratio a fraction: 200 / 300 in integers would be 0, not 0.667.
        return state.Update(w, h, f.View.backgroundColor, f.View.Framing(f.Renderers, w / (float)h), f.Renderers);
    }

    /// <summary>
    /// Each row makes one change to a fresh fixture, and its text becomes the failure message. The
    /// first row turns the parent of both parts, so their own local transforms stay as they were.
    /// </summary>
    public static TheoryData<string, Action<Fixture>> Changes => new()
    {
        { "the model turns", f => f.Body.Transform.Parent!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) },
        { "one part moves", f => f.Cap.Transform.LocalPosition = new Vector3(0, 1.01f, 0) },
        { "a new skin's colour", f => f.Body.color = Color.FromHex("#3366cc") },
        { "a glow", f => f.Cap.emissive = new Color(0.2f, 0.2f, 0) },
        { "another shape", f => f.Cap.mesh = PrimitiveMesh.Sphere },
        { "a part hidden", f => f.Cap.Enabled = false },
        { "a new background", f => f.View.backgroundColor = Color.White },
        { "the turntable", f => f.View.viewDirection = new Vector3(0.2f, -0.25f, 1) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_view_is_drawn_again_when_what_it_shows_changed_and_only_then(string what, Action<Fixture> change)
    {
        var f = Bottle();
        var state = new ModelViewState();
        Assert.True(Update(state, f), "the first frame draws");
        Assert.False(Update(state, f), "nothing changed");
        change(f);
        Assert.True(Update(state, f), what);
        // A second call without a change shows that the true answer also stored the new state;
        // otherwise the view would be drawn every frame.
        Assert.False(Update(state, f), $"{what}, then still");
    }

    [Fact]
    public void A_new_size_or_a_new_target_draws_again()
    {
        var f = Bottle();
        var state = new ModelViewState();
        Update(state, f);
        Assert.True(Update(state, f, w: 201));
        Assert.False(Update(state, f, w: 201));
        // Size and scene are the same as in the call before, so only Invalidate can account for
        // the next true.
        state.Invalidate();
        Assert.True(Update(state, f, w: 201));
    }
}
