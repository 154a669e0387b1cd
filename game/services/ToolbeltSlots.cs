using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The library's class-wide slots, kept per world so a rebuilt host or a test starts clean: the live
/// services root and the root as the managers found it.
/// </summary>
internal sealed class ToolbeltSlots
{
    /// <summary>The one live services root.</summary>
    public KVManager? instance;

    /// <summary>The root every library manager reaches; found by the first manager's creation step.</summary>
    public KVManager? KVMANAGER;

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
