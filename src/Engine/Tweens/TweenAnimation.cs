/*
 * Builds one tween from the authored fields and passes play commands on to it. Start and the DO
 * methods other than DOKill reach the tween through Live, which validates and builds on the first
 * call and keeps the result, even when that is null. Field changes made after that first call
 * therefore don't reach the existing tween, apart from the two callbacks. A command given before
 * Start sets a flag that cancels autoplay.
 */
using System.Numerics;

namespace Upright.Engine.Tweens;

public enum TweenAnimationType
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    LocalRotate,
    Fade,
}

/// <summary>
/// A tween authored in a template, animating its own object. With <see cref="autoPlay"/> it plays from the first
/// frame, unless code has already told it what to do. The tween is built on first use, so fields set after the
/// component is added still count. Leave <see cref="autoKill"/> off for an animation that code replays.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationType animationType;

    /// <summary>End position, scale or euler angles (degrees).</summary>
    public Vector3 endValueV3;

    /// <summary>End alpha of a fade.</summary>
    public float endValueFloat;

    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool isRelative;
    public bool isFrom;
    public bool isIndependentUpdate;
    public bool autoPlay = true;
    public bool autoKill = true;
    public string id = "";

    public Action? onStart;
    public Action? onComplete;

    private Tween? tween;
    /// <summary>
    /// Kept apart from the null check on the tween, because null also means failed validation.
    /// Without it, each command would validate again and log the same error again.
    /// </summary>
    private bool built;
    /// <summary>
    /// Set by the DO methods, so a DOPause or DOKill that runs before Start isn't undone by
    /// autoplay.
    /// </summary>
    private bool commanded;

    /// <summary>The tween, once built; null when the fields were invalid.</summary>
    public Tween? Tween => tween;

    protected internal override void Start()
    {
        if (autoPlay && !commanded) Live(nameof(autoPlay))?.Play();
    }

    /// <summary>
    /// Reads the field instead of going through Live, so destroying an unused animation doesn't
    /// build a tween only to kill it.
    /// </summary>
    protected internal override void OnDestroy() => tween?.Kill();

    public void DOPlay() => Command(nameof(DOPlay))?.Play();
    public void DOPause() => Command(nameof(DOPause))?.Pause();
    public void DORestart() => Command(nameof(DORestart))?.Restart();
    public void DORewind() => Command(nameof(DORewind))?.Rewind();
    public void DOComplete() => Command(nameof(DOComplete))?.Complete();

    /// <summary>
    /// Doesn't build. Before the first build there is nothing to kill, but the flag still stops
    /// autoplay, and a later DOPlay can still build the tween.
    /// </summary>
    public void DOKill()
    {
        commanded = true;
        tween?.Kill();
    }

    private Tween? Command(string what)
    {
        commanded = true;
        return Live(what);
    }

    private Tween? Live(string what)
    {
        if (!built)
        {
            built = true;
            tween = Build();
        }
        // The pattern matches only a non-null tween, so a failed build returns null below without
        // a second message.
        if (tween is { IsActive: false })
        {
            Log.Warning($"TweenAnimation on '{Transform.Path}': {what} ignored, its tween was killed (turn autoKill off to replay it)");
            return null;
        }
        return tween;
    }

    private Tween? Build()
    {
        var problem = Validate();
        if (problem != null)
        {
            Log.Error($"TweenAnimation on '{Transform.Path}': {problem}; the animation will not play");
            return null;
        }
        Tween t;
        switch (animationType)
        {
            case TweenAnimationType.Move: t = Transform.DOMove(endValueV3, duration); break;
            case TweenAnimationType.LocalMove: t = Transform.DOLocalMove(endValueV3, duration); break;
            case TweenAnimationType.Scale: t = Transform.DOScale(endValueV3, duration); break;
            case TweenAnimationType.Rotate: t = Transform.DORotate(endValueV3, duration); break;
            case TweenAnimationType.LocalRotate: t = Transform.DOLocalRotate(endValueV3, duration); break;
            default:
                // The default branch is Fade alone, since Validate has rejected undefined types.
                // It has also found the fade target, which is why the null-forgiving mark holds.
                var fade = GetComponent<IFadeTarget>()!;
                t = Scene.Tweens.To(() => fade.Alpha, a => fade.Alpha = a, endValueFloat, duration)
                    .SetTarget(fade).SetLink(GameObject);
                break;
        }
        // Building must not start playback: the manager skips tweens that aren't playing, so the
        // caller's Play, Pause or Rewind decides what happens first.
        t.Pause();
        // The lambdas read the callback fields when they fire, so handlers assigned after the
        // build still run.
        t.SetEase(easeType).SetLoops(loops, loopType).SetDelay(delay).SetUpdate(isIndependentUpdate).SetAutoKill(autoKill)
            .OnStart(() => onStart?.Invoke()).OnComplete(() => onComplete?.Invoke());
        if (!string.IsNullOrEmpty(id)) t.SetId(id);
        if (isFrom) t.From(isRelative);
        else t.SetRelative(isRelative);
        return t;
    }

    private string? Validate()
    {
        if (!Enum.IsDefined(animationType)) return $"unknown animationType {(int)animationType}";
        // The IsFinite test is needed because NaN would pass the comparison with zero.
        if (!float.IsFinite(duration) || duration < 0) return $"duration must be 0 or more seconds (got {duration})";
        if (!float.IsFinite(delay) || delay < 0) return $"delay must be 0 or more seconds (got {delay})";
        if (loops == 0 || loops < -1) return $"loops must be -1 (endless) or at least 1 (got {loops})";
        if (!Enum.IsDefined(easeType)) return $"unknown easeType {(int)easeType}";
        if (!Enum.IsDefined(loopType)) return $"unknown loopType {(int)loopType}";
        if (animationType == TweenAnimationType.Fade && GetComponent<IFadeTarget>() == null)
            return "a fade needs a component with an alpha (an image or a text) on the same object";
        return null;
    }
}
