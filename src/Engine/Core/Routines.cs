/*
 * Runs coroutines for a scene: each one is an iterator that is moved on to its next yield, and the
 * yielded object decides when it resumes. Start runs the body at once up to its first real wait.
 * After that the scene calls RunFrame once a frame, after the Update hooks, and RunEndOfFrame
 * after drawing. All of them go through Advance, which records the wait on the routine for
 * RunFrame to test. IsDone is the shared signal for stopping, finishing and releasing routines
 * that wait on another.
 */
using System.Collections;

namespace Upright.Engine.Core;

/// <summary>Yield this to wait scaled game time (held while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; it ends with its component, its object's deactivation or Stop.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top; only the top one is moved, and its parent goes on when
    /// it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner;
    internal WaitKind wait;
    /// <summary>
    /// Deadline in seconds, on the game clock or the real clock depending on wait.
    /// </summary>
    internal double until;
    internal int frame;
    internal Func<bool>? condition;
    internal Routine? awaited;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsDone { get; internal set; }

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Until, Routine }
}

public sealed class RoutineRunner
{
    private readonly Scene scene;
    /// <summary>
    /// Holds end-of-frame waiters too. A routine that finishes by itself stays here until the next
    /// sweep, so Count can include it.
    /// </summary>
    private readonly List<Routine> running = [];
    private readonly List<Routine> endOfFrame = [];

    internal RoutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // Only the object's activity matters here, not whether the component is enabled. The
        // refused routine comes back done, so yielding it holds nobody up.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // An engine refuses routines on inactive objects; say so rather than silently running it.
            Log.Error($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        // Set before the removals so that a routine stopping itself is caught in Advance, and one
        // waiting on it resumes.
        r.IsDone = true;
        running.Remove(r);
        endOfFrame.Remove(r);
    }

    public void StopAll(Component owner)
    {
        // Backwards, so RemoveAt shifts only entries already looked at.
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (r.owner != owner) continue;
            r.IsDone = true;
            running.RemoveAt(i);
            endOfFrame.Remove(r);
        }
    }

    internal void RunFrame()
    {
        var time = scene.Time.TimeAsDouble;
        var real = scene.Time.Clock.RealSeconds;
        var frame = scene.Time.FrameCount;
        // Index loop: routines started now are resumed from the next frame on.
        var count = running.Count;
        // The second bound is needed because a resumed routine may stop others and shorten the
        // list.
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            // A null yield in frame 10 resumes in frame 11. A 0.5 s wait begun at 2.0 is due at
            // 2.5, less a tiny rounding margin. End-of-frame waits fall to the default and are
            // left to RunEndOfFrame.
            var ready = r.wait switch
            {
                Routine.WaitKind.NextFrame => frame > r.frame,
                Routine.WaitKind.GameTime => time >= r.until - 1e-9,
                Routine.WaitKind.RealTime => real >= r.until - 1e-9,
                Routine.WaitKind.Until => r.condition!(),
                Routine.WaitKind.Routine => r.awaited!.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
        running.RemoveAll(static r => r.IsDone);
    }

    internal void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Works on a copy, as a resumed routine may yield end of frame again; it then joins the
        // emptied list and waits for the next frame.
        var batch = endOfFrame.ToArray();
        endOfFrame.Clear();
        foreach (var r in batch) if (!r.IsDone) Advance(r);
        running.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        // Each continue moves on within the same frame; each return leaves a wait recorded or the
        // routine over.
        while (true)
        {
            if (r.stack.Count == 0) { Finish(r); return; }
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) when (!scene.RethrowHookExceptions)
            {
                // An exception in a nested iterator ends the whole routine; the outer ones don't
                // get to handle it.
                scene.ReportHookException(r.owner, e);
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.NextFrame;
                    r.frame = scene.Time.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.GameTime;
                    r.until = scene.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.RealTime;
                    r.until = scene.Time.Clock.RealSeconds + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame;
                    endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    // Tested at once, so a condition that already holds costs no frame.
                    if (u.Condition()) continue;
                    r.wait = Routine.WaitKind.Until;
                    r.condition = u.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = Routine.WaitKind.Routine;
                    r.awaited = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                // Any other yielded value waits one frame, like null.
                default:
                    r.wait = Routine.WaitKind.NextFrame;
                    r.frame = scene.Time.FrameCount;
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        // Leaves the running list alone, since RunFrame may be walking it by index; the sweeps
        // take the routine out.
        r.IsDone = true;
        r.stack.Clear();
    }
}
