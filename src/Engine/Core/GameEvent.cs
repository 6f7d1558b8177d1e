namespace BattleSandbox.Engine.Core;

/// <summary>Marks a type whose instances belong to one owner and are never shared by copies.</summary>
public interface IFreshPerCopy;

/// <summary>A listener list created with its owner; listeners may subscribe before the owner's setup.</summary>
public sealed class GameEvent : IFreshPerCopy
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners in the order they subscribed; a listener added meanwhile waits for the next call.</summary>
    public void Invoke()
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            if (FaultBoundary.Current is not { } faults) { listener(); continue; }
            // One failing listener is skipped; the ones after it still hear the event.
            try { listener(); }
            catch (Exception ex) { faults.Report(listener.Target, "an event listener", ex); }
        }
    }
}

/// <summary>A listener list with one argument.</summary>
public sealed class GameEvent<T> : IFreshPerCopy
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            if (FaultBoundary.Current is not { } faults) { listener(value); continue; }
            try { listener(value); }
            catch (Exception ex) { faults.Report(listener.Target, "an event listener", ex); }
        }
    }
}
