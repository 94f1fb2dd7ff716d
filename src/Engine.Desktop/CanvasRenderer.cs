using System.Numerics;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Image = Upright.Engine.UI.Image;
using Transform = Upright.Engine.Core.Transform;
using Font = Upright.Engine.UI.Font;

namespace Upright.Engine.Desktop;

/// <summary>
/// Draws every live canvas over the 3D scene, lowest sort order first, each in the order its layout pass
/// found: images as textured triangles (simple, sliced, filled), texts glyph by glyph from the font atlas at
/// the positions the layout computed, canvas particles, and model views from their render textures; masks
/// become scissor rectangles. Everything is transformed on the CPU with the item's matrix, so scaled and
/// rotated controls draw as they are hit.
/// </summary>
public sealed unsafe class CanvasRenderer : IDrawPass
{
    private readonly CanvasTextures textures = new();
    private readonly CanvasModelViews models = new();
    private readonly List<Canvas> canvases = [];
    private readonly List<UIVertex> vertices = [];
    private int scissor = -2;
    private Canvas? scissorOwner;

    public int Order => DrawOrder.Canvas;

    /// <summary>Framebuffer pixels per screen unit: above 1 on a scaled display, where text is rasterised finer.
    /// The host sets it; a test may set it to see the path a scaled display takes.</summary>
    public float PixelScale { get; private set; } = 1;

    /// <summary>Stands in for the display's scale, to see the path a scaled display takes on one that is not.</summary>
    public float? PixelScaleOverride { get; set; }

    /// <summary>The atlas sizes (pixels from ascent to descent) that texts have needed so far.</summary>
    internal IReadOnlyCollection<int> FontSizesLoaded => textures.FontSizesLoaded;

    /// <summary>Items drawn in the last frame (for tests and the debug overlay).</summary>
    public int DrawnLastFrame { get; private set; }

    private bool prepared;

    /// <summary>Lays the canvases out and starts reading the pictures they will want, while the passes below draw.</summary>
    public void Prepare(Scene scene, Vector2 screenSize)
    {
        Layout(scene);
        prepared = true;
        if (canvases.Count > 0) textures.ReadAhead(scene, canvases, PixelScale);
    }

    /// <summary>The model views' shapes and lighting shader.</summary>
    public void Load(Vector2 screenSize) => models.Load();

    private void Layout(Scene scene)
    {
        PixelScale = PixelScaleOverride ?? MathF.Max(1f, Raylib.GetRenderHeight() / MathF.Max(1f, Raylib.GetScreenHeight()));
        Canvas.CollectDrawOrder(scene, canvases);
        foreach (var c in canvases) c.UpdateLayout();
    }

    public void Draw(Scene scene, Vector2 screenSize)
    {
        DrawnLastFrame = 0;
        // Drawn without the host's preparing step (a test drawing this pass alone).
        if (!prepared) Layout(scene);
        prepared = false;
        if (canvases.Count == 0) return;
        // Model views draw into their own targets first: that cannot happen in the middle of the 2D pass.
        models.Render(scene, canvases);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var canvas in canvases) DrawCanvas(scene, canvas);
        SetScissor(null, -1);
        DrawFocusRing(scene, screenSize);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        textures.EndFrame();
    }

    // Over every canvas, so that no screen has to draw its own; a dark edge keeps it visible on light buttons.
    private static void DrawFocusRing(Scene scene, Vector2 screenSize)
    {
        if (FocusNavigator.Find(scene) is not { } nav || !nav.TryGetRing(out var box)) return;
        var unit = MathF.Max(1f, MathF.Min(screenSize.X / 540f, screenSize.Y / 960f));
        var pad = 5f * unit;
        var outer = new Rectangle(box.x - pad, box.y - pad, box.width + 2 * pad, box.height + 2 * pad);
        var roundness = MathF.Min(0.5f, 24f * unit / MathF.Max(1f, MathF.Min(outer.Width, outer.Height)));
        // A slow pulse says "this one" without moving the layout.
        var pulse = 0.75f + 0.25f * MathF.Sin(scene.Time.UnscaledTime * 5f);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, 6f * unit, new Raylib_cs.Color(20, 40, 60, (int)(200 * pulse)));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, 3.5f * unit, new Raylib_cs.Color(255, 214, 64, (int)(255 * pulse)));
    }

    private void DrawCanvas(Scene scene, Canvas canvas)
    {
        var items = canvas.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0.002f && item.Source is not ParticleSystem) continue;
            SetScissor(canvas, item.Clip);
            switch (item.Source)
            {
                case Image image: DrawImage(scene, image, item); break;
                case Text text: DrawText(text, item); break;
                case ParticleSystem ps: DrawParticles(scene, ps, item); break;
                case UIModelView view: DrawModelView(view, item); break;
                default: continue;
            }
            DrawnLastFrame++;
        }
    }

    private void SetScissor(Canvas? canvas, int clip)
    {
        if (clip == scissor && canvas == scissorOwner) return;
        if (scissor >= 0) Raylib.EndScissorMode();
        scissor = clip;
        scissorOwner = canvas;
        if (clip < 0 || canvas == null) return;
        var r = canvas.Clips[clip];
        var x0 = (int)MathF.Floor(r.xMin);
        var y0 = (int)MathF.Floor(r.yMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawImage(Scene scene, Image image, in CanvasItem item)
    {
        vertices.Clear();
        ImageMesh.Build(image, item.Rect, vertices);
        if (vertices.Count == 0) return;
        var texture = image.sprite != null ? textures.For(scene, image.sprite)?.Id ?? textures.White : textures.White;
        Triangles(texture, vertices, item.ToScreen, item.Color);
    }

    private static void Triangles(uint texture, List<UIVertex> list, in Matrix4x4 toScreen, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.CheckRenderBatchLimit(list.Count);
        BeginTriangles(texture);
        Rlgl.Color4ub(r, g, b, a);
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            var p = Vector2.Transform(v.Position, toScreen);
            Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(Text text, in CanvasItem item)
    {
        var layout = text.Layout;
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return;
        var em = layout.FontSize;
        var font = textures.For(text.EffectiveFont, TextPixels(text, item, PixelScale));
        var m = font.Metrics;
        var atlas = font.Atlas;
        // The atlas is rasterised ascent-to-descent high; scale its pixels to this text's em.
        var s = em * (m.Ascent + m.Descent) / atlas.Size;
        var pad = atlas.Padding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        vertices.Clear();
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            ref readonly var info = ref font.GlyphOf(g.Codepoint);
            if (info.Width <= 0 || info.Height <= 0) continue;
            var boxTop = g.Baseline + m.Ascent * em;
            var x0 = g.X + (info.OffsetX - pad) * s;
            var x1 = x0 + (info.Width + 2 * pad) * s;
            var y1 = boxTop - (info.OffsetY - pad) * s;
            var y0 = y1 - (info.Height + 2 * pad) * s;
            var u0 = (info.X - pad) / texW;
            var u1 = (info.X + info.Width + pad) / texW;
            var v0 = (info.Y - pad) / texH;
            var v1 = (info.Y + info.Height + pad) / texH;
            var a = new UIVertex(new(x0, y0), new(u0, v1));
            var b = new UIVertex(new(x1, y0), new(u1, v1));
            var c = new UIVertex(new(x1, y1), new(u1, v0));
            var d = new UIVertex(new(x0, y1), new(u0, v0));
            vertices.Add(a); vertices.Add(b); vertices.Add(c);
            vertices.Add(a); vertices.Add(c); vertices.Add(d);
        }
        Triangles(font.Texture.Id, vertices, item.ToScreen, item.Color);
    }

    /// <summary>The pixels a text covers from ascent to descent: the canvas's scale on screen and the display's own.</summary>
    internal static float TextPixels(Text text, in CanvasItem item, float pixelScale)
    {
        var m = text.EffectiveFont.metrics;
        var onScreen = new Vector2(item.ToScreen.M21, item.ToScreen.M22).Length() * pixelScale;
        return text.Layout.FontSize * (m.Ascent + m.Descent) * onScreen;
    }

    private void DrawParticles(Scene scene, ParticleSystem ps, in CanvasItem item)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var texture = ps.sprite != null ? textures.For(scene, ps.sprite)?.Id ?? textures.White : textures.White;
        var world = ps.simulationSpace == ParticleSystem.SimulationSpace.World;
        var toScreen = world ? FlipFor(scene) : item.ToScreen;
        // Pixels per unit of the system's space, for sizes.
        var unit = new Vector2(toScreen.M11, toScreen.M12).Length();
        var (uvMin, uvMax) = ps.sprite?.uv ?? (Vector2.Zero, Vector2.One);
        Rlgl.CheckRenderBatchLimit(particles.Length * 6);
        BeginTriangles(texture);
        foreach (var p in particles)
        {
            var (r, g, b, a) = (p.GetCurrentColor(ps) * item.Color).ToBytes();
            if (a == 0) continue;
            var centre = Vector2.Transform(new Vector2(p.position.X, p.position.Y), toScreen);
            var half = p.GetCurrentSize(ps) * unit * 0.5f;
            var (sin, cos) = MathF.SinCos(p.rotation * MathUtil.Deg2Rad);
            var ax = new Vector2(cos, sin) * half;
            var ay = new Vector2(-sin, cos) * half;
            Rlgl.Color4ub(r, g, b, a);
            Corner(centre - ax - ay, uvMin.X, uvMax.Y);
            Corner(centre + ax - ay, uvMax.X, uvMax.Y);
            Corner(centre + ax + ay, uvMax.X, uvMin.Y);
            Corner(centre - ax - ay, uvMin.X, uvMax.Y);
            Corner(centre + ax + ay, uvMax.X, uvMin.Y);
            Corner(centre - ax + ay, uvMin.X, uvMin.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector2 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static Matrix4x4 FlipFor(Scene scene) =>
        new(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, scene.Input.ScreenSize.Y, 0, 1);

    private void DrawModelView(UIModelView view, in CanvasItem item)
    {
        if (models.TextureOf(view) is not { } target) return;
        // Render textures come out upside down; the view's box on screen is where the texture was sized for.
        vertices.Clear();
        var r = item.Rect;
        vertices.Add(new UIVertex(new(r.xMin, r.yMin), new(0, 0)));
        vertices.Add(new UIVertex(new(r.xMax, r.yMin), new(1, 0)));
        vertices.Add(new UIVertex(new(r.xMax, r.yMax), new(1, 1)));
        vertices.Add(new UIVertex(new(r.xMin, r.yMin), new(0, 0)));
        vertices.Add(new UIVertex(new(r.xMax, r.yMax), new(1, 1)));
        vertices.Add(new UIVertex(new(r.xMin, r.yMax), new(0, 1)));
        // The target holds colour already weighted by coverage over clear black: blend it premultiplied,
        // or the filtered edges would darken.
        var c = item.Color;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Triangles(target.Texture.Id, vertices, item.ToScreen, new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A));
        Raylib.EndBlendMode();
    }

    /// <summary>
    /// Starts textured triangles in the library's batch. Begin with a new mode resets the draw's texture, and a
    /// new texture on a draw that has vertices opens a draw left in quad mode: setting it on both sides of
    /// Begin leaves a triangle draw with our texture in every case.
    /// </summary>
    internal static void BeginTriangles(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
    }

    public void Dispose()
    {
        textures.Dispose();
        models.Dispose();
    }
}
