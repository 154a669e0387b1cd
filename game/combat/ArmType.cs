namespace Popbot.Gameplay.Combat;

/// <summary>Which arm an <see cref="Arm"/> is; its hand index is the value minus 1.</summary>
public enum ArmType
{
    Default = 0,
    LeftArm = 1,
    RightArm = 2,
    OtherLeftArm = 3,
    OtherRightArm = 4,
}
