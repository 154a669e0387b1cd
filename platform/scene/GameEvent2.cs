namespace Popbot.Platform.Scene;

/// <summary>
/// A multicast event: listeners run in subscription order; a listener owned by a destroyed
/// component (its target, or the owner given on subscription) is skipped.
/// </summary>
public sealed class GameEvent<T1, T2>
{
    private EventListeners<Action<T1, T2>> _listeners;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners.Add(action, owner);
    }

    public void RemoveListener(Action<T1, T2> action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T1 first, T2 second)
    {
        foreach (var item in _listeners.Snapshot)
        {
            if (EventListeners<Action<T1, T2>>.Live(item))
                item.Action(first, second);
        }
    }

    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> e, Action<T1, T2> action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(action);
        return e;
    }

    public static GameEvent<T1, T2> operator -(GameEvent<T1, T2> e, Action<T1, T2> action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(action);
        return e;
    }
}
