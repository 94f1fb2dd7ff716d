using System.Numerics;

namespace Upright.Engine.Tweens;

/// <summary>The scene's tweens, advanced once a frame after the per-frame hooks and routines.</summary>
public sealed class TweenManager
{
    private static readonly Predicate<Tween> IsDead = static t => !t.IsActive;

    private readonly List<Tween> tweens = [];
    private int deadCount;

    internal TweenManager(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The ease of tweens left at <see cref="Ease.Unset"/>.</summary>
    public Ease DefaultEase
    {
        get => defaultEase;
        set => defaultEase = value == Ease.Unset || !Enum.IsDefined(value)
            ? throw new ArgumentOutOfRangeException(nameof(value), value, "the default ease must be a real ease")
            : value;
    }

    private Ease defaultEase = Ease.OutQuad;

    /// <summary>Whether new tweens kill themselves on completion.</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens not yet killed, paused ones included.</summary>
    public int ActiveCount => tweens.Count - deadCount;

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new LerpValue<float>(Checked(getter), Checked(setter), end, Lerps.Float, Lerps.AddFloat), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new LerpValue<Vector2>(Checked(getter), Checked(setter), end, Lerps.Vector2, Lerps.AddVector2), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new LerpValue<Vector3>(Checked(getter), Checked(setter), end, Lerps.Vector3, Lerps.AddVector3), duration);

    /// <summary>Turns by the shortest way; a relative end is applied after the start rotation.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new LerpValue<Quaternion>(Checked(getter), Checked(setter), end, Lerps.Quaternion, Lerps.AddQuaternion), duration);

    /// <summary>Euler angles in degrees, each eased on its own.</summary>
    public Tween ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 endDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new EulerValue(Checked(getter), Checked(setter), endDegrees, mode), duration);

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        // Kill callbacks may add tweens; those are not part of this call.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (!tweens[i].IsActive) continue;
            tweens[i].Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether a live tween has that target or id (paused ones count).</summary>
    public bool IsTweening(object targetOrId)
    {
        foreach (var t in tweens)
            if (t.IsActive && Matches(t, targetOrId)) return true;
        return false;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || (t.Id != null && t.Id.Equals(targetOrId));

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        // Tweens made by callbacks during this pass wait for the next frame.
        var count = tweens.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (!t.IsActive || !t.IsPlaying) continue;
                t.Advance(t.IsUnscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            if (deadCount > 0)
            {
                tweens.RemoveAll(IsDead);
                deadCount = 0;
            }
        }
    }

    internal void KillOwnedBy(GameObject go)
    {
        if (!go.hasLinkedTweens) return;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && t.Link == go) t.Kill();
        }
    }

    internal void OnKilled() => deadCount++;

    private Tween Add(TweenValue value, float duration)
    {
        var t = new Tween(this, value, duration);
        tweens.Add(t);
        return t;
    }

    private static T Checked<T>(T arg, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(arg))] string? name = null)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(arg, name);
        return arg;
    }
}
