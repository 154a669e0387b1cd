namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The upper body of a fighter or a boss: its arms, the weapon in each hand and the level each
/// hand has reached, the factor on the duration of every attack, the attacks themselves and the
/// reactions to being hit. This file holds the state, the set-up and the arm groups.
/// </summary>
public sealed partial class WeaponAbilities : KVBehaviour
{
    /// <summary>Hands of every fighter: two arm groups of a left and a right hand.</summary>
    public const int HAND_COUNT = 4;

    /// <summary>Factor on the duration of every attack motion; below 1 faster, above 1 slower.</summary>
    public float _attackMultiplier = 1f;

    /// <summary>The fighter's arms, one of each of the four types; set on the scene object.</summary>
    public Arm[] arms = Array.Empty<Arm>();

    /// <summary>The second arm group is the active one.</summary>
    public bool _switchedToNewArms;

    /// <summary>The fighter's head; set on the scene object.</summary>
    public GameObject? head;

    /// <summary>The upper body the attacks turn.</summary>
    public Transform? body;

    public Arm currentLeft;

    public Arm currentRight;

    public Transform? currentLeftArm;

    public Transform? currentRightArm;

    public Transform? currentLeftHand;

    public Transform? currentRightHand;

    /// <summary>True on the player's fighter only.</summary>
    public bool isPlayer;

    public bool _isStunned;

    public bool _canReset = true;

    public bool _isAttacking;

    /// <summary>Each pickup counts double towards the next level.</summary>
    public bool _weaponMultiplier;

    /// <summary>The second arm group is usable.</summary>
    public bool _hasFourArms;

    public bool _spawnRandomWeapons;

    public bool _spawnNewWeapons;

    public float _currentLeftHandMultiplier;

    public float _currentRightHandMultiplier;

    public int _currentLeftHandLevel = 1;

    public int _currentRightHandLevel = 1;

    public float _currentOtherLeftHandMultiplier;

    public float _currentOtherRightHandMultiplier;

    public int _currentOtherLeftHandLevel = 1;

    public int _currentOtherRightHandLevel = 1;

    /// <summary>The weapon number of each hand; a fighter's scene object may set the first two as its starting weapons.</summary>
    public List<int> weaponIndex = new() { 0, 0, 0, 0 };

    /// <summary>The weapon instance in each hand.</summary>
    public List<WeaponScript?> weaponList = new() { null, null, null, null };

    private Character? _character;
    private Boss? _boss;

    protected override void Start()
    {
        // The attacks' bookkeeping is made with the level, not on the first punch of the fight.
        _turning.Capacity = 4;
        for (int i = 0; i < 2; i++)
            _idleAttacks.Push(new Attack(this));
        InitArms();
        _character = GetComponent<Character>();
        _boss = GetComponentInParent<Boss>(includeInactive: true);
        // A boss is armed from its current part instead.
        if (_boss is not null)
            return;
        if (weaponIndex[0] != 0)
        {
            CollectWeapon(0, GetArm(ArmType.LeftArm).hand, weaponIndex[0]);
            CollectWeapon(1, GetArm(ArmType.RightArm).hand, weaponIndex[1]);
        }
        else
        {
            CollectWeapon(0, GetArm(ArmType.LeftArm).hand, 0);
            CollectWeapon(1, GetArm(ArmType.RightArm).hand, 0);
        }
        // The second group starts with copies of the first group's weapons.
        CollectWeapon(2, GetArm(ArmType.OtherLeftArm).hand, weaponIndex[0]);
        CollectWeapon(3, GetArm(ArmType.OtherRightArm).hand, weaponIndex[1]);
    }

    /// <summary>Makes the left and right arm of the first group current.</summary>
    public void InitArms()
    {
        SetCurrentLeft(GetArm(ArmType.LeftArm));
        SetCurrentRight(GetArm(ArmType.RightArm));
    }

    /// <summary>The first arm of <paramref name="type"/>, or an empty arm (type Default, no transforms).</summary>
    public Arm GetArm(ArmType type)
    {
        foreach (var a in arms)
        {
            if (a.armType == type)
                return a;
        }
        return default;
    }

    public void SetSpider() => _hasFourArms = true;

    /// <summary>Shows or hides the second pair of arms.</summary>
    public void DisplayAdditionnalWeapons(bool shown)
    {
        GetArm(ArmType.OtherLeftArm).arm?.GameObject.SetActive(shown);
        GetArm(ArmType.OtherRightArm).arm?.GameObject.SetActive(shown);
    }

    /// <summary>Folds the active arm group away and brings the other one out.</summary>
    public void SwitchArmGroup()
    {
        _switchedToNewArms = !_switchedToNewArms;
        if (currentLeftArm is not null)
        {
            currentLeftArm.TweenLocalRotation(new Vector3(30f, -60f, 0f), 0.5f).SetEase(Ease.OutBack).SetRecyclable();
            currentLeftArm.TweenScale(0.7f, 0.3f).SetRecyclable();
        }
        if (currentRightArm is not null)
        {
            currentRightArm.TweenLocalRotation(new Vector3(-30f, 60f, 0f), 0.5f).SetEase(Ease.OutBack).SetRecyclable();
            currentRightArm.TweenScale(0.7f, 0.3f).SetRecyclable();
        }
        bool s = _switchedToNewArms;
        ActivateArm(GetArm(ArmType.OtherLeftArm), s);
        ActivateArm(GetArm(ArmType.OtherRightArm), s);
        ActivateArm(GetArm(ArmType.RightArm), !s);
        ActivateArm(GetArm(ArmType.LeftArm), !s);
    }

    /// <summary>Makes <paramref name="arm"/> current and collecting (unfolding it), or stops it collecting (it stays folded).</summary>
    public void ActivateArm(Arm arm, bool active)
    {
        if (!active)
        {
            arm.colliderCharacter?.SetEnable(false);
            return;
        }
        if (arm.arm is not null)
        {
            arm.arm.TweenLocalRotation(Vector3.Zero, 0.5f).SetEase(Ease.OutBack).SetRecyclable();
            arm.arm.TweenScale(1f, 0.3f).SetRecyclable();
        }
        if (arm.armType is ArmType.LeftArm or ArmType.OtherLeftArm)
            SetCurrentLeft(arm);
        else if (arm.armType is ArmType.RightArm or ArmType.OtherRightArm)
            SetCurrentRight(arm);
        arm.colliderCharacter?.SetEnable(true);
    }

    /// <summary>Takes the body, arms, hands and weapons of a boss part.</summary>
    public void SetBossParts(BossPart bossPart)
    {
        ArgumentNullException.ThrowIfNull(bossPart);
        body = bossPart.commonBody;
        currentLeftArm = bossPart.leftArm;
        currentRightArm = bossPart.rightArm;
        currentLeftHand = bossPart.leftHand;
        currentRightHand = bossPart.rightHand;
        CollectWeapon(0, bossPart.leftHand, bossPart.weaponsToSpawn[0]);
        CollectWeapon(1, bossPart.rightHand, bossPart.weaponsToSpawn[1]);
    }

    private void SetCurrentLeft(Arm arm)
    {
        currentLeft = arm;
        currentLeftArm = arm.arm;
        currentLeftHand = arm.hand;
    }

    private void SetCurrentRight(Arm arm)
    {
        currentRight = arm;
        currentRightArm = arm.arm;
        currentRightHand = arm.hand;
    }
}
