namespace Popbot.Platform.Scene;

/// <summary>
/// A multicast event: listeners run in subscription order; a listener owned by a destroyed
/// component (its target, or the owner given on subscription) is skipped.
/// </summary>
public sealed class GameEvent<T>
{
    private EventListeners<Action<T>> _listeners;

    /// <summary>Listeners subscribed, counting those of destroyed owners until the next subscription drops them.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// Subscribes <paramref name="action"/>, skipped once <paramref name="owner"/> (or, without one, the
    /// component the delegate is bound to) is destroyed. Copies the listener array (O(listeners), one
    /// allocation) and drops destroyed owners' listeners on the way; a subscription made while the event
    /// is being raised takes effect from the next raise. Subscribe at set-up, not every frame.
    /// </summary>
    public void AddListener(Action<T> action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners.Add(action, owner);
    }

    /// <summary>Removes the last subscription of an equal delegate, if any; copies the array (O(listeners), one allocation).</summary>
    public void RemoveListener(Action<T> action) => _listeners.Remove(action);

    /// <summary>Removes every listener; allocates nothing.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Calls the listeners in subscription order, skipping those whose owner is destroyed; allocates
    /// nothing. A listener that throws stops the raise and the exception reaches the caller.
    /// </summary>
    public void Invoke(T value)
    {
        foreach (var item in _listeners.Snapshot)
        {
            if (EventListeners<Action<T>>.Live(item))
                item.Action(value);
        }
    }

    /// <summary><see cref="AddListener"/> without an owner, for <c>+=</c>.</summary>
    public static GameEvent<T> operator +(GameEvent<T> e, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.AddListener(action);
        return e;
    }

    /// <summary><see cref="RemoveListener"/>, for <c>-=</c>.</summary>
    public static GameEvent<T> operator -(GameEvent<T> e, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(e);
        e.RemoveListener(action);
        return e;
    }
}
