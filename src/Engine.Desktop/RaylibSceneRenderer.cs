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

    /// <summary>The sun casts shadows; off to compare against drawing without them, or on a slow machine.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Casters drawn into the shadow map in the last frame.</summary>
    public int ShadowCastersLastFrame { get; private set; }

    /// <summary>
    /// Texels along a side of the shadow map for a window: about one texel to a pixel of the room. A software
    /// renderer pays for every texel of the map each frame, so a small window gets a small map.
    /// </summary>
    public static int ShadowResolution(Vector2 screenSize) => MathF.Max(screenSize.X, screenSize.Y) <= 1280 ? 1024 : 1536;

    /// <summary>Shadows reach at most this far ahead of the camera (world units).</summary>
    public const float ShadowDistance = 40f;

    // How far towards the sun an object outside the view may stand and still cast into it.
    private const float CasterReach = 20f;

    // Fainter blended objects cast nothing, so fading something out does not leave its shadow.
    private const float MinCasterAlpha = 0.35f;

    /// <summary>Still, opaque furniture is drawn merged (<see cref="StaticBatches"/>); off to compare against drawing each on its own.</summary>
    public bool Batching { get; set; } = true;

    /// <summary>Renderers drawn through merges in the last frame (each merge counts as one draw).</summary>
    public int MergedLastFrame { get; private set; }

    private StaticBatches batches = null!;
    private readonly List<StaticBatches.Chunk> visibleChunks = [];
    private readonly List<MeshRenderer> orphans = [];
    private readonly List<MeshRenderer> opaque = [];
    private readonly List<MeshRenderer> casters = [];
    private ShadowMap? shadowMap;

    public void Draw(Scene scene, Vector2 screenSize)
    {
        if (!loaded) Load();
        var renderables = Renderables.Of(scene);
        var camera = renderables.MainCamera;
        Raylib.ClearBackground(RaylibColors.ToRaylib(camera?.backgroundColor ?? NoCameraColor));
        DrawnLastFrame = 0;
        CulledLastFrame = 0;
        ShadowCastersLastFrame = 0;
        if (camera == null) return;

        var aspect = Camera.Aspect(screenSize);
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(aspect);
        var cameraPosition = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var frustum = new Frustum(view, projection);

        blended.Clear();
        opaque.Clear();
        visibleChunks.Clear();
        casters.Clear();
        MergedLastFrame = 0;
        seenMin = new Vector3(float.MaxValue);
        seenMax = new Vector3(float.MinValue);
        farthest = 0f;
        var batching = Batching;
        if (batching) batches.BeginScan();
        else if (batches.Chunks.Count > 0) batches.Clear();
        var list = renderables.Meshes;
        // The whole scene is walked when renderers came or went or merges changed; otherwise only what is not
        // merged and the merges near the view and the shadow's box (a long chain of rooms is mostly far away).
        var full = !batching || !Culling || wholeScanNext || renderables.MeshesVersion != scannedVersion || batches.Generation != scannedGeneration;
        wholeScanNext = false;
        SleptLastFrame = 0;
        if (full)
        {
            loose.Clear();
            for (var i = 0; i < list.Count; i++)
                if (!Scan(camera, list[i], batching, frustum, cameraPosition, forward)) loose.Add(list[i]);
            // Merges made or broken from here on change the generation: the next frame walks the whole scene again.
            scannedVersion = renderables.MeshesVersion;
            scannedGeneration = batches.Generation;
        }
        else
        {
            MarkDormant(frustum, cameraPosition);
            for (var i = 0; i < loose.Count; i++) Scan(camera, loose[i], batching, frustum, cameraPosition, forward);
            var awake = batches.Chunks;
            for (var i = 0; i < awake.Count; i++)
            {
                if (awake[i].Dormant) continue;
                var members = awake[i].Members;
                for (var j = 0; j < members.Count; j++) Scan(camera, members[j], batching, frustum, cameraPosition, forward);
            }
        }
        if (batching)
        {
            // Merges that broke this frame hand back the members they were to draw.
            orphans.Clear();
            batches.EndScan(orphans);
            foreach (var r in orphans)
            {
                if (CastsIntoMap(r)) casters.Add(r);
                if (Sees(frustum, r.Bounds, cameraPosition, forward)) opaque.Add(r);
            }
            var chunks = batches.Chunks;
            for (var i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (Culling && !frustum.Intersects(c.Bounds))
                {
                    CulledLastFrame += c.Members.Count;
                    continue;
                }
                visibleChunks.Add(c);
                MergedLastFrame += c.Members.Count;
                // The shadow map is fitted to the members in view, as it would be without merging.
                foreach (var m in c.Members) Sees(frustum, m.Bounds, cameraPosition, forward, count: false);
            }
        }

        var sun = Sun(renderables.Lights);
        ShadowView? shadow = null;
        var resolution = ShadowResolution(screenSize);
        if (Shadows && sun != null && opaque.Count + blended.Count + visibleChunks.Count > 0 && ShadowMapReady(resolution))
        {
            var seen = ShadowFit.SeenRegion(cameraPosition, camera.Transform.Rotation, camera.fieldOfView, aspect, camera.nearClipPlane,
                MathF.Min(farthest, MathF.Min(ShadowDistance, camera.farClipPlane)), Bounds.FromMinMax(seenMin, seenMax));
            shadow = ShadowFit.Fit(sun.Direction, seen, resolution, CasterReach);
            lastLightBox = LightBox(shadow.Value);
            DrawShadowMap(shadow.Value);
            if (RecordCasters != null) RecordedShadow = shadow;
        }

        Mode3D.Begin(cameraPosition, cameraPosition + forward, camera.Transform.Up, camera.fieldOfView, view, projection);
        SetFrameUniforms(renderables, cameraPosition, sun, shadow);
        lit.Begin(view * projection);
        if (shadow != null)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
            Rlgl.EnableTexture(shadowMap!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        foreach (var c in visibleChunks)
        {
            lit.Draw(c.Mesh, Matrix4x4.Identity, c.Key.Color, c.Key.Emissive);
            DrawnLastFrame++;
        }
        foreach (var r in opaque) DrawMesh(scene, r);
        if (blended.Count > 0)
        {
            // Far to near; equal distances keep the order they were listed in, whatever else is in view.
            blended.Sort(static (a, b) =>
            {
                var order = b.Distance.CompareTo(a.Distance);
                return order != 0 ? order : a.Renderer.registryIndex.CompareTo(b.Renderer.registryIndex);
            });
            // Blended surfaces do not hide what is behind them, so layered ones all show.
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in blended) DrawMesh(scene, r);
            Rlgl.EnableDepthMask();
        }
        lit.End();
        Mode3D.End();
        if (shadow != null)
        {
            Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        // What settled this frame is merged for the next.
        if (batching) batches.Build();
    }

    private readonly List<MeshRenderer> loose = [];
    private int scannedVersion = -1, scannedGeneration = -1;
    private bool wholeScanNext;
    private Bounds lastLightBox;

    /// <summary>Merges this far beyond the view and last frame's shadow box sleep through the scan.</summary>
    public const float WakeMargin = 2 * StaticBatches.CellSize;

    /// <summary>Merges left out of the last frame's scan because they lay far from the view.</summary>
    internal int SleptLastFrame { get; private set; }

    // Neither in view nor near where the last shadow map reached: nothing there can show this frame.
    private void MarkDormant(in Frustum frustum, Vector3 cameraPosition)
    {
        var near = new Bounds(lastLightBox.Center, lastLightBox.Extents + new Vector3(WakeMargin));
        var chunks = batches.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            c.Dormant = !frustum.Intersects(c.Bounds) && !near.Intersects(c.Bounds)
                        && Vector3.DistanceSquared(Vector3.Clamp(cameraPosition, c.Bounds.Min, c.Bounds.Max), cameraPosition) > WakeMargin * WakeMargin;
            if (c.Dormant) SleptLastFrame++;
        }
    }

    // One renderer's part of the frame's scan; true when its merge draws it.
    private bool Scan(Camera camera, MeshRenderer r, bool batching, in Frustum frustum, Vector3 cameraPosition, Vector3 forward)
    {
        if (!camera.SeesLayer(r.GameObject.Layer)) return false;
        if (r.IsTransparent && !(r.color.A > 0)) return false;
        if (batching && batches.Covers(r)) return true;
        // Gathered on the way, so the shadow pass need not walk the whole scene again.
        if (CastsIntoMap(r)) casters.Add(r);
        // Out of view too: furniture merged far ahead sleeps through the scan until the camera comes near.
        if (batching) batches.Offer(r);
        if (!Sees(frustum, r.Bounds, cameraPosition, forward)) return false;
        if (r.IsTransparent) blended.Add((Vector3.DistanceSquared(r.Transform.Position, cameraPosition), r));
        else opaque.Add(r);
        return false;
    }

    private Vector3 seenMin, seenMax;
    private float farthest;

    // In view (or culling off): grows the box of what is seen and the depth it reaches, and counts what is left out.
    private bool Sees(in Frustum frustum, Bounds bounds, Vector3 cameraPosition, Vector3 forward, bool count = true)
    {
        if (Culling && !frustum.Intersects(bounds))
        {
            if (count) CulledLastFrame++;
            return false;
        }
        seenMin = Vector3.Min(seenMin, bounds.Min);
        seenMax = Vector3.Max(seenMax, bounds.Max);
        farthest = MathF.Max(farthest, Vector3.Dot(bounds.Center - cameraPosition, forward) + Vector3.Dot(bounds.Extents, Vector3.Abs(forward)));
        return true;
    }

    // The first shining directional light is the sun: the one that casts.
    private static Light? Sun(IReadOnlyList<Light> lights)
    {
        for (var i = 0; i < lights.Count; i++)
            if (lights[i].type == LightType.Directional && lights[i].intensity > 0) return lights[i];
        return null;
    }

    // A map that could not be made is not tried again at that size: its error is logged once.
    private bool ShadowMapReady(int resolution)
    {
        if (shadowMap == null || shadowMap.Resolution != resolution)
        {
            shadowMap?.Dispose();
            shadowMap = new ShadowMap(resolution);
        }
        return shadowMap.Ok;
    }

    // The world box around the shadow map's box.
    private static Bounds LightBox(ShadowView shadow)
    {
        Matrix4x4.Invert(shadow.ViewProjection, out var toWorld);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var p = Vector4.Transform(new Vector4((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1, 1), toWorld);
            var w = new Vector3(p.X, p.Y, p.Z) / p.W;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    // The map holds depth only: a blended texture's clear parts (a title on a quad) would cast as a solid card.
    private static bool CastsIntoMap(MeshRenderer r) =>
        r.castShadows && !(r.IsTransparent && (r.texture != null || !(r.color.A >= MinCasterAlpha)));

    // Casters on their own (gathered by the frame's scan), then the merges, each only where the light's box reaches.
    private void DrawShadowMap(ShadowView shadow)
    {
        var map = shadowMap!;
        var light = new Frustum(shadow.View, shadow.Projection);
        map.Begin(shadow.ViewProjection);
        for (var i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            if (!light.Intersects(r.Bounds)) continue;
            var model = meshes.Offset(r.mesh) * r.Transform.LocalToWorldMatrix;
            var twoSided = StaticBatches.TwoSided(r.mesh, model);
            map.Draw(meshes[r.mesh], model, twoSided);
            RecordCasters?.Add(new CasterRecord(meshes[r.mesh], model, twoSided));
            ShadowCastersLastFrame++;
        }
        var chunks = batches.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (!c.Key.CastsShadows || !light.Intersects(c.Bounds)) continue;
            if (c.Dormant && !batches.StillAsMerged(c))
            {
                // Slept through a change and casts into view after all: its members cast on their own this once.
                wholeScanNext = true;
                foreach (var m in c.Members)
                {
                    if (!CastsIntoMap(m) || !light.Intersects(m.Bounds)) continue;
                    var model = meshes.Offset(m.mesh) * m.Transform.LocalToWorldMatrix;
                    map.Draw(meshes[m.mesh], model, StaticBatches.TwoSided(m.mesh, model));
                    ShadowCastersLastFrame++;
                }
                continue;
            }
            map.Draw(c.Mesh, Matrix4x4.Identity, c.TwoSided);
            ShadowCastersLastFrame++;
        }
        map.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawMesh(Scene scene, MeshRenderer r)
    {
        var texture = r.texture != null ? TextureFor(scene, r.texture) : null;
        var model = meshes.Offset(r.mesh) * r.Transform.LocalToWorldMatrix;
        lit.Draw(meshes[r.mesh], model, r.color, r.emissive, texture, r.textureOffset);
        Record?.Add(new DrawRecord(meshes[r.mesh], model, r.color, r.emissive, texture, r.textureOffset));
        DrawnLastFrame++;
    }

    /// <summary>One mesh as the main pass drew it.</summary>
    internal readonly record struct DrawRecord(Mesh Mesh, Matrix4x4 Model, Color Color, Color Emissive, Texture2D? Texture, Vector2 TextureOffset);

    /// <summary>When set, every mesh the main pass draws is added: the bench redraws them without the scene.</summary>
    internal List<DrawRecord>? Record { get; set; }

    /// <summary>One mesh as the shadow pass drew it on its own (merges are not recorded).</summary>
    internal readonly record struct CasterRecord(Mesh Mesh, Matrix4x4 Model, bool TwoSided);

    /// <summary>When set, every caster the shadow pass draws on its own is added, and the light's view kept in <see cref="RecordedShadow"/>.</summary>
    internal List<CasterRecord>? RecordCasters { get; set; }

    internal ShadowView? RecordedShadow { get; private set; }

    private void SetFrameUniforms(Renderables renderables, Vector3 cameraPosition, Light? sun, ShadowView? shadow)
    {
        lit.ClearLights();
        var lights = renderables.Lights;
        // The sun goes first: the shader shadows its first directional light.
        if (sun != null) lit.AddDirectional(sun.Direction, RaylibColors.ToLinear(sun.color) * sun.intensity);
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type == LightType.Directional && l != sun) lit.AddDirectional(l.Direction, RaylibColors.ToLinear(l.color) * MathF.Max(l.intensity, 0));
        }
        if (shadow is { } s)
        {
            var texel = 1f / shadowMap!.Resolution;
            // About a texel of depth and two of offset: no speckles on the floor, and no gap under what stands on it.
            lit.SetShadow(s.ViewProjection, texel, s.TexelSize / s.DepthRange, s.TexelSize * 2f);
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

    /// <summary>The shared shapes, the lighting shader and the merges, and the shadow map for a window of this size.</summary>
    public void Load(Vector2 screenSize)
    {
        Load();
        if (Shadows) ShadowMapReady(ShadowResolution(screenSize));
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        meshes = new PrimitiveMeshSet();
        lit = new LitShader("meshes");
        batches = new StaticBatches(meshes);
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        batches.Dispose();
        meshes.Dispose();
        lit.Dispose();
        shadowMap?.Dispose();
        shadowMap = null;
    }
}
