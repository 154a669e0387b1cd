namespace Popbot.Platform.Scene;

/// <summary>
/// A multicast event: listeners run in subscription order; a listener owned by a destroyed
/// component (its target, or the owner given on subscription) is skipped.
/// </summary>
public sealed class GameEvent
{
    private EventListeners<Action> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners.Add(action, owner);
    }

    public void RemoveListener(Action action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var item in _listeners.Snapshot)
        {
            if (EventListeners<Action>.Live(item))
                item.Action();
        }
    }

    public static GameEvent operator +(GameEvent e, Action action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(action);
        return e;
    }

    public static GameEvent operator -(GameEvent e, Action action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(action);
        return e;
    }
}
