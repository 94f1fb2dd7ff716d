/*
 * Guards the numbers that reach the physics library in two ways: the setters' checks throw and
 * name the property, while Extent and Abs quietly adjust sizes as a shape is built.
 */
using System.Numerics;

namespace Upright.Engine.Physics;

/// <summary>Argument checks shared by the physics components, so bad values fail where they are set.</summary>
internal static class PhysicsChecks
{
    /// <summary>The library refuses degenerate shapes; a zero size or scale becomes a sliver instead.</summary>
    public const float MinExtent = 1e-4f;

    /// <summary>
    /// Apply this after scaling, since a valid size times a zero scale is still zero; 0 becomes
    /// 0.0001.
    /// </summary>
    public static float Extent(float v) => MathF.Max(v, MinExtent);

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    public static void Finite(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite number");
    }

    public static void Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite");
    }

    public static void Finite(Quaternion q, string name)
    {
        // The length limit is squared: a quaternion shorter than 0.000001 has no usable direction
        // to normalise.
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(name, q, $"{name} must be a finite, non-zero rotation");
    }

    public static void NonNegative(float v, string name)
    {
        // Written as a negation because NaN fails every comparison; zero passes here but not in
        // Positive.
        if (!(v >= 0) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite and not negative");
    }

    public static void Positive(float v, string name)
    {
        if (!(v > 0) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite and above zero");
    }
}
