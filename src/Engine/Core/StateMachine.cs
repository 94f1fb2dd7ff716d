using System.Reflection;

namespace Upright.Engine.Core;

/// <summary>
/// A state machine over an enumeration for one owner. A change runs the old state's `<State>_Exit`,
/// the new state's `<State>_Enter` (found on the owner by name), then raises <see cref="Changed"/>;
/// changing to the current state does nothing. Everything happens inside <see cref="ChangeState"/>. A change asked
/// for while one is under way (an enter handler moving straight on) follows once that one's event is out, so
/// subscribers see the states in the order they were entered.
/// </summary>
public sealed class StateMachine<TState> where TState : struct, Enum
{
    private readonly Dictionary<TState, Action> enter = [];
    private readonly Dictionary<TState, Action> exit = [];
    private bool hasState;
    private bool hasLast;
    private TState last;
    private bool changing;
    private readonly Queue<TState> queued = new();

    public StateMachine(Component owner)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var value in Enum.GetValues<TState>())
        {
            var name = value.ToString();
            if (owner.GetType().GetMethod(name + "_Enter", flags, Type.EmptyTypes) is { } e)
                enter[value] = (Action)Delegate.CreateDelegate(typeof(Action), owner, e);
            if (owner.GetType().GetMethod(name + "_Exit", flags, Type.EmptyTypes) is { } x)
                exit[value] = (Action)Delegate.CreateDelegate(typeof(Action), owner, x);
        }
    }

    public TState State { get; private set; }

    /// <summary>The previous state, or the enumeration's first value when there was none.</summary>
    public TState LastState => hasLast ? last : FirstValue;

    public bool HasState => hasState;

    public event Action<TState>? Changed;

    public void ChangeState(TState next)
    {
        if (changing)
        {
            queued.Enqueue(next);
            return;
        }
        changing = true;
        try
        {
            Apply(next);
            while (queued.TryDequeue(out var then)) Apply(then);
        }
        finally
        {
            changing = false;
            queued.Clear();
        }
    }

    private void Apply(TState next)
    {
        if (hasState && EqualityComparer<TState>.Default.Equals(State, next)) return;
        if (hasState)
        {
            if (exit.TryGetValue(State, out var onExit)) onExit();
            last = State;
            hasLast = true;
        }
        State = next;
        hasState = true;
        if (enter.TryGetValue(next, out var onEnter)) onEnter();
        Changed?.Invoke(next);
    }

    private static readonly TState FirstValue = Enum.GetValues<TState>().Length > 0 ? Enum.GetValues<TState>()[0] : default;
}
