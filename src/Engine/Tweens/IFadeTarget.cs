namespace Upright.Engine.Tweens;

/// <summary>Something drawn with an opacity that a fade can change (canvas images and texts).</summary>
public interface IFadeTarget
{
    /// <summary>Opacity from 0 (invisible) to 1.</summary>
    float Alpha { get; set; }
}

public static class FadeTweens
{
    /// <summary>Fades the component's alpha; the tween targets the component and dies with its object.</summary>
    public static Tween DOFade<T>(this T target, float endAlpha, float duration) where T : Component, IFadeTarget =>
        target.Scene.Tweens.To(() => target.Alpha, a => target.Alpha = a, endAlpha, duration)
            .SetTarget(target).SetLink(target.GameObject);
}
