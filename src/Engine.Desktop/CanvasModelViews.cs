using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Color = Upright.Engine.Core.Color;
using Image = Upright.Engine.UI.Image;
using Transform = Upright.Engine.Core.Transform;
using Font = Upright.Engine.UI.Font;
using RlColor = Raylib_cs.Color;

namespace Upright.Engine.Desktop;

/// <summary>
/// Renders each <see cref="UIModelView"/> of the canvases into a texture the size of its box on screen,
/// with the scene's lighting shader and a fixed studio light, before the 2D pass draws the texture. A view is
/// drawn again only when what it shows changed (a turn, a new skin, a new size); otherwise its texture stays.
/// </summary>
internal sealed unsafe class CanvasModelViews : IDisposable
{
    private readonly Dictionary<UIModelView, RenderTexture2D> targets = [];
    private readonly Dictionary<UIModelView, ModelViewState> drawn = [];
    private readonly HashSet<UIModelView> seen = [];
    private readonly List<UIModelView> gone = [];
    private readonly List<MeshRenderer> renderers = [];
    private bool loaded;
    private PrimitiveMeshSet meshes = null!;
    private LitShader lit = null!;

    public RenderTexture2D? TextureOf(UIModelView view) => targets.TryGetValue(view, out var t) ? t : null;

    /// <summary>Views drawn into their textures in the last frame (the others kept theirs).</summary>
    public int RenderedLastFrame { get; private set; }

    public void Render(Scene scene, List<Canvas> canvases)
    {
        seen.Clear();
        RenderedLastFrame = 0;
        foreach (var canvas in canvases)
        {
            var items = canvas.Items;
            for (var i = 0; i < items.Count; i++)
                if (items[i].Source is UIModelView view && items[i].Color.A > 0.002f) RenderView(scene, view, items[i]);
        }
        // Views no longer drawn give their targets back.
        gone.Clear();
        foreach (var view in targets.Keys)
            if (!seen.Contains(view)) gone.Add(view);
        foreach (var view in gone)
        {
            Raylib.UnloadRenderTexture(targets[view]);
            targets.Remove(view);
            drawn.Remove(view);
        }
    }

    private void RenderView(Scene scene, UIModelView view, in CanvasItem item)
    {
        var box = Canvas.ScreenBox(item.ToScreen, item.Rect);
        // Twice the pixels, read back through the bilinear filter: edges come out smoothed.
        var w = Math.Clamp((int)MathF.Ceiling(box.width) * 2, 1, 4096);
        var h = Math.Clamp((int)MathF.Ceiling(box.height) * 2, 1, 4096);
        seen.Add(view);
        if (!targets.TryGetValue(view, out var target) || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (targets.ContainsKey(view)) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            targets[view] = target;
            if (drawn.TryGetValue(view, out var old)) old.Invalidate();
        }
        if (!loaded) Load();

        view.CollectRenderers(renderers);
        var framing = view.Framing(renderers, w / (float)h);
        if (!drawn.TryGetValue(view, out var state)) drawn[view] = state = new ModelViewState();
        if (!state.Update(w, h, view.backgroundColor, framing, renderers)) return;
        RenderedLastFrame++;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibColors.ToRaylib(view.backgroundColor));
        if (framing is { } f)
        {
            var rotation = CameraMath.LookRotation(f.Target - f.Eye, f.Up);
            var viewMatrix = CameraMath.View(f.Eye, rotation);
            var distance = Vector3.Distance(f.Eye, f.Target);
            var projection = CameraMath.Perspective(f.FieldOfView, w / (float)h, MathF.Max(0.01f, distance * 0.05f), distance * 4);
            Mode3D.Begin(f.Eye, f.Target, f.Up, f.FieldOfView, viewMatrix, projection);
            SetStudioLight(f.Eye, rotation);
            lit.Begin(viewMatrix * projection);
            foreach (var r in renderers)
                lit.Draw(meshes[r.mesh], meshes.Offset(r.mesh) * r.Transform.LocalToWorldMatrix, r.color, r.emissive);
            lit.End();
            Mode3D.End();
        }
        Raylib.EndTextureMode();
    }

    private void SetStudioLight(Vector3 eye, Quaternion cameraRotation)
    {
        // A key light from above the viewer's left shoulder and a soft fill from the right.
        lit.ClearLights();
        lit.AddDirectional(Vector3.Normalize(Vector3.Transform(new Vector3(0.6f, -0.8f, 0.7f), cameraRotation)), new Vector3(1.1f, 1.05f, 1.0f));
        lit.AddDirectional(Vector3.Normalize(Vector3.Transform(new Vector3(-0.8f, -0.2f, 0.4f), cameraRotation)), new Vector3(0.25f, 0.28f, 0.35f));
        lit.Apply(eye, new Vector3(0.35f, 0.37f, 0.42f), new Vector3(0.18f, 0.16f, 0.15f), 0.35f);
    }

    public void Load()
    {
        if (loaded) return;
        loaded = true;
        meshes = new PrimitiveMeshSet();
        lit = new LitShader("model views");
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        drawn.Clear();
        if (!loaded) return;
        loaded = false;
        meshes.Dispose();
        lit.Dispose();
    }
}
