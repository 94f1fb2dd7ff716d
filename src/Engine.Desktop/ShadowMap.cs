using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Upright.Engine.Desktop;

/// <summary>
/// A depth-only render target that the sun's view of the casters is drawn into, sampled by the lit shader with
/// the hardware's depth comparison (each lookup blends four texels: soft edges at the price of one).
/// The library has no call for the comparison mode, so that one setting goes to the GL library directly;
/// where that is not to be had the map is not made and the scene is drawn without shadows.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const int GlTexture2D = 0x0DE1, GlTextureCompareMode = 0x884C, GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E, GlLequal = 0x0203, GlNone = 0;
    private const int GlDepthComponent = 0x1902, GlDepthComponent16 = 0x81A5, GlUnsignedShort = 0x1403;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private readonly uint framebuffer;
    private readonly uint depth;
    private readonly Shader depthShader;

    public int Resolution { get; }
    public uint DepthTexture => depth;
    public bool Ok { get; }

    public ShadowMap(int resolution)
    {
        Resolution = resolution;
        var gl = GlCalls.Find();
        if (gl == null)
        {
            Log.Error("shadows are off: the GL library's texture calls could not be found");
            return;
        }
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        if (!Raylib.IsShaderValid(depthShader) || depthShader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("shadows are off: the shadow map's shader did not compile");
            return;
        }
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            Log.Error("shadows are off: no framebuffer for the shadow map");
            return;
        }
        depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        if (depth != 0)
        {
            // Sixteen bits hold a millimetre over the light's box, finer than the bias by far, and halve what a
            // software renderer writes and reads each frame.
            Rlgl.EnableTexture(depth);
            gl.Value.TexImage2D(GlTexture2D, 0, GlDepthComponent16, resolution, resolution, 0, GlDepthComponent, GlUnsignedShort, null);
            Rlgl.DisableTexture();
        }
        Rlgl.EnableFramebuffer(framebuffer);
        // Depth only: nothing to draw colours into.
        gl.Value.DrawBuffer(GlNone);
        gl.Value.ReadBuffer(GlNone);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (depth == 0 || !complete)
        {
            Log.Error("shadows are off: the shadow map's framebuffer is not complete");
            Dispose();
            return;
        }
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.EnableTexture(depth);
        gl.Value.TexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        gl.Value.TexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        Rlgl.DisableTexture();
        Ok = true;
    }

    private Matrix4x4 lightViewProjection;

    /// <summary>
    /// Draws into the map until <see cref="End"/>: the depth cleared to far, the depth program bound once for all
    /// the casters.
    /// </summary>
    /// <param name="lightViewProjection">The light's view and projection (row-vector).</param>
    public void Begin(in Matrix4x4 lightViewProjection)
    {
        this.lightViewProjection = lightViewProjection;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Resolution, Resolution);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        culling = false;
        Rlgl.EnableShader(depthShader.Id);
    }

    private bool culling;

    /// <summary>
    /// Draws one caster's depth; between <see cref="Begin"/> and <see cref="End"/>. A closed shape is drawn by its
    /// faces towards the light only: the depth kept is the same, for half the work.
    /// </summary>
    /// <param name="twoSided">Flat shapes (thin walls, planes) and mirrored ones, which must cast from either side.</param>
    public void Draw(Mesh mesh, in Matrix4x4 model, bool twoSided)
    {
        if (culling == twoSided)
        {
            culling = !twoSided;
            if (culling)
            {
                Rlgl.EnableBackfaceCulling();
                // The light's view is mirrored as the camera's is (see Mode3D): its front faces wind the other way.
                Rlgl.SetCullFace(0);
            }
            else Rlgl.DisableBackfaceCulling();
        }
        Rlgl.SetUniformMatrix(depthShader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(model * lightViewProjection));
        MeshDraw.Submit(mesh);
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Unloading the framebuffer frees its depth texture too.
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        else if (depth != 0) Rlgl.UnloadTexture(depth);
        // The material's texture is the library's default one: only the shader is ours.
        if (Raylib.IsShaderValid(depthShader) && depthShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(depthShader);
    }

    /// <summary>The few GL 1.0 entry points the library does not wrap (or not with these formats), from the system's GL library.</summary>
    private readonly struct GlCalls
    {
        public readonly delegate* unmanaged<int, int, int, void> TexParameteri;
        public readonly delegate* unmanaged<int, void> DrawBuffer;
        public readonly delegate* unmanaged<int, void> ReadBuffer;
        public readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;

        private GlCalls(nint tex, nint draw, nint read, nint image)
        {
            TexParameteri = (delegate* unmanaged<int, int, int, void>)tex;
            DrawBuffer = (delegate* unmanaged<int, void>)draw;
            ReadBuffer = (delegate* unmanaged<int, void>)read;
            TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        }

        private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

        public static GlCalls? Find()
        {
            foreach (var name in Libraries)
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var tex)
                    && NativeLibrary.TryGetExport(lib, "glDrawBuffer", out var draw)
                    && NativeLibrary.TryGetExport(lib, "glReadBuffer", out var read)
                    && NativeLibrary.TryGetExport(lib, "glTexImage2D", out var image))
                    return new GlCalls(tex, draw, read, image);
            }
            return null;
        }
    }
}
