using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Color = Upright.Engine.Core.Color;

namespace Upright.Engine.Desktop;

/// <summary>
/// The lighting used for every mesh: directional lights with a soft highlight, the first of them shadowed when a
/// shadow map is set, point lights that fade out at their range (a lamp lights its corner, in shadow or not),
/// a sky-to-ground ambient,
/// a faint rim, and an emissive term. Colours arrive linear; the result is tone-mapped back to sRGB.
/// Owns the shader, its uniform locations and the material that meshes are drawn with; when the shader does
/// not compile, meshes are drawn unlit in their flat colour.
/// </summary>
internal sealed unsafe partial class LitShader : IDisposable
{
    public const int MaxLights = 4;
    public const int MaxPointLights = 8;

    private readonly Shader shader;
    private Material material;
    private readonly Texture2D white;
    private readonly bool ok;
    private readonly int locUvOffset, locPointCount, locPointPos, locPointColor, locPointRange;
    private readonly Vector3[] pointPos = new Vector3[MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[MaxPointLights];
    private readonly float[] pointRange = new float[MaxPointLights];
    private int pointCount;
    private readonly int locTint, locEmissive, locViewPos, locLightCount, locLightDir, locLightColor, locAmbientSky, locAmbientGround, locRim;
    private readonly Vector3[] lightDirs = new Vector3[MaxLights];
    private readonly Vector3[] lightColors = new Vector3[MaxLights];
    private int lightCount;
    private readonly int locShadowOn, locLightVP, locShadowMap, locShadowTexel, locShadowBias, locShadowNormalOffset;
    private bool shadowOn;
    private Matrix4x4 lightViewProjection;
    private float shadowTexel, shadowBias, shadowNormalOffset;

    /// <summary>The texture unit the shadow map is bound to while a pass draws, clear of the material's maps.</summary>
    public const int ShadowUnit = 7;

    /// <param name="drawnWhat">What goes unlit if the shader fails, for the log ("meshes", "model views").</param>
    public LitShader(string drawnWhat)
    {
        material = Raylib.LoadMaterialDefault();
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        shader = Acquire();
        ok = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!ok)
        {
            Log.Error($"the lighting shader did not compile; {drawnWhat} are drawn unlit");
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
        locUvOffset = Raylib.GetShaderLocation(shader, "uvOffset");
        locPointCount = Raylib.GetShaderLocation(shader, "pointCount");
        locPointPos = Raylib.GetShaderLocation(shader, "pointPos");
        locPointColor = Raylib.GetShaderLocation(shader, "pointColor");
        locPointRange = Raylib.GetShaderLocation(shader, "pointRange");
        locShadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        locLightVP = Raylib.GetShaderLocation(shader, "lightVP");
        locShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        locShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        locShadowBias = Raylib.GetShaderLocation(shader, "shadowBias");
        locShadowNormalOffset = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        // A sampler left on unit 0 would clash with the albedo texture's, a different kind of sampler.
        Raylib.SetShaderValue(shader, locShadowMap, ShadowUnit, ShaderUniformDataType.Int);
        // The library finds the standard names itself, except the model and normal matrices on some versions.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material.Shader = shader;
    }

    /// <summary>Starts a frame's lights; add them with <see cref="AddDirectional"/>, then <see cref="Apply"/>.</summary>
    public void ClearLights()
    {
        lightCount = pointCount = 0;
        shadowOn = false;
    }

    /// <summary>
    /// The first directional light is shadowed by the map bound to <see cref="ShadowUnit"/>, seen through
    /// <paramref name="lightViewProjection"/>; until the next <see cref="ClearLights"/>.
    /// </summary>
    /// <param name="texel">One texel in the map's coordinates (0–1).</param>
    /// <param name="bias">Depth (0–1) a point may lie behind the map's surface and still be lit.</param>
    /// <param name="normalOffset">How far off the surface, in world units, the map is looked up.</param>
    public void SetShadow(in Matrix4x4 lightViewProjection, float texel, float bias, float normalOffset)
    {
        shadowOn = true;
        this.lightViewProjection = lightViewProjection;
        shadowTexel = texel;
        shadowBias = bias;
        shadowNormalOffset = normalOffset;
    }

    /// <summary>A point light at a world position, its colour linear and scaled by its intensity; extra lights are dropped.</summary>
    public bool AddPoint(Vector3 position, Vector3 linearColor, float range)
    {
        if (pointCount == MaxPointLights || !(range > 0)) return false;
        pointPos[pointCount] = position;
        pointColors[pointCount] = linearColor;
        pointRange[pointCount] = range;
        pointCount++;
        return true;
    }

    /// <summary>A directional light, its colour linear and already scaled by its intensity; extra lights are dropped.</summary>
    public bool AddDirectional(Vector3 direction, Vector3 linearColor)
    {
        if (lightCount == MaxLights) return false;
        lightDirs[lightCount] = direction;
        lightColors[lightCount] = linearColor;
        lightCount++;
        return true;
    }

    /// <summary>Sets the uniforms that hold for every mesh of the pass: the viewer, the lights, ambient and rim.</summary>
    public void Apply(Vector3 eye, Vector3 linearAmbientSky, Vector3 linearAmbientGround, float rim)
    {
        if (!ok) return;
        Raylib.SetShaderValue(shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightCount, lightCount, ShaderUniformDataType.Int);
        fixed (Vector3* d = lightDirs) Raylib.SetShaderValueV(shader, locLightDir, d, ShaderUniformDataType.Vec3, MaxLights);
        fixed (Vector3* c = lightColors) Raylib.SetShaderValueV(shader, locLightColor, c, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValue(shader, locAmbientSky, linearAmbientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbientGround, linearAmbientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locRim, rim, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locPointCount, pointCount, ShaderUniformDataType.Int);
        fixed (Vector3* p = pointPos) Raylib.SetShaderValueV(shader, locPointPos, p, ShaderUniformDataType.Vec3, MaxPointLights);
        fixed (Vector3* c = pointColors) Raylib.SetShaderValueV(shader, locPointColor, c, ShaderUniformDataType.Vec3, MaxPointLights);
        fixed (float* r = pointRange) Raylib.SetShaderValueV(shader, locPointRange, r, ShaderUniformDataType.Float, MaxPointLights);
        // The program is shared: a pass without shadows must switch them off, whatever the last pass left.
        Raylib.SetShaderValue(shader, locShadowOn, shadowOn ? 1 : 0, ShaderUniformDataType.Int);
        if (!shadowOn) return;
        Raylib.SetShaderValueMatrix(shader, locLightVP, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(shader, locShadowTexel, shadowTexel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locShadowBias, shadowBias, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locShadowNormalOffset, shadowNormalOffset, ShaderUniformDataType.Float);
    }

    private bool inPass;
    private Matrix4x4 viewProjection;
    private uint boundTexture;
    private Vector4 sentTint;
    private Vector3 sentEmissive;
    private Vector2 sentUvOffset;

    /// <summary>
    /// Binds the program for the draws of one view (after <see cref="Apply"/>, inside its 3D mode) until
    /// <see cref="End"/>: each <see cref="Draw"/> then sends its matrices and only the values that differ from the
    /// draw before, instead of binding and unbinding the program and its texture around every mesh.
    /// </summary>
    /// <param name="viewProjection">The view's view and projection (row-vector), as its 3D mode has them.</param>
    public void Begin(in Matrix4x4 viewProjection)
    {
        this.viewProjection = viewProjection;
        inPass = ok;
        if (!ok) return;
        Rlgl.EnableShader(shader.Id);
        var unit = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        boundTexture = 0;
        // Nothing sent yet: the first draw sends all.
        sentTint = new Vector4(float.NaN);
        sentEmissive = new Vector3(float.NaN);
        sentUvOffset = new Vector2(float.NaN);
    }

    /// <summary>Ends the draws begun by <see cref="Begin"/>: the program and texture are unbound again.</summary>
    public void End()
    {
        if (!inPass) return;
        inPass = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Draws one mesh in sRGB colours, with a texture or plain white.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 model, Color color, Color emissive, Texture2D? texture = null, Vector2 textureOffset = default)
    {
        if (!inPass)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? white;
            if (ok)
            {
                var tint = new Vector4(RaylibColors.ToLinear(color), Math.Clamp(color.A, 0, 1));
                Raylib.SetShaderValue(shader, locTint, tint, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(shader, locEmissive, RaylibColors.ToLinear(emissive), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, locUvOffset, textureOffset, ShaderUniformDataType.Vec2);
            }
            else material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRaylib(color);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
            return;
        }
        var id = texture?.Id ?? white.Id;
        if (id != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(id);
            boundTexture = id;
        }
        var linear = new Vector4(RaylibColors.ToLinear(color), Math.Clamp(color.A, 0, 1));
        if (linear != sentTint)
        {
            sentTint = linear;
            Rlgl.SetUniform(locTint, &linear, (int)ShaderUniformDataType.Vec4, 1);
        }
        var glow = RaylibColors.ToLinear(emissive);
        if (glow != sentEmissive)
        {
            sentEmissive = glow;
            Rlgl.SetUniform(locEmissive, &glow, (int)ShaderUniformDataType.Vec3, 1);
        }
        if (textureOffset != sentUvOffset)
        {
            sentUvOffset = textureOffset;
            Rlgl.SetUniform(locUvOffset, &textureOffset, (int)ShaderUniformDataType.Vec2, 1);
        }
        // The library's matrices, as its own mesh drawing sends them: model and normal matrices and the whole.
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixNormal], inverse);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(model * viewProjection));
        MeshDraw.Submit(mesh);
    }

    // One compiled program for every pass (scene, model views): each sets its uniforms before it draws.
    private static Shader compiled;
    private static int users;

    private static Shader Acquire()
    {
        if (users++ == 0) compiled = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        return compiled;
    }

    // The material's texture is the library's default one: only the shader is ours to free, by its last user.
    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (--users > 0) return;
        var valid = Raylib.IsShaderValid(compiled) && compiled.Id != Rlgl.GetShaderIdDefault();
        if (valid) Raylib.UnloadShader(compiled);
        compiled = default;
    }
}

/// <summary>A mesh's triangles sent from its vertex array with whatever program and uniforms are bound.</summary>
internal static unsafe class MeshDraw
{
    public static void Submit(Mesh mesh)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }
}

/// <summary>Our colours (sRGB, 0–1) as the shader and the library want them.</summary>
internal static class RaylibColors
{
    public static float ToLinear(float c) => c <= 0 ? 0 : MathF.Pow(c, 2.2f);
    public static Vector3 ToLinear(Color c) => new(ToLinear(c.R), ToLinear(c.G), ToLinear(c.B));

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}

/// <summary>
/// The 3D mode every pass draws in: our own matrices replace the library's so that drawing agrees with
/// CameraMath to the pixel.
/// </summary>
internal static unsafe class Mode3D
{
    private const int CullFaceFront = 0, CullFaceBack = 1;

    /// <param name="cullFronts">Screen right is the camera's +x, a mirror of the library's convention: front faces wind the other way.</param>
    public static void Begin(Vector3 eye, Vector3 target, Vector3 up, float fieldOfView, Matrix4x4 view, Matrix4x4 projection, bool cullFronts = true)
    {
        Raylib.BeginMode3D(new Camera3D(eye, target, up, fieldOfView, CameraProjection.Perspective));
        // Row-vector matrices in memory are the column-major arrays that GL wants.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        if (cullFronts) Rlgl.SetCullFace(CullFaceFront);
    }

    public static void End(bool cullFronts = true)
    {
        Raylib.EndMode3D();
        if (cullFronts) Rlgl.SetCullFace(CullFaceBack);
    }
}
