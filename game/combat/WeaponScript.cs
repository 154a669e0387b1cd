namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Physics;

/// <summary>
/// One weapon instance in a hand (or on a boss part): its number and kind, whether its hit is live,
/// how many shield clashes it survives, its side, and the angles it sits at in the hand. What its
/// trigger contacts do is in the hits half of this class.
/// </summary>
public sealed partial class WeaponScript : KVBehaviour, IPooledState
{
    /// <summary>The weapon kinds; a weapon number is one of these values.</summary>
    public enum WeaponType
    {
        Default = 0,
        SimpleShield = 1,
        Sword = 2,
        Spear = 3,
        Katana = 4,
        Driller = 5,
        RoundShield = 6,
        Hookshot = 7,
        Boomerang = 8,
        Flail = 9,
        BossShield = 10,
    }

    /// <summary>The number of the template this instance was made from.</summary>
    public int ID;

    /// <summary>The weapon's kind; equal to <see cref="ID"/> on every template.</summary>
    public WeaponType weaponType;

    /// <summary>The hit is live: set during the strike of an attack, cleared when it ends or after a clash.</summary>
    public bool activated;

    /// <summary>Shield clashes the weapon survives.</summary>
    public int HP = 1;

    /// <summary>The weapon belongs to the player's fighter.</summary>
    public bool isPlayer;

    /// <summary>The weapon's local Euler angles in the hand, in degrees.</summary>
    public Vector3 initAngle;

    private (int Id, WeaponType Type, bool Activated, int Hp, bool IsPlayer, Vector3 InitAngle) _rest;

    void IPooledState.CaptureRest() => _rest = (ID, weaponType, activated, HP, isPlayer, initAngle);

    // A weapon used again starts whole, on no side and with its hit off, as its template made it.
    void IPooledState.RestoreRest() => (ID, weaponType, activated, HP, isPlayer, initAngle) = _rest;

    /// <summary>True for the three shield kinds.</summary>
    public bool IsShield => IsShieldType(weaponType);

    /// <summary>True for SimpleShield, RoundShield and BossShield.</summary>
    public static bool IsShieldType(WeaponType type) =>
        type is WeaponType.SimpleShield or WeaponType.RoundShield or WeaponType.BossShield;

    /// <summary>
    /// Throws the instance out of its hand: it moves under the trash container, falls and tumbles
    /// away, towards −x when <paramref name="goingLeft"/>, else towards +x.
    /// </summary>
    public void DiscardWeapon(bool goingLeft)
    {
        // A thrown weapon must not burst balloons on its way out, whatever it was doing in the hand.
        activated = false;
        Transform.SetParent(GAME.trash, true);
        var body = GetComponent<Rigidbody>();
        if (body is null)
            return;
        body.UseGravity = true;
        body.IsKinematic = false;
        var random = World.Random;
        int x = goingLeft ? Draw(random, -10, -3) : Draw(random, 2, 9);
        body.AddForce(new Vector3(x, Draw(random, -10, 9), Draw(random, -10, 9)), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(Draw(random, -10, 9), Draw(random, 4, 9), Draw(random, -10, -3)), ForceMode.VelocityChange);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    private static int Draw(Platform.Scene.WorldRandom random, int min, int max) => random.Range(min, max + 1);
}
