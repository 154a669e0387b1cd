namespace Popbot.Gameplay.Ui;

/// <summary>A passive bonus chosen on the home screen before a level.</summary>
public enum Talent
{
    Default = 0,
    Multiplier = 1,
    Backup = 2,
    SpeedBoost = 3,
    AttackBoost = 4,
    Slowdown = 5,
    LunarGravity = 6,
    Random = 7,
    Equalize = 8,
}
