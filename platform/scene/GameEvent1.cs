namespace Popbot.Platform.Scene;

/// <summary>
/// A multicast event: listeners run in subscription order; a listener owned by a destroyed
/// component (its target, or the owner given on subscription) is skipped.
/// </summary>
public sealed class GameEvent<T>
{
    private EventListeners<Action<T>> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners.Add(action, owner);
    }

    public void RemoveListener(Action<T> action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var item in _listeners.Snapshot)
        {
            if (EventListeners<Action<T>>.Live(item))
                item.Action(value);
        }
    }

    public static GameEvent<T> operator +(GameEvent<T> e, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(action);
        return e;
    }

    public static GameEvent<T> operator -(GameEvent<T> e, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(action);
        return e;
    }
}
