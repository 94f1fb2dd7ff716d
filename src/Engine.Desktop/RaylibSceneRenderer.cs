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
    private bool loaded;
    private PrimitiveMeshSet meshes = null!;
    private LitShader lit = null!;
    private readonly Dictionary<string, Texture2D?> textures = [];
    private readonly List<(float Distance, MeshRenderer Renderer)> blended = [];

    public int Order => DrawOrder.Scene;

    /// <summary>Objects drawn in the last frame, for the debug overlay and tests.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Objects left out of the last frame because their bounds lie outside the camera's view.</summary>
    public int CulledLastFrame { get; private set; }

    /// <summary>Leave out meshes the camera cannot see; off only to compare against drawing everything.</summary>
    public bool Culling { get; set; } = true;

    public void Draw(Scene scene, Vector2 screenSize)
    {
        if (!loaded) Load();
        var renderables = Renderables.Of(scene);
        var camera = renderables.MainCamera;
        Raylib.ClearBackground(RaylibColors.ToRaylib(camera?.backgroundColor ?? NoCameraColor));
        DrawnLastFrame = 0;
        CulledLastFrame = 0;
        if (camera == null) return;

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(Camera.Aspect(screenSize));
        var cameraPosition = camera.Transform.Position;
        Mode3D.Begin(cameraPosition, cameraPosition + camera.Transform.Forward, camera.Transform.Up, camera.fieldOfView, view, projection);
        SetFrameUniforms(renderables, cameraPosition);
        var frustum = new Frustum(view, projection);

        blended.Clear();
        var list = renderables.Meshes;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!camera.SeesLayer(r.GameObject.Layer)) continue;
            if (r.IsTransparent && !(r.color.A > 0)) continue;
            if (Culling && !frustum.Intersects(r.Bounds))
            {
                CulledLastFrame++;
                continue;
            }
            if (r.IsTransparent)
            {
                blended.Add((Vector3.DistanceSquared(r.Transform.Position, cameraPosition), r));
                continue;
            }
            DrawMesh(scene, r);
        }
        if (blended.Count > 0)
        {
            // Far to near; equal distances keep the order they were listed in, whatever else is in view.
            blended.Sort(static (a, b) =>
            {
                var order = b.Distance.CompareTo(a.Distance);
                return order != 0 ? order : a.Renderer.registryIndex.CompareTo(b.Renderer.registryIndex);
            });
            // Blended surfaces do not hide what is behind them, so layered ones all show.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in blended) DrawMesh(scene, r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Mode3D.End();
    }

    private void DrawMesh(Scene scene, MeshRenderer r)
    {
        var texture = r.texture != null ? TextureFor(scene, r.texture) : null;
        lit.Draw(meshes[r.mesh], meshes.Offset(r.mesh) * r.Transform.LocalToWorldMatrix, r.color, r.emissive, texture, r.textureOffset);
        DrawnLastFrame++;
    }

    private void SetFrameUniforms(Renderables renderables, Vector3 cameraPosition)
    {
        lit.ClearLights();
        var lights = renderables.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional) lit.AddDirectional(l.Direction, RaylibColors.ToLinear(l.color) * MathF.Max(l.intensity, 0));
        }
        AddPointLights(lights, cameraPosition);
        var settings = renderables.Settings;
        var sky = settings?.ambientSkyColor ?? Defaults.ambientSkyColor;
        var ground = settings?.ambientGroundColor ?? Defaults.ambientGroundColor;
        var ambient = settings?.ambientIntensity ?? Defaults.ambientIntensity;
        var rim = settings?.rimIntensity ?? Defaults.rimIntensity;
        lit.Apply(cameraPosition, RaylibColors.ToLinear(sky) * ambient, RaylibColors.ToLinear(ground) * ambient, rim);
    }

    private readonly List<(float Distance, Light Light)> points = [];

    // The nearest to the camera when there are more than the shader takes: those are the ones on screen.
    private void AddPointLights(IReadOnlyList<Light> lights, Vector3 cameraPosition)
    {
        points.Clear();
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].type == LightType.Point) points.Add((Vector3.DistanceSquared(lights[i].Transform.Position, cameraPosition), lights[i]));
        if (points.Count > LitShader.MaxPointLights) points.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, l) in points)
            if (!lit.AddPoint(l.Transform.Position, RaylibColors.ToLinear(l.color) * MathF.Max(l.intensity, 0), l.range)) break;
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
        lit = new LitShader("meshes");
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        meshes.Dispose();
        lit.Dispose();
    }
}
