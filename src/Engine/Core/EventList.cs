using System.Reflection;

namespace Upright.Engine.Core;

/// <summary>
/// A list of listeners called in order (a button's click, a slider's change). Listeners bound in content
/// ("persistent", added by the template loader) run first and stay when code removes its own listeners.
/// Adding or removing during <see cref="Invoke"/> takes effect from the next call.
/// </summary>
public sealed class EventList : IPersistentEvents
{
    private Action[] persistent = [];
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;
    public int PersistentListenerCount => persistent.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes every registration of this listener added by code.</summary>
    public void RemoveListener(Action listener) => listeners = Array.FindAll(listeners, l => !l.Equals(listener));

    /// <summary>Removes the listeners added by code; the content's bindings stay.</summary>
    public void RemoveAllListeners() => listeners = [];

    public void AddPersistentListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        persistent = [.. persistent, listener];
    }

    public void Invoke()
    {
        foreach (var l in persistent) l();
        foreach (var l in listeners) l();
    }

    Type? IPersistentEvents.ArgumentType => null;
    void IPersistentEvents.AddPersistent(Delegate listener) => AddPersistentListener((Action)listener);
    Delegate IPersistentEvents.Listener(object target, MethodInfo method) => method.CreateDelegate<Action>(target);
}

/// <summary>An <see cref="EventList"/> whose listeners receive a value (a toggle's new state).</summary>
public sealed class EventList<T> : IPersistentEvents
{
    private Action<T>[] persistent = [];
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;
    public int PersistentListenerCount => persistent.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => listeners = Array.FindAll(listeners, l => !l.Equals(listener));

    public void RemoveAllListeners() => listeners = [];

    public void AddPersistentListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        persistent = [.. persistent, listener];
    }

    public void Invoke(T value)
    {
        foreach (var l in persistent) l(value);
        foreach (var l in listeners) l(value);
    }

    Type? IPersistentEvents.ArgumentType => typeof(T);

    Delegate IPersistentEvents.Listener(object target, MethodInfo method) => method.CreateDelegate<Action<T>>(target);

    void IPersistentEvents.AddPersistent(Delegate listener)
    {
        if (listener is Action<T> typed) AddPersistentListener(typed);
        else
        {
            // A content binding may call a parameterless method; it ignores the value.
            var plain = (Action)listener;
            AddPersistentListener(_ => plain());
        }
    }
}

/// <summary>What the template loader needs of an event list to bind content listeners to it.</summary>
internal interface IPersistentEvents
{
    Type? ArgumentType { get; }
    void AddPersistent(Delegate listener);

    /// <summary>A listener that calls the one-parameter method on the target with the event's value.</summary>
    Delegate Listener(object target, MethodInfo method);
}
