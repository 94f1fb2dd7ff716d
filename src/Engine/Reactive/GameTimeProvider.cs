/*
 * Keeps a clock that moves only when Advance is called, and runs timers against it. CreateTimer
 * arms a GameTimer through Change, which puts it in the shared list with an absolute due time;
 * Advance moves the clock, then fires what has come due. The clock jumps by the whole delta first,
 * so callbacks read the end of the step, not their own due time.
 */
namespace Upright.Engine.Reactive;

/// <summary>
/// A time provider that counts the scene's game time, so reactive timers stop with the time scale.
/// Timers fire on the main thread from <see cref="Advance"/>.
/// </summary>
public sealed class GameTimeProvider : TimeProvider
{
    private readonly DateTimeOffset origin = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<GameTimer> timers = [];
    private readonly List<GameTimer> due = [];
    private TimeSpan now;

    public override DateTimeOffset GetUtcNow() => origin + now;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => now.Ticks;
    public TimeSpan Elapsed => now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new GameTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    public void Advance(TimeSpan delta)
    {
        // A zero delta still goes on, and fires timers already due.
        if (delta < TimeSpan.Zero) return;
        now += delta;
        if (timers.Count == 0) return;
        // Fire in due order; a periodic timer may fire several times in a long step.
        while (true)
        {
            // Callbacks may add or remove timers, so each pass fires from a copy. With period 100
            // ms and Next at 100, a clock at 350 takes three passes (100, 200, 300) and leaves
            // Next at 400.
            due.Clear();
            foreach (var t in timers) if (t.Next <= now) due.Add(t);
            if (due.Count == 0) return;
            due.Sort(static (a, b) => a.Next.CompareTo(b.Next));
            foreach (var t in due) t.Fire();
        }
    }

    private sealed class GameTimer(GameTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private TimeSpan period;
        public TimeSpan Next { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan newPeriod)
        {
            // Removing first keeps a re-armed timer from being listed twice; an infinite due time
            // leaves it stopped.
            owner.timers.Remove(this);
            if (dueTime == Timeout.InfiniteTimeSpan) return true;
            period = newPeriod;
            Next = owner.now + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
            owner.timers.Add(this);
            return true;
        }

        public void Fire()
        {
            // Rescheduled before the callback, so a Change or Dispose made inside it has the last
            // word.
            if (period > TimeSpan.Zero && period != Timeout.InfiniteTimeSpan) Next += period;
            else owner.timers.Remove(this);
            callback(state);
        }

        public void Dispose() => owner.timers.Remove(this);
        public ValueTask DisposeAsync() { Dispose(); return ValueTask.CompletedTask; }
    }
}
