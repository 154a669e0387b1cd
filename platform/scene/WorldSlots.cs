namespace Popbot.Platform.Scene;

/// <summary>
/// The world's registry of singletons, one slot per type. A world starts with every slot empty,
/// so each test and each rebuilt host begins clean.
/// </summary>
public sealed class WorldSlots
{
    private readonly Dictionary<Type, object> _slots = new();

    /// <summary>The value in the slot of exactly <typeparamref name="T"/> (not of a base or interface), or null when empty.</summary>
    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Fills the slot of <typeparamref name="T"/>, replacing what was there; null empties it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null)
            _slots.Remove(typeof(T));
        else
            _slots[typeof(T)] = value;
    }

    /// <summary>Whether the slot of exactly <typeparamref name="T"/> is filled.</summary>
    public bool Has<T>() where T : class => _slots.ContainsKey(typeof(T));
}
