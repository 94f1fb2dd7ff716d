/*
 * Animates a transform's position, scale or rotation by handing its scene's tween manager a
 * getter, a setter, an end value and a duration. The tween plays without a further call, but reads
 * its start through the getter only on its first update after any delay, or at once if From is
 * called. Bind then ties the new tween to the transform and its object, and returns it so that
 * settings can be chained.
 */
using System.Numerics;

namespace Upright.Engine.Tweens;

/// <summary>
/// Tweens of a transform, made on its scene's tween service. Each targets the transform (so <see cref="DOKill"/>
/// finds it) and dies with the transform's object.
/// </summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes the whole vector on each update, so it overrides a single-axis move running on the
    /// same transform.
    /// </summary>
    public static Tween DOMove(this Transform t, Vector3 end, float duration) =>
        Bind(t, Tweens(t).To(() => t.Position, v => t.Position = v, end, duration));

    /// <summary>
    /// The setter rereads the position on each update and replaces X alone: at (1, 2, 3), a value
    /// of 5 gives (5, 2, 3). Tweens on different axes can therefore run together.
    /// </summary>
    public static Tween DOMoveX(this Transform t, float end, float duration) =>
        Bind(t, Tweens(t).To(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration));

    public static Tween DOMoveY(this Transform t, float end, float duration) =>
        Bind(t, Tweens(t).To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration));

    public static Tween DOMoveZ(this Transform t, float end, float duration) =>
        Bind(t, Tweens(t).To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, end, duration));

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Bind(t, Tweens(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration));

    public static Tween DOLocalMoveX(this Transform t, float end, float duration) =>
        Bind(t, Tweens(t).To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration));

    public static Tween DOLocalMoveY(this Transform t, float end, float duration) =>
        Bind(t, Tweens(t).To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration));

    public static Tween DOLocalMoveZ(this Transform t, float end, float duration) =>
        Bind(t, Tweens(t).To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, end, duration));

    public static Tween DOScale(this Transform t, Vector3 end, float duration) =>
        Bind(t, Tweens(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration));

    /// <summary>
    /// Uniform scale: an end of 2 becomes (2, 2, 2), so an uneven scale ends even.
    /// </summary>
    public static Tween DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>World rotation to euler angles in degrees.</summary>
    public static Tween DORotate(this Transform t, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Bind(t, Tweens(t).ToEuler(() => t.EulerAngles, v => t.EulerAngles = v, endDegrees, duration, mode));

    public static Tween DOLocalRotate(this Transform t, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Bind(t, Tweens(t).ToEuler(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endDegrees, duration, mode));

    /// <summary>
    /// Takes no RotateMode, since the end is a rotation and not a set of angles to be read as
    /// written or the short way round.
    /// </summary>
    public static Tween DORotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Bind(t, Tweens(t).To(() => t.Rotation, q => t.Rotation = q, end, duration));

    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Bind(t, Tweens(t).To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration));

    /// <summary>Kills the tweens made on this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens(t).Kill(t, complete);

    private static TweenManager Tweens(Transform t) => t.GameObject.Scene.Tweens;

    /// <summary>
    /// SetLink kills the tween at once if the object is already destroyed, so the caller may get
    /// back an inactive one. Calling SetTarget again on the result hides it from DOKill.
    /// </summary>
    private static Tween Bind(Transform t, Tween tween) => tween.SetTarget(t).SetLink(t.GameObject);
}
