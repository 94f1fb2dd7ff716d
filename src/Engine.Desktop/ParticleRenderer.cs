/*
 * Draws a scene's particles in one pass over its list of systems, unsorted, through the main
 * camera. Draw sets up the 3D mode and the depth and culling state, then hands each system that
 * qualifies to DrawSystem, which queues cubes or textured triangles in the library's batch. The
 * camera's right and up axes are read once and shared by all the quads, which is what turns them
 * to face the view. The batch has to be flushed before the state is put back.
 */
using System.Numerics;
using Raylib_cs;
using Color = Upright.Engine.Core.Color;
using Image = Upright.Engine.UI.Image;
using Transform = Upright.Engine.Core.Transform;
using Font = Upright.Engine.UI.Font;

namespace Upright.Engine.Desktop;

/// <summary>
/// Draws the particle systems that are not on a canvas, after the 3D scene and from its main camera:
/// camera-facing quads (tinted sprites, or plain squares) or small cubes. Particles test against the scene's
/// depth but do not write it, so they never cut holes in each other.
/// </summary>
public sealed unsafe class ParticleRenderer : IDrawPass
{
    private readonly CanvasTextures textures = new();

    /// <summary>Right after the scene, before the canvas.</summary>
    public int Order => DrawOrder.Scene + 10;

    /// <summary>
    /// Counts systems, not particles; it stays 0 when a frame has no systems or no main camera.
    /// </summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(Scene scene, Vector2 screenSize)
    {
        DrawnLastFrame = 0;
        var systems = ParticleSystems.Of(scene).All;
        if (systems.Count == 0) return;
        var camera = Renderables.Of(scene).MainCamera;
        if (camera == null) return;

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix(Camera.Aspect(screenSize));
        var eye = camera.Transform.Position;
        Mode3D.Begin(eye, eye + camera.Transform.Forward, camera.Transform.Up, camera.fieldOfView, view, projection, cullFronts: false);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            // The canvas is looked for up the parents, so a system nested anywhere below one is
            // left out here.
            if (ps.particleCount == 0 || !camera.SeesLayer(ps.GameObject.Layer) || ps.GetComponentInParent<Canvas>() != null) continue;
            DrawSystem(scene, ps, right, up);
            DrawnLastFrame++;
        }
        // Batched vertices take the depth and culling state in force when they are flushed, so
        // this must come before the two restores below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Mode3D.End(cullFronts: false);
    }

    private void DrawSystem(Scene scene, ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var local = ps.simulationSpace == ParticleSystem.SimulationSpace.Local;
        var toWorld = ps.Transform.LocalToWorldMatrix;
        // World-space particles already hold final positions and sizes; local ones take the
        // transform, with its X scale alone standing for all axes.
        var scale = local ? ps.Transform.LossyScale.X : 1f;
        var particles = ps.Particles;
        if (ps.renderMode == ParticleSystem.RenderMode.Cube)
        {
            foreach (var p in particles)
            {
                var at = local ? Vector3.Transform(p.position, toWorld) : p.position;
                var s = p.GetCurrentSize(ps) * scale;
                Raylib.DrawCube(at, s, s, s, RaylibColors.ToRaylib(p.GetCurrentColor(ps)));
            }
            return;
        }
        var texture = ps.sprite != null ? textures.For(scene, ps.sprite)?.Id ?? textures.White : textures.White;
        var (uvMin, uvMax) = ps.sprite?.uv ?? (Vector2.Zero, Vector2.One);
        // Six vertices a particle, as two triangles: 100 particles ask for room for 600.
        Rlgl.CheckRenderBatchLimit(particles.Length * 6);
        CanvasRenderer.BeginTriangles(texture);
        foreach (var p in particles)
        {
            var (r, g, b, a) = p.GetCurrentColor(ps).ToBytes();
            if (a == 0) continue;
            var at = local ? Vector3.Transform(p.position, toWorld) : p.position;
            var half = p.GetCurrentSize(ps) * scale * 0.5f;
            var (sin, cos) = MathF.SinCos(p.rotation * MathUtil.Deg2Rad);
            // Turns the quad's half-axes in the camera's plane: at 90 degrees sin is 1 and cos 0,
            // so ax points along up and ay along minus right, a counter-clockwise quarter turn on
            // screen.
            var ax = (right * cos + up * sin) * half;
            var ay = (up * cos - right * sin) * half;
            Rlgl.Color4ub(r, g, b, a);
            // The lower corners take uvMax.Y because v grows downwards in the sprite's rectangle.
            Corner(at - ax - ay, uvMin.X, uvMax.Y);
            Corner(at + ax - ay, uvMax.X, uvMax.Y);
            Corner(at + ax + ay, uvMax.X, uvMin.Y);
            Corner(at - ax - ay, uvMin.X, uvMax.Y);
            Corner(at + ax + ay, uvMax.X, uvMin.Y);
            Corner(at - ax + ay, uvMin.X, uvMin.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    public void Dispose() => textures.Dispose();
}
