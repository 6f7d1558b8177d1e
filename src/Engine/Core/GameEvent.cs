using System.Buffers;

namespace BattleSandbox.Engine.Core;

/// <summary>A listener list created with its owner; listeners may subscribe before the owner's setup.</summary>
public sealed class GameEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls every listener present now once, in the order they subscribed, even one that a listener removes
    /// meanwhile (itself or another); a listener added meanwhile waits for the next call.
    /// </summary>
    public void Invoke() => EventListeners.Invoke(_listeners, static a => a());
}

/// <summary>A listener list with one argument.</summary>
public sealed class GameEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>As <see cref="GameEvent.Invoke"/>: every listener present now, once each, in order.</summary>
    public void Invoke(T value)
    {
        int count = _listeners.Count;
        if (count == 0) return;
        if (count == 1) { EventListeners.Guard(_listeners[0], value); return; } // nothing can be skipped
        // PERF: the snapshot is a pooled array; death events of a battle come by the hundred a second.
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        _listeners.CopyTo(0, snapshot, 0, count);
        try
        {
            for (int i = 0; i < count; i++) EventListeners.Guard(snapshot[i], value);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}

/// <summary>The snapshot call both event kinds share.</summary>
internal static class EventListeners
{
    public static void Invoke(List<Action> listeners, Action<Action> call)
    {
        int count = listeners.Count;
        if (count == 0) return;
        if (count == 1) { Guard(listeners[0], call); return; } // nothing can be skipped
        // PERF: a pooled array holds the listeners present at the call, so removals meanwhile skip nobody.
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        listeners.CopyTo(0, snapshot, 0, count);
        try
        {
            for (int i = 0; i < count; i++) Guard(snapshot[i], call);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
    }

    // Inside a frame one failing listener is skipped (and reported); the ones after it still hear the event.
    private static void Guard(Action listener, Action<Action> call)
    {
        if (FaultBoundary.Current is not { } faults) { call(listener); return; }
        try { call(listener); }
        catch (Exception ex) { faults.Report(listener.Target, "an event listener", ex); }
    }

    internal static void Guard<T>(Action<T> listener, T value)
    {
        if (FaultBoundary.Current is not { } faults) { listener(value); return; }
        try { listener(value); }
        catch (Exception ex) { faults.Report(listener.Target, "an event listener", ex); }
    }
}
