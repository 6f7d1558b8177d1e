namespace BattleSandbox.Game.WorldItems;

/// <summary>
/// A menu's deletion event. It remembers the order its handlers came in, so a menu opened for a new
/// item can keep only that item's handler (the one bound just before the menu opened).
/// </summary>
public sealed class ObjectMenuDeleteEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Drops every handler but the newest.</summary>
    public void KeepLatest()
    {
        if (_listeners.Count > 1) _listeners.RemoveRange(0, _listeners.Count - 1);
    }

    public void Invoke()
    {
        // A handler may close the menu, which clears the list: run over a copy.
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray()) listener();
    }
}
