using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Fighters;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// The boss of a boss level: its type, its difficulty (which picks its rhythm and trims a totem)
/// and, optionally, its parts bottom first and the number of its icon under "BossIcons/".
/// </summary>
public sealed class BossData
{
    public Boss.BossType type = Boss.BossType.Totem;

    public Difficulty difficulty = Difficulty.Easy;

    /// <summary>
    /// The parts' weapons and balloons, bottom first: a totem keeps this many parts (at most seven,
    /// fewer where the difficulty trims it); the shield and spikes bosses read the first. Empty
    /// keeps the boss's own.
    /// </summary>
    public List<BossPartData> parts = new();

    /// <summary>The icon "BossIcons/BossIcon" + icon shown while it fights; null draws one for its type.</summary>
    public int? icon;
}
