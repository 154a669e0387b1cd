namespace Popbot.Platform.Scene;

/// <summary>
/// The world's registry of singletons, one slot per type. A world starts with every slot empty,
/// so each test and each rebuilt host begins clean.
/// </summary>
public sealed class WorldSlots
{
    private readonly Dictionary<Type, object> _slots = new();

    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var v) ? (T)v : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null)
            _slots.Remove(typeof(T));
        else
            _slots[typeof(T)] = value;
    }

    public bool Has<T>() where T : class => _slots.ContainsKey(typeof(T));
}
