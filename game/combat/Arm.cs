namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;

/// <summary>One arm of a fighter: its pivot, which the attacks turn, and its hand, which holds the weapon.</summary>
public struct Arm
{
    /// <summary>Which arm this is.</summary>
    public ArmType armType;

    /// <summary>The arm's pivot.</summary>
    public Transform? arm;

    /// <summary>The hand; weapons are attached to it.</summary>
    public Transform? hand;

    /// <summary>The hand's sensor that collects pickups; put away with its arm.</summary>
    public ColliderCharacter? colliderCharacter;
}
