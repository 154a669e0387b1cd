namespace Popbot.Gameplay.Fighters;

/// <summary>How hard an enemy fighter or a boss attacks; picks its pattern.</summary>
public enum Difficulty
{
    Default = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,
    VeryHard = 4,
}
