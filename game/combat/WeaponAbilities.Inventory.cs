namespace Popbot.Gameplay.Combat;

using System.Globalization;
using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

// The weapon in each hand: giving, replacing and levelling, the talents' weapon changes at the
// start of combat, and the attack-speed trails.
public sealed partial class WeaponAbilities
{
    public const string PATH_WEAPONS = "Weapons/Weapon";
    public const string PATH_WEAPONS_UPGRADES = "WeaponsUpgrades/Weapon";
    public const string PATH_WEAPONS_UPGRADES_UPGRADES = "WeaponsUpgradesUpgrades/Weapon";
    public const string VFX_SMOKE_EXPLOSION = "SmokeExplosion";
    public const string VFX_SPEED_TRAIL = "SpeedTrail";
    public const string VFX_SLOW_TRAIL = "SlowTrail";

    /// <summary>Fill a pickup adds at level 1; divided by the level above it.</summary>
    public const float PICKUP_GAIN = 0.3f;

    /// <summary>Seconds a new weapon takes to grow to its size, and a level-up to swap the model.</summary>
    public const float WEAPON_GROW_TIME = 0.3f;

    /// <summary>The sword every fighter can fall back on.</summary>
    public const int SWORD = (int)WeaponScript.WeaponType.Sword;

    /// <summary>Rows of the shield rule at the start of combat: the hands' numbers and the hand that gets a sword instead.</summary>
    private static readonly (int Left, int Right, int Hand)[] DoubleShieldRows =
    {
        (1, 1, 0),
        (6, 6, 0),
        (0, 1, 0),
        (0, 6, 0),
        (1, 0, 1),
        (6, 0, 1),
    };

    /// <summary>
    /// Gives hand <paramref name="handID"/> weapon <paramref name="weaponID"/>: the same weapon again
    /// levels the player's hand; another one replaces whatever the hand holds.
    /// </summary>
    public void CollectWeapon(int handID, Transform? handPos, int weaponID)
    {
        if (handID is < 0 or >= HAND_COUNT)
            return;
        var held = weaponList[handID];
        if (weaponIndex[handID] == weaponID && held.IsAlive())
        {
            if (isPlayer)
                CheckUpgradeWeapon(handID, handPos, weaponID);
            return;
        }
        if (held.IsAlive())
        {
            held!.DiscardWeapon(handID == 0);
            SetFill(handID, 0f);
            SetLevel(handID, 1);
            if (isPlayer)
            {
                var hud = Hud;
                hud?.UpgradeWeapon(handID, 0f, 1, false);
                if (held.ID == 0)
                    hud?.DisplayLevel(handID);
            }
        }
        GetNormalWeapon(handID, handPos, weaponID);
    }

    public WeaponScript? GetNormalWeapon(int handID, Transform? handPos, int weaponID) =>
        MakeWeapon(PATH_WEAPONS, handID, handPos, weaponID);

    public WeaponScript? GetUpgradeWeapon(int handID, Transform? handPos, int weaponID) =>
        MakeWeapon(PATH_WEAPONS_UPGRADES, handID, handPos, weaponID);

    public WeaponScript? GetUpgradeUpgradeWeapon(int handID, Transform? handPos, int weaponID) =>
        MakeWeapon(PATH_WEAPONS_UPGRADES_UPGRADES, handID, handPos, weaponID);

    /// <summary>A pickup of the weapon the player's hand already holds: fill towards the next level, and a stronger model on a level-up.</summary>
    public void CheckUpgradeWeapon(int handID, Transform? handPos, int weaponID)
    {
        if (handID is < 0 or >= HAND_COUNT)
            return;
        float gain = _weaponMultiplier ? 2f * PICKUP_GAIN : PICKUP_GAIN;
        float fill = GetFill(handID) + gain / (float)GetLevel(handID);
        SetFill(handID, fill);
        var hud = Hud;
        hud?.UpgradeWeapon(handID, fill, GetLevel(handID), false);
        if (fill < 1f)
            return;
        SetFill(handID, 0f);
        int level = GetLevel(handID) + 1;
        SetLevel(handID, level);
        hud?.UpgradeWeapon(handID, 0f, level, true);
        InvokeCallback(WEAPON_GROW_TIME, static u => u.Arms.SwapModel(u), new Upgrade(this, handID, handPos, weaponID, level));
    }

    /// <summary>A level-up's pending swap of the model: the hand, its transform, the weapon and the level reached.</summary>
    private readonly record struct Upgrade(WeaponAbilities Arms, int HandID, Transform? HandPos, int WeaponID, int Level);

    private void SwapModel(Upgrade u)
    {
        var old = weaponList[u.HandID];
        if (old.IsAlive())
            World.Destroy(old!.GameObject);
        // Every level from the third on keeps the strongest model rather than falling back to the second.
        if (u.Level >= 3)
            GetUpgradeUpgradeWeapon(u.HandID, u.HandPos, u.WeaponID);
        else
            GetUpgradeWeapon(u.HandID, u.HandPos, u.WeaponID);
    }

    /// <summary>A fighter entering the arena with two bare hands gets a sword in its left hand.</summary>
    public void BackupWeapon()
    {
        if (HeldId(0) == 0 && HeldId(1) == 0)
            CollectWeapon(0, GetArm(ArmType.LeftArm).hand, SWORD);
    }

    /// <summary>A second shield, or a shield beside a bare hand, becomes a sword; a simple shield beside a round one stays.</summary>
    public void RemoveDoubleShield()
    {
        int a = HeldId(0), b = HeldId(1);
        foreach (var (left, right, hand) in DoubleShieldRows)
        {
            if (a != left || b != right)
                continue;
            if (hand == 0)
                CollectWeapon(0, GetArm(ArmType.LeftArm).hand, SWORD);
            else
                CollectWeapon(1, GetArm(ArmType.RightArm).hand, SWORD);
            return;
        }
    }

    /// <summary>Orders new weapons for the start of combat: random ones, or the player's for the enemy.</summary>
    public void SetWeaponSpawn(bool willRandom)
    {
        _spawnNewWeapons = true;
        _spawnRandomWeapons = willRandom;
    }

    /// <summary>Carries out the ordered weapon change (the player's flags decide for both fighters).</summary>
    public void CheckWeaponSpawn()
    {
        if (!_spawnNewWeapons)
            return;
        var enemy = GAME.map?.enemyCharacter;
        var enemyArms = enemy.IsAlive() ? enemy!.weaponAbilities : null;
        if (_spawnRandomWeapons)
        {
            SpawnNewWeapons(0, 0, 0, 0, true);
            enemyArms?.SpawnNewWeapons(0, 0, 0, 0, true);
            return;
        }
        if (enemyArms is null)
            return;
        int a = HeldId(0), b = HeldId(1);
        bool secondGroup = HeldId(2) != 0;
        enemyArms.SpawnNewWeapons(a, b, secondGroup ? HeldId(2) : 0, secondGroup ? HeldId(3) : 0, false);
    }

    /// <summary>Gives the hands new weapons (drawn from 1 to 6 when <paramref name="isRandom"/>), with a puff of smoke at each.</summary>
    public void SpawnNewWeapons(int first, int second, int third, int fourth, bool isRandom)
    {
        if (isRandom)
        {
            first = DrawWeapon();
            second = DrawWeapon();
            third = DrawWeapon();
            fourth = DrawWeapon();
        }
        var left = GetArm(ArmType.LeftArm).hand;
        var right = GetArm(ArmType.RightArm).hand;
        CollectWeapon(0, left, first);
        CollectWeapon(1, right, second);
        Smoke(left);
        Smoke(right);
        if (!_hasFourArms)
            return;
        var otherLeft = GetArm(ArmType.OtherLeftArm).hand;
        var otherRight = GetArm(ArmType.OtherRightArm).hand;
        CollectWeapon(2, otherLeft, third);
        CollectWeapon(3, otherRight, fourth);
        Smoke(otherLeft);
        Smoke(otherRight);
    }

    public void WeaponMultiplier() => _weaponMultiplier = true;

    public void MultiplyAttackSpeed(float factor) => _attackMultiplier *= factor;

    /// <summary>Faster attacks show a speed trail on every hand, slower ones a slow trail on the current two.</summary>
    public void CheckAttackSpeed()
    {
        var vfx = GAME.vfxManager;
        if (_attackMultiplier < 1f)
        {
            var trail = vfx.GetPrefab(VFX_SPEED_TRAIL);
            Trail(vfx, trail, GetArm(ArmType.LeftArm).hand);
            Trail(vfx, trail, GetArm(ArmType.RightArm).hand);
            if (_hasFourArms)
            {
                Trail(vfx, trail, GetArm(ArmType.OtherLeftArm).hand);
                Trail(vfx, trail, GetArm(ArmType.OtherRightArm).hand);
            }
        }
        else if (_attackMultiplier > 1f)
        {
            var trail = vfx.GetPrefab(VFX_SLOW_TRAIL);
            Trail(vfx, trail, currentLeftHand);
            Trail(vfx, trail, currentRightHand);
        }
    }

    /// <summary>The fill of hand <paramref name="handID"/> towards its next level, 0 up to below 1.</summary>
    public float GetFill(int handID) => handID switch
    {
        0 => _currentLeftHandMultiplier,
        1 => _currentRightHandMultiplier,
        2 => _currentOtherLeftHandMultiplier,
        3 => _currentOtherRightHandMultiplier,
        _ => 0f,
    };

    /// <summary>The weapon level of hand <paramref name="handID"/>.</summary>
    public int GetLevel(int handID) => handID switch
    {
        0 => _currentLeftHandLevel,
        1 => _currentRightHandLevel,
        2 => _currentOtherLeftHandLevel,
        3 => _currentOtherRightHandLevel,
        _ => 1,
    };

    private UpgradeHands? Hud => GAME.menuGame.upgradeHands;

    private void SetFill(int handID, float value)
    {
        switch (handID)
        {
            case 0: _currentLeftHandMultiplier = value; break;
            case 1: _currentRightHandMultiplier = value; break;
            case 2: _currentOtherLeftHandMultiplier = value; break;
            case 3: _currentOtherRightHandMultiplier = value; break;
        }
    }

    private void SetLevel(int handID, int value)
    {
        switch (handID)
        {
            case 0: _currentLeftHandLevel = value; break;
            case 1: _currentRightHandLevel = value; break;
            case 2: _currentOtherLeftHandLevel = value; break;
            case 3: _currentOtherRightHandLevel = value; break;
        }
    }

    /// <summary>The number of the instance in hand <paramref name="handID"/> (a broken one still counts as what it was).</summary>
    private int HeldId(int handID) => weaponList[handID]?.ID ?? weaponIndex[handID];

    private int DrawWeapon() => World.Random.Range(1, 7);

    private WeaponScript? MakeWeapon(string family, int handID, Transform? handPos, int weaponID)
    {
        string path = WeaponPath(family, weaponID);
        var template = World.Resources.Load<Template>(path);
        if (template is null || handPos is null)
        {
            World.Log.Error(template is null ? $"no weapon template {path}" : $"hand {handID} has no transform", Name);
            return null;
        }
        var go = (Registry.TryGet(out Game? game) ? game.TakePooled(template, handPos.Position, handPos.Rotation, handPos) : null)
            ?? World.Instantiate(template, handPos.Position, handPos.Rotation, handPos);
        var weapon = go.GetComponent<WeaponScript>();
        if (weapon is null)
        {
            World.Log.Error($"weapon template {path} has no WeaponScript", Name);
            World.Destroy(go);
            return null;
        }
        var t = go.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalEulerAngles = weapon.initAngle;
        var size = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        t.TweenScale(size, WEAPON_GROW_TIME).SetEase(Ease.OutBack).SetRecyclable();
        weaponIndex[handID] = weaponID;
        weaponList[handID] = weapon;
        if (isPlayer)
            weapon.isPlayer = true;
        return weapon;
    }

    // Weapon numbers the templates use; a path outside them is built when asked (and logged as missing).
    private const int WEAPON_NUMBERS = 11;

    // The resource paths of every weapon template, spelled once: a pickup must not build a string.
    private static readonly string[][] WeaponPaths =
    [
        Paths(PATH_WEAPONS),
        Paths(PATH_WEAPONS_UPGRADES),
        Paths(PATH_WEAPONS_UPGRADES_UPGRADES),
    ];

    private static string[] Paths(string family)
    {
        var paths = new string[WEAPON_NUMBERS];
        for (int i = 0; i < paths.Length; i++)
            paths[i] = family + i.ToString(CultureInfo.InvariantCulture);
        return paths;
    }

    internal static string WeaponPath(string family, int weaponID)
    {
        var paths = family switch
        {
            PATH_WEAPONS => WeaponPaths[0],
            PATH_WEAPONS_UPGRADES => WeaponPaths[1],
            PATH_WEAPONS_UPGRADES_UPGRADES => WeaponPaths[2],
            _ => null,
        };
        return paths is not null && (uint)weaponID < (uint)paths.Length
            ? paths[weaponID]
            : family + weaponID.ToString(CultureInfo.InvariantCulture);
    }

    private void Smoke(Transform? hand)
    {
        if (hand is null)
            return;
        var vfx = GAME.vfxManager;
        vfx.PlayVfx(vfx.GetPrefab(VFX_SMOKE_EXPLOSION), hand.Position, Quaternion.Identity, 1f);
    }

    private static void Trail(VfxManager vfx, Template? trail, Transform? hand)
    {
        if (hand is not null)
            vfx.PlayVfxCustomParent(trail, hand.Position, Quaternion.Identity, hand, 1f);
    }
}
