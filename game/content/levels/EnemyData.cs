using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>The enemy fighter waiting in the arena: its vehicle, the weapons in its hands, its pattern, talent and balloons.</summary>
public sealed class EnemyData
{
    public VehicleType vehicle;

    /// <summary>Weapon numbers of the left and right hand (0, the bare hand, to 6); a spider's lower pair copies them.</summary>
    public List<int> weapons = new() { 2, 1 };

    public Difficulty difficulty = Difficulty.Easy;

    public Talent talent;

    /// <summary>Balloons it starts with (1 to 6).</summary>
    public int balloons = 1;
}
