namespace Upright.Engine.Tweens;

/// <summary>
/// One value changing over time, made by <see cref="TweenManager"/> or the DO extensions. It starts playing at once;
/// its start value is read on its first update after the delay. Settings are fluent. Callbacks run on the main
/// thread inside the manager's update, and may kill, pause or restart any tween, this one included.
/// </summary>
public sealed class Tween
{
    private readonly TweenValue value;
    private Action? onStart, onUpdate, onComplete, onKill;
    private float position;
    private float elapsedDelay;
    private bool startupDone;
    private bool startFired;
    private bool relative;

    // Bumped by every jump (rewind, restart, complete, kill) so an update interrupted by a callback stops there.
    private int version;

    internal Tween(TweenManager manager, TweenValue value, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        Manager = manager;
        this.value = value;
        Duration = duration;
        AutoKill = manager.DefaultAutoKill;
    }

    public TweenManager Manager { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => position;

    public int CompletedLoops { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Unset;

    /// <summary>Number of plays, or -1 for endless.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on real time, so a time scale of 0 does not hold it.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Killed as soon as it completes; off, it can be rewound and restarted after completing.</summary>
    public bool AutoKill { get; private set; }

    public object? Target { get; private set; }
    public object? Id { get; private set; }

    /// <summary>The object whose destruction kills this tween.</summary>
    public GameObject? Link { get; private set; }

    /// <summary>False once killed; a killed tween ignores every command.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Whether it has passed its delay and fired its start.</summary>
    public bool HasStarted => startFired;

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: endless); a yoyo loop runs back on every second play.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (endless) or at least 1");
        if (!Enum.IsDefined(loopType)) throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "unknown loop type");
        Loops = loops;
        LoopType = loopType;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a finite number of seconds, 0 or more");
        Delay = seconds;
        return this;
    }

    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>What the tween animates; <see cref="TweenManager.Kill(object, bool)"/> finds it by this.</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Ties the tween's life to an object: destroying it kills the tween.</summary>
    public Tween SetLink(GameObject? owner)
    {
        Link = owner;
        if (owner != null) owner.hasLinkedTweens = true;
        if (owner is { IsDestroyed: true }) Kill();
        return this;
    }

    public Tween SetAutoKill(bool autoKill = true)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        if (startupDone) throw new InvalidOperationException("SetRelative must come before the tween reads its start value");
        relative = isRelative;
        return this;
    }

    /// <summary>Runs from the given end value to the current one, jumping to the end value now.</summary>
    public Tween From(bool isRelative = false)
    {
        if (startupDone) throw new InvalidOperationException("From must come before the tween reads its start value");
        if (!IsActive) return this;
        relative = isRelative;
        startupDone = true;
        try
        {
            value.Startup(from: true, isRelative);
            value.Apply(0f);
        }
        catch (Exception e)
        {
            if (Failed(e)) throw;
        }
        return this;
    }

    /// <summary>Called once, when the tween first plays past its delay.</summary>
    public Tween OnStart(Action? action)
    {
        onStart = action;
        return this;
    }

    /// <summary>Called after every change of the value, jumps included.</summary>
    public Tween OnUpdate(Action? action)
    {
        onUpdate = action;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        onComplete = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        onKill = action;
        return this;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Resumes; a completed tween stays put (restart it instead).</summary>
    public void Play()
    {
        if (IsActive && !IsComplete) IsPlaying = true;
    }

    /// <summary>Back to the start value, paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive) return;
        version++;
        IsPlaying = false;
        if (includeDelay) elapsedDelay = 0;
        if (position > 0 || CompletedLoops > 0 || IsComplete || !startupDone) GoTo(0f, 0, fromUpdate: false);
    }

    /// <summary>Back to the start value and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        Rewind(includeDelay);
        if (IsActive) IsPlaying = true;
    }

    /// <summary>Jumps to the end and fires completion; an endless tween has no end and ignores this.</summary>
    public void Complete()
    {
        if (!IsActive || Loops == -1) return;
        version++;
        elapsedDelay = Delay;
        GoTo(Duration, Loops, fromUpdate: false);
    }

    /// <summary>Stops for good and fires OnKill; with <paramref name="complete"/> it first jumps to the end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            if (!IsActive) return;
        }
        version++;
        IsActive = false;
        IsPlaying = false;
        Manager.OnKilled();
        if (onKill != null) Invoke(onKill, version);
    }

    internal void Advance(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt)) return;
        if (elapsedDelay < Delay)
        {
            elapsedDelay += dt;
            if (elapsedDelay < Delay) return;
            dt = elapsedDelay - Delay;
            elapsedDelay = Delay;
        }

        var to = position;
        var loops = CompletedLoops;
        if (Duration <= 0f)
        {
            to = 0f;
            loops = Loops == -1 ? CompletedLoops + 1 : Loops;
        }
        else
        {
            // A loop that ended exactly on its end was already counted.
            var wasAtEnd = to >= Duration;
            to += dt;
            while (to >= Duration && (Loops == -1 || loops < Loops))
            {
                to -= Duration;
                loops++;
            }
            if (wasAtEnd) loops--;
            if (Loops != -1 && loops >= Loops) to = Duration;
        }
        GoTo(to, loops, fromUpdate: true);
    }

    private void GoTo(float to, int loops, bool fromUpdate)
    {
        var v = version;
        if (!startupDone)
        {
            startupDone = true;
            try
            {
                value.Startup(from: false, relative);
            }
            catch (Exception e)
            {
                if (Failed(e)) throw;
                return;
            }
        }
        if (fromUpdate && !startFired)
        {
            startFired = true;
            if (onStart != null && !Invoke(onStart, v)) return;
        }

        var wasComplete = IsComplete;
        CompletedLoops = loops;
        IsComplete = Loops != -1 && CompletedLoops >= Loops;
        position = to > Duration ? Duration : to;
        if (position <= 0f) position = CompletedLoops > 0 || IsComplete ? Duration : 0f;
        if (IsComplete) IsPlaying = false;

        var backwards = LoopType == LoopType.Yoyo
            && (position < Duration ? CompletedLoops % 2 != 0 : CompletedLoops % 2 == 0);
        var at = backwards ? Duration - position : position;
        var linear = Duration > 0f ? at / Duration : backwards ? 0f : 1f;
        var ease = Ease == Ease.Unset ? Manager.DefaultEase : Ease;
        var eased = Easing.Evaluate(ease, linear);

        try
        {
            value.Apply(eased);
        }
        catch (Exception e)
        {
            if (Failed(e)) throw;
            return;
        }
        if (onUpdate != null && !Invoke(onUpdate, v)) return;
        if (IsComplete && !wasComplete && onComplete != null && !Invoke(onComplete, v)) return;
        if (IsComplete && AutoKill) Kill();
    }

    /// <summary>Runs a callback; false when the tween was killed or jumped meanwhile.</summary>
    private bool Invoke(Action callback, int v)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            if (Failed(e)) throw;
        }
        return IsActive && version == v;
    }

    /// <summary>
    /// A throwing tween is killed, so a broken target fails once instead of every frame. True when the
    /// scene wants the exception rethrown (tests).
    /// </summary>
    private bool Failed(Exception e)
    {
        Kill();
        if (Manager.Scene.RethrowHookExceptions) return true;
        Manager.Scene.ReportHookException(this, e);
        return false;
    }

    public override string ToString() =>
        Link != null ? $"{value.Kind} tween on '{Link.Transform.Path}'" : $"{value.Kind} tween";
}
