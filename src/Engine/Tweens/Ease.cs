namespace Upright.Engine.Tweens;

/// <summary>Shape of a tween's progress over time. <see cref="Unset"/> takes the manager's default.</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
}

/// <summary>What a tween does at the end of a loop: start over, or run backwards.</summary>
public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>How an euler rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the shortest way round (350° to 10° passes through 0°).</summary>
    Fast,

    /// <summary>Angles are taken as written, so a tween to 360° turns once around.</summary>
    FastBeyond360,
}

public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    private const float HalfPi = MathF.PI / 2f;
    private const float ElasticPeriod = 0.3f;

    /// <summary>Eased progress for a linear progress t in [0, 1]; the ends map to exactly 0 and 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t;
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
                t -= 1f;
                return t * t * t + 1f;
            case Ease.InOutCubic:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
                t -= 1f;
                return t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f;
            case Ease.InOutBack:
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((BackInOutOvershoot + 1f) * t - BackInOutOvershoot));
                t -= 2f;
                return 0.5f * (t * t * ((BackInOutOvershoot + 1f) * t + BackInOutOvershoot) + 2f);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - ElasticPeriod / 4f) * (2f * MathF.PI) / ElasticPeriod) + 1f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
