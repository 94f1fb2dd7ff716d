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
/// Draws the scene's 3D objects from its main camera: the camera's background as the clear colour, then
/// opaque meshes, then blended ones from far to near, all with one lighting shader.
/// </summary>
public sealed unsafe class RaylibSceneRenderer : IDrawPass
{
    private static readonly Color NoCameraColor = new(0.08f, 0.08f, 0.1f);
    private const int CullFaceFront = 0, CullFaceBack = 1;

    private bool loaded;
    private PrimitiveMeshSet meshes = null!;
    private Shader shader;
    private Material material;
    private Texture2D whiteTexture;
    private bool shaderOk;
    private int locTint, locEmissive, locViewPos, locLightCount, locLightDir, locLightColor, locAmbientSky, locAmbientGround, locRim;
    private readonly Dictionary<string, Texture2D?> textures = [];
    private readonly List<(float Distance, MeshRenderer Renderer)> blended = [];
    private readonly Vector3[] lightDirs = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] lightColors = new Vector3[LitShader.MaxLights];

    public int Order => DrawOrder.Scene;

    /// <summary>Objects drawn in the last frame, for the debug overlay and tests.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(Scene scene, Vector2 screenSize)
    {
        if (!loaded) Load();
        var renderables = Renderables.Of(scene);
        var camera = renderables.MainCamera;
        Raylib.ClearBackground(ToRaylib(camera?.backgroundColor ?? NoCameraColor));
        DrawnLastFrame = 0;
        if (camera == null) return;

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(Camera.Aspect(screenSize));
        var cameraPosition = camera.Transform.Position;
        Raylib.BeginMode3D(new Camera3D(cameraPosition, cameraPosition + camera.Transform.Forward, camera.Transform.Up, camera.fieldOfView, CameraProjection.Perspective));
        // Our own matrices replace the library's so that drawing agrees with CameraMath to the pixel.
        // Row-vector matrices in memory are the column-major arrays that GL wants.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        // Screen right is the camera's +x, a mirror of the library's convention: front faces wind the other way.
        Rlgl.SetCullFace(CullFaceFront);
        if (shaderOk) SetFrameUniforms(renderables, cameraPosition);

        blended.Clear();
        var list = renderables.Meshes;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!camera.SeesLayer(r.GameObject.Layer)) continue;
            if (r.IsTransparent)
            {
                if (r.color.A > 0) blended.Add((Vector3.DistanceSquared(r.Transform.Position, cameraPosition), r));
                continue;
            }
            DrawMesh(scene, r);
        }
        if (blended.Count > 0)
        {
            blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            // Blended surfaces do not hide what is behind them, so layered ones all show.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in blended) DrawMesh(scene, r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullFaceBack);
    }

    private void DrawMesh(Scene scene, MeshRenderer r)
    {
        var texture = r.texture != null ? TextureFor(scene, r.texture) : null;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? whiteTexture;
        if (shaderOk)
        {
            var c = r.color;
            var tint = new Vector4(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B), Math.Clamp(c.A, 0, 1));
            Raylib.SetShaderValue(shader, locTint, tint, ShaderUniformDataType.Vec4);
            var e = r.emissive;
            Raylib.SetShaderValue(shader, locEmissive, new Vector3(ToLinear(e.R), ToLinear(e.G), ToLinear(e.B)), ShaderUniformDataType.Vec3);
        }
        else
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.color);
        }
        var model = meshes.Offset(r.mesh) * r.Transform.LocalToWorldMatrix;
        Raylib.DrawMesh(meshes[r.mesh], material, Matrix4x4.Transpose(model));
        DrawnLastFrame++;
    }

    private void SetFrameUniforms(Renderables renderables, Vector3 cameraPosition)
    {
        var count = 0;
        var lights = renderables.Lights;
        for (var i = 0; i < lights.Count && count < LitShader.MaxLights; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Directional) continue;
            lightDirs[count] = l.Direction;
            lightColors[count] = ToLinear(l.color) * MathF.Max(l.intensity, 0);
            count++;
        }
        var settings = renderables.Settings;
        var sky = settings?.ambientSkyColor ?? Defaults.ambientSkyColor;
        var ground = settings?.ambientGroundColor ?? Defaults.ambientGroundColor;
        var ambient = settings?.ambientIntensity ?? Defaults.ambientIntensity;
        var rim = settings?.rimIntensity ?? Defaults.rimIntensity;
        Raylib.SetShaderValue(shader, locViewPos, cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightCount, count, ShaderUniformDataType.Int);
        fixed (Vector3* d = lightDirs) Raylib.SetShaderValueV(shader, locLightDir, d, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        fixed (Vector3* c = lightColors) Raylib.SetShaderValueV(shader, locLightColor, c, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValue(shader, locAmbientSky, ToLinear(sky) * ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbientGround, ToLinear(ground) * ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locRim, rim, ShaderUniformDataType.Float);
    }

    // Values for a scene without its own settings; never added to a scene.
    private static readonly RenderSettings Defaults = new();

    private Texture2D? TextureFor(Scene scene, string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? result = null;
        var full = scene.Resources.FullPath(path);
        if (full == null)
        {
            Log.Error($"texture '{path}': no such file in the resources");
        }
        else
        {
            var t = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(t))
            {
                Raylib.GenTextureMipmaps(&t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                result = t;
            }
            else Log.Error($"texture '{path}': could not be read as an image");
        }
        textures[path] = result;
        return result;
    }

    private void Load()
    {
        loaded = true;
        meshes = new PrimitiveMeshSet();
        material = Raylib.LoadMaterialDefault();
        whiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        shaderOk = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!shaderOk)
        {
            Log.Error("the lighting shader did not compile; meshes are drawn unlit");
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
        // The library finds the standard names itself, except the model and normal matrices on some versions.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material.Shader = shader;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        meshes.Dispose();
        // The material's texture is the library's default one: only the shader is ours to free.
        if (shaderOk) Raylib.UnloadShader(shader);
    }

    private static float ToLinear(float c) => c <= 0 ? 0 : MathF.Pow(c, 2.2f);
    private static Vector3 ToLinear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    internal static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
