/*
 * Holds the two ends of a tween and writes the values between them. Startup reads the current
 * value through the getter and fixes start and finish; Apply then only interpolates and calls the
 * setter, so Startup has to run first. LerpValue takes its arithmetic as delegates from Lerps,
 * which lets one class serve floats, vectors and quaternions, while EulerValue works out its own
 * target per axis.
 */
using System.Numerics;

namespace Upright.Engine.Tweens;

/// <summary>The value side of a tween: reads its start once, then writes eased values.</summary>
internal abstract class TweenValue
{
    /// <summary>Reads the current value; a "from" tween swaps its ends and a relative one adds the current value.</summary>
    internal abstract void Startup(bool from, bool relative);

    /// <summary>Writes the value at eased progress t; 0 and 1 write the ends exactly.</summary>
    internal abstract void Apply(float t);

    internal abstract string Kind { get; }
}

internal sealed class LerpValue<T> : TweenValue
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T> add;
    private readonly T end;
    private T start;
    private T finish;

    internal LerpValue(Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.add = add;
        this.end = start = finish = end;
    }

    internal override void Startup(bool from, bool relative)
    {
        var current = getter();
        // The relative sum is taken before the ends are swapped. With a current value of 10 and an
        // end of 5, a plain tween runs 10 to 5, a relative one 10 to 15, and a relative "from" 15
        // to 10.
        var target = relative ? add(current, end) : end;
        if (from)
        {
            start = target;
            finish = current;
        }
        else
        {
            start = current;
            finish = target;
        }
    }

    /// <summary>
    /// The exact tests avoid rounding, since a + (b - a) * 1 need not equal b in floating point.
    /// Other values of t go to the lerp unclamped, so an ease that overshoots 1 goes past the
    /// finish.
    /// </summary>
    internal override void Apply(float t) => setter(t == 0f ? start : t == 1f ? finish : lerp(start, finish, t));

    internal override string Kind => typeof(T).Name;
}

/// <summary>Euler angles in degrees, eased per axis like a designer's rotation track.</summary>
internal sealed class EulerValue(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, RotateMode mode) : TweenValue
{
    private Vector3 start;
    private Vector3 finish;

    internal override void Startup(bool from, bool relative)
    {
        var current = getter();
        Vector3 target;
        // A relative end is added as it stands, whatever the mode, so 720 degrees means two full
        // turns. In Fast mode the delta is added to the current angle and not wrapped: from 350
        // with a delta of 20 the finish is 370, so the lerp climbs 20 degrees rather than falling
        // back 340.
        if (relative) target = current + end;
        else if (mode == RotateMode.Fast)
            target = current + new Vector3(
                MathUtil.DeltaAngle(current.X, end.X), MathUtil.DeltaAngle(current.Y, end.Y), MathUtil.DeltaAngle(current.Z, end.Z));
        else target = end;
        if (from)
        {
            start = target;
            finish = current;
        }
        else
        {
            start = current;
            finish = target;
        }
    }

    internal override void Apply(float t) => setter(t == 0f ? start : t == 1f ? finish : Vector3.Lerp(start, finish, t));

    internal override string Kind => "euler";
}

internal static class Lerps
{
    internal static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => System.Numerics.Vector2.Lerp(a, b, t);
    internal static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => System.Numerics.Vector3.Lerp(a, b, t);
    /// <summary>
    /// Slerp flips the sign of one end when the dot product is negative, which gives the shorter
    /// arc.
    /// </summary>
    internal static readonly Func<Quaternion, Quaternion, float, Quaternion> Quaternion = static (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, t);

    internal static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    internal static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    internal static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    /// <summary>
    /// The order matters: a * b turns a vector by b first and then by a, so the relative end acts
    /// about the start rotation's own axes.
    /// </summary>
    internal static readonly Func<Quaternion, Quaternion, Quaternion> AddQuaternion = static (a, b) => a * b;
}
