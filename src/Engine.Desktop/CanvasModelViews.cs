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
/// with the scene's lighting shader and a fixed studio light, before the 2D pass draws the texture.
/// </summary>
internal sealed unsafe class CanvasModelViews : IDisposable
{
    private const int CullFaceFront = 0, CullFaceBack = 1;

    private readonly Dictionary<UIModelView, RenderTexture2D> targets = [];
    private readonly HashSet<UIModelView> seen = [];
    private readonly List<UIModelView> gone = [];
    private readonly List<MeshRenderer> renderers = [];
    private bool loaded;
    private bool shaderOk;
    private PrimitiveMeshSet meshes = null!;
    private Shader shader;
    private Material material;
    private Texture2D white;
    private int locTint, locEmissive, locViewPos, locLightCount, locLightDir, locLightColor, locAmbientSky, locAmbientGround, locRim;

    public RenderTexture2D? TextureOf(UIModelView view) => targets.TryGetValue(view, out var t) ? t : null;

    public void Render(Scene scene, List<Canvas> canvases)
    {
        seen.Clear();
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
        }
        if (!loaded) Load();

        view.CollectRenderers(renderers);
        var framing = view.Framing(renderers, w / (float)h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(view.backgroundColor));
        if (framing is { } f)
        {
            var rotation = CameraMath.LookRotation(f.Target - f.Eye, f.Up);
            var viewMatrix = CameraMath.View(f.Eye, rotation);
            var distance = Vector3.Distance(f.Eye, f.Target);
            var projection = CameraMath.Perspective(f.FieldOfView, w / (float)h, MathF.Max(0.01f, distance * 0.05f), distance * 4);
            Raylib.BeginMode3D(new Camera3D(f.Eye, f.Target, f.Up, f.FieldOfView, CameraProjection.Perspective));
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(&projection.M11);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(&viewMatrix.M11);
            Rlgl.SetCullFace(CullFaceFront);
            if (shaderOk) SetStudioLight(f.Eye, rotation);
            foreach (var r in renderers) DrawMesh(scene, r);
            Raylib.EndMode3D();
            Rlgl.SetCullFace(CullFaceBack);
        }
        Raylib.EndTextureMode();
    }

    private void SetStudioLight(Vector3 eye, Quaternion cameraRotation)
    {
        // A key light from above the viewer's left shoulder and a soft fill from the right.
        Span<Vector3> dirs = stackalloc Vector3[LitShader.MaxLights];
        Span<Vector3> colors = stackalloc Vector3[LitShader.MaxLights];
        dirs[0] = Vector3.Normalize(Vector3.Transform(new Vector3(0.6f, -0.8f, 0.7f), cameraRotation));
        colors[0] = new Vector3(1.1f, 1.05f, 1.0f);
        dirs[1] = Vector3.Normalize(Vector3.Transform(new Vector3(-0.8f, -0.2f, 0.4f), cameraRotation));
        colors[1] = new Vector3(0.25f, 0.28f, 0.35f);
        Raylib.SetShaderValue(shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightCount, 2, ShaderUniformDataType.Int);
        fixed (Vector3* d = dirs) Raylib.SetShaderValueV(shader, locLightDir, d, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(shader, locLightColor, c, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValue(shader, locAmbientSky, new Vector3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbientGround, new Vector3(0.18f, 0.16f, 0.15f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locRim, 0.35f, ShaderUniformDataType.Float);
    }

    private void DrawMesh(Scene scene, MeshRenderer r)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        var c = r.color;
        if (shaderOk)
        {
            Raylib.SetShaderValue(shader, locTint, new Vector4(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), Math.Clamp(c.A, 0, 1)), ShaderUniformDataType.Vec4);
            var e = r.emissive;
            Raylib.SetShaderValue(shader, locEmissive, new Vector3(ToLinear(e.R), ToLinear(e.G), ToLinear(e.B)), ShaderUniformDataType.Vec3);
        }
        else material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(c);
        var model = meshes.Offset(r.mesh) * r.Transform.LocalToWorldMatrix;
        Raylib.DrawMesh(meshes[r.mesh], material, Matrix4x4.Transpose(model));
    }

    private void Load()
    {
        loaded = true;
        meshes = new PrimitiveMeshSet();
        material = Raylib.LoadMaterialDefault();
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        shaderOk = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!shaderOk)
        {
            Log.Error("the lighting shader did not compile; model views are drawn unlit");
            return;
        }
        locTint = Raylib.GetShaderLocation(shader, "tint");
        locEmissive = Raylib.GetShaderLocation(shader, "emissive");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locLightCount = Raylib.GetShaderLocation(shader, "lightCount");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        locAmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        locRim = Raylib.GetShaderLocation(shader, "rim");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material.Shader = shader;
    }

    private static float ToLinear(float c) => c <= 0 ? 0 : MathF.Pow(c, 2.2f);

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        if (!loaded) return;
        loaded = false;
        meshes.Dispose();
        if (shaderOk) Raylib.UnloadShader(shader);
    }
}
