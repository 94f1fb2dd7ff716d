using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>The box a directional light's shadow map covers: its view and orthographic projection (row-vector).</summary>
/// <param name="TexelSize">One texel of the map, in world units.</param>
/// <param name="DepthRange">World distance from the near to the far side of the box, along the light.</param>
public readonly record struct ShadowView(Matrix4x4 View, Matrix4x4 Projection, float TexelSize, float DepthRange)
{
    public Matrix4x4 ViewProjection => View * Projection;
}

/// <summary>
/// Fits a directional light's shadow map to the part of the world the camera sees. The map's texels sit on a grid
/// fixed in the light's space and its size changes only in whole steps, so a camera that slides along (following
/// the bottle) moves the map by whole texels and shadow edges do not crawl.
/// </summary>
public static class ShadowFit
{
    /// <summary>The side of the light's box is a multiple of this (world units).</summary>
    public const float SizeStep = 2f;

    /// <param name="lightDirection">The way the light travels (unit length).</param>
    /// <param name="seen">World box the map must cover.</param>
    /// <param name="resolution">Texels along a side of the map.</param>
    /// <param name="casterReach">How far towards the light, beyond the box, objects still cast into it.</param>
    public static ShadowView Fit(Vector3 lightDirection, Bounds seen, int resolution, float casterReach)
    {
        var rotation = CameraMath.LookRotation(lightDirection, Vector3.UnitY);
        // Seen from the world's origin, so the texel grid does not move with the camera.
        var view = CameraMath.View(Vector3.Zero, rotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = seen.Center + seen.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var p = Vector3.Transform(corner, view);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = MathF.Max(SizeStep, MathF.Ceiling(MathF.Max(max.X - min.X, max.Y - min.Y) / SizeStep) * SizeStep);
        resolution = Math.Max(2, resolution & ~1);
        var texel = size / resolution;
        var cx = MathF.Round((min.X + max.X) * 0.5f / texel) * texel;
        var cy = MathF.Round((min.Y + max.Y) * 0.5f / texel) * texel;
        var half = size * 0.5f;
        // The light looks down its −z: the point nearest to it has the largest z.
        float near = -max.Z - casterReach, far = -min.Z + texel;
        var projection = CameraMath.Orthographic(cx - half, cx + half, cy - half, cy + half, near, far);
        return new ShadowView(view, projection, texel, far - near);
    }

    /// <summary>
    /// The box around the camera's view from its near plane to <paramref name="distance"/> ahead, cut down to
    /// <paramref name="content"/> (the box around what is in view) where they overlap.
    /// </summary>
    public static Bounds SeenRegion(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float distance, Bounds content)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var d in (ReadOnlySpan<float>)[near, MathF.Max(near, distance)])
        {
            var h = tan * d;
            var w = h * aspect;
            for (var i = 0; i < 4; i++)
            {
                var p = position + forward * d + right * ((i & 1) == 0 ? -w : w) + up * ((i & 2) == 0 ? -h : h);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var cutMin = Vector3.Max(min, content.Min);
        var cutMax = Vector3.Min(max, content.Max);
        if (cutMin.X > cutMax.X || cutMin.Y > cutMax.Y || cutMin.Z > cutMax.Z) return Bounds.FromMinMax(min, max);
        return Bounds.FromMinMax(cutMin, cutMax);
    }
}
