namespace Popbot.Platform.Scene;

/// <summary>
/// Listener storage shared by the event types: copy-on-write, so raising allocates nothing and a
/// listener may subscribe or unsubscribe while the event is being raised.
/// </summary>
internal struct EventListeners<TDelegate> where TDelegate : Delegate
{
    private (TDelegate Action, Component? Owner)[] _items;

    public readonly int Count => _items?.Length ?? 0;

    public readonly (TDelegate Action, Component? Owner)[] Snapshot => _items ?? Array.Empty<(TDelegate, Component?)>();

    public void Add(TDelegate action, Component? owner)
    {
        owner ??= action.Target as Component;
        var old = Snapshot;
        // Listeners of destroyed components are dropped on the way: they never run again, and kept
        // they would hold whole destroyed levels in memory (a level subscribes again each time it is built).
        int live = 0;
        for (int i = 0; i < old.Length; i++)
        {
            if (Live(old[i]))
                live++;
        }
        var next = new (TDelegate, Component?)[live + 1];
        int n = 0;
        for (int i = 0; i < old.Length; i++)
        {
            if (Live(old[i]))
                next[n++] = old[i];
        }
        next[n] = (action, owner);
        _items = next;
    }

    public void Remove(TDelegate action)
    {
        var old = Snapshot;
        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (Equals(old[i].Action, action))
            {
                var next = new (TDelegate, Component?)[old.Length - 1];
                Array.Copy(old, next, i);
                Array.Copy(old, i + 1, next, i, old.Length - i - 1);
                _items = next;
                return;
            }
        }
    }

    public void Clear() => _items = Array.Empty<(TDelegate, Component?)>();

    /// <summary>A listener whose owning component was destroyed is skipped.</summary>
    public static bool Live(in (TDelegate Action, Component? Owner) item) => item.Owner is null || !item.Owner.IsDestroyed;
}
