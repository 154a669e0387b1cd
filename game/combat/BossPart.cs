namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;

/// <summary>
/// One part of a boss's body: its upper body, its two arms and hands, the weapon numbers its hands
/// are given, the shield boss's shield and its own balloons. Everything is set on the scene object.
/// </summary>
public sealed class BossPart : KVBehaviour
{
    /// <summary>The part's upper body; becomes the arms' body.</summary>
    public Transform? commonBody;

    /// <summary>What the shield rhythm swings.</summary>
    public Transform? rotationBody;

    public Transform? leftArm;

    public Transform? leftHand;

    public Transform? rightArm;

    public Transform? rightHand;

    /// <summary>Weapon numbers of the left and right hand.</summary>
    public List<int> weaponsToSpawn = new() { 0, 0 };

    /// <summary>The arms' parent, swung by the shield rhythm.</summary>
    public Transform? armParent;

    /// <summary>The shield boss's shield; not held in a hand.</summary>
    public WeaponScript? bossShieldWeapon;

    /// <summary>The part's balloons.</summary>
    public BalloonManager? partBalloonManager;

    public int totemID;
}
