using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The services library's class-wide slots, kept per world so each world starts with them empty:
/// the root's own <c>instance</c>, and the root and cross-promotion view that <see cref="BaseManager"/> looks up.
/// </summary>
internal sealed class ToolbeltSlots
{
    public KVManager? instance;
    public KVManager? kvManager;
    public CrossPromo? crossPromo;

    public static ToolbeltSlots Of(World world)
    {
        var slots = world.Slots.Get<ToolbeltSlots>();
        if (slots is null)
        {
            slots = new ToolbeltSlots();
            world.Slots.Set(slots);
        }
        return slots;
    }
}
