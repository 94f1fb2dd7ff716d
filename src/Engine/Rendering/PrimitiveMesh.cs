using System.Numerics;

namespace Upright.Engine.Rendering;

/// <summary>
/// The built-in shapes, all centred on the object's origin: box 1×1×1, cylinder and cone height 1 and
/// radius 0.5 along y, sphere radius 0.5, capsule height 2 and radius 0.5 along y, plane 1×1 in XZ facing +y,
/// quad 1×1 in XY facing −z (towards a camera that looks along +z).
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Capsule,
    Cone,
    Quad,
}

public static class PrimitiveMeshes
{
    /// <summary>Half size of the shape's box in its own space.</summary>
    public static Vector3 Extents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveMesh.Quad => new Vector3(0.5f, 0.5f, 0f),
        PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        _ => new Vector3(0.5f),
    };

    public static Bounds LocalBounds(PrimitiveMesh mesh) => new(Vector3.Zero, Extents(mesh));
}
