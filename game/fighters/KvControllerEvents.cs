namespace Popbot.Gameplay.Fighters;

using Popbot.Platform.Scene;

/// <summary>
/// The touch controller's class-level events. They live in the world rather than in static fields,
/// so every world (each test, each rebuilt host) starts without listeners.
/// </summary>
public sealed class KvControllerEvents
{
    /// <summary>Raised on every drag report with the controller and its drag record.</summary>
    public GameEvent<KvController, KvInput> OnKvInputChange { get; } = new();

    /// <summary>Raised on every recognised tap with the controller and its tap record.</summary>
    public GameEvent<KvController, KvTap> OnKvTap { get; } = new();

    /// <summary>The events of <paramref name="world"/>, made on first use.</summary>
    public static KvControllerEvents Of(World world)
    {
        var events = world.Slots.Get<KvControllerEvents>();
        if (events is null)
        {
            events = new KvControllerEvents();
            world.Slots.Set(events);
        }
        return events;
    }
}
