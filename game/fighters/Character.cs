namespace Popbot.Gameplay.Fighters;

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Physics;
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// One fighter of a level, the player's robot or the enemy: a rolling physics sphere pushed by
/// the drive and the steering, the vehicle it rides, its arms, balloons and talents. This file holds
/// the data, the creation and the vehicle set-up; the movement, the abilities, the arena and the
/// combat moves are in the other parts of the class.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The rhythm is disposable only as a routine body (an enumerator) and holds nothing to release")]
public sealed partial class Character : KVBehaviour, IRhythmFighter
{
    public const string TAG_BARRIER = "BarrierCollider";
    public const string TAG_WATER = "Water";

    /// <summary>Physics layer of the fighters' spheres.</summary>
    public const int LAYER_FIGHTER = 8;

    /// <summary>Physics layer of the hover lanes: surfaces that carry a drone and let every other vehicle through.</summary>
    public const int LAYER_HOVER = 9;

    /// <summary>Enemy only: selects the attack pattern.</summary>
    public Difficulty difficulty;

    /// <summary>The sphere body that carries the fighter; all forces go to it.</summary>
    public Rigidbody sphere = null!;

    /// <summary>Target drive acceleration along the fighter's local +X axis.</summary>
    public float speed;

    /// <summary>Smoothed drive actually applied each physics step.</summary>
    public float currentSpeed;

    /// <summary>Steering demand of the current frame; consumed every frame.</summary>
    public float rotate;

    /// <summary>Smoothed lateral acceleration applied each physics step.</summary>
    public float currentRotate;

    /// <summary>Drive strength; the vehicle's MOVE_SPEED once set up.</summary>
    public float acceleration = 30f;

    /// <summary>Lateral strength; the vehicle's SIDEMOVE_SPEED once set up.</summary>
    public float steering = 80f;

    /// <summary>Downward acceleration the fighter applies to itself; the vehicle's GRAVITY once set up.</summary>
    public float gravity = 10f;

    /// <summary>Forces are applied only while true.</summary>
    public bool canMove = true;

    /// <summary>True for the player's fighter.</summary>
    public bool isPlayer;

    private bool _isAttacking;
    private bool _isUsingGravity = true;
    private bool _isDead;
    private bool _runnerMode = true;
    private bool _isSpinnerRushing;
    private Routine? _patternRoutine;

    // The enemy's rhythm and the handle it runs on, made with the fighter: starting the pattern
    // (at the arena's gate, again after every clash or stun) allocates nothing.
    private FightRhythm _rhythm = null!;
    private Routine _patternHandle = null!;

    /// <summary>The fighter's upper body; mounted on the current vehicle's mount point.</summary>
    public Transform upperBody = null!;

    /// <summary>The current vehicle's upper-body model.</summary>
    public Transform? bodyPart;

    /// <summary>The current vehicle's lower-body model.</summary>
    public Transform? legsPart;

    private int _vehicleIndex;

    /// <summary>Copy of the current vehicle entry.</summary>
    public Vehicle vehicle;

    /// <summary>Type of the current vehicle; for the enemy, the template's choice of vehicle.</summary>
    public VehicleType vehicleType;

    /// <summary>The vehicle types in the order of the vehicle list.</summary>
    public List<VehicleType> availableTypes = new();

    private VehicleScript? _vehicleScript;

    public WeaponAbilities weaponAbilities = null!;

    public TalentScript? talentScript;

    public BalloonManager? balloonManager;

    /// <summary>The part of the body that <see cref="TurnBody"/> turns.</summary>
    public Transform? bodyRotation;

    private bool _cantRotate;

    /// <summary>While true the per-frame update does nothing (the start-of-play hint holds the fighter).</summary>
    public bool tutoStop;

    public bool IsDead => _isDead;

    /// <summary>True from creation until the fighter enters the arena.</summary>
    public bool RunnerMode => _runnerMode;

    /// <summary>True while the enemy's attack pattern runs.</summary>
    public bool IsPatternRunning => _patternRoutine is { IsRunning: true };

    public bool IsAttacking => _isAttacking;

    public bool IsUsingGravity => _isUsingGravity;

    public bool IsSpinnerRushing => _isSpinnerRushing;

    /// <summary>True while a <see cref="TurnBody"/> turn runs.</summary>
    public bool CantRotate => _cantRotate;

    /// <summary>Index of the current vehicle in the vehicle list.</summary>
    public int VehicleIndex => _vehicleIndex;

    /// <summary>The fighter's vehicle controller.</summary>
    public VehicleScript? VehicleScript => _vehicleScript;

    private string SoundKey => isPlayer ? VehicleScript.KEY_PLAYER : VehicleScript.KEY_ENEMY;

    protected override void Awake()
    {
        base.Awake();
        _vehicleScript = GetComponent<VehicleScript>();
        _rhythm = new FightRhythm(this);
        _patternHandle = MakeRoutineHandle();
    }

    protected override void Start()
    {
        if (isPlayer)
        {
            if (Registry.TryGet(out Cam? cam))
                cam.SetSkinCam(Transform);
            ReserveFloat();
            GAME.onStateChanged.AddListener(OnStateChanged, this);
            GAME.menuGame.uiJoystick?.onMove.AddListener(OnJoystickMove, this);
            return;
        }
        sphere.Constraints = RigidbodyConstraints.FreezePositionX;
        ChangeVehicle(availableTypes.IndexOf(vehicleType));
        SetUpVehicle();
        // From the row of levels after the second boss on, enemies strike quicker: the attack factor
        // scales every stage of their attacks.
        if (Registry.TryGet(out DataManager? data) && data.GetLevel() >= SEASONED_FROM_LEVEL)
            weaponAbilities.MultiplyAttackSpeed(SEASONED_ATTACK_FACTOR);
    }

    /// <summary>The first level whose enemies attack quicker, by <see cref="SEASONED_ATTACK_FACTOR"/>.</summary>
    public const int SEASONED_FROM_LEVEL = 17;

    /// <summary>The attack factor of an enemy from <see cref="SEASONED_FROM_LEVEL"/> on: below 1, every attack takes that much of its time.</summary>
    public const float SEASONED_ATTACK_FACTOR = 0.8f;

    /// <summary>Rides vehicle <paramref name="a"/> of the vehicle list: its models pop up and the upper body moves onto its mount.</summary>
    public void ChangeVehicle(int a)
    {
        var list = _vehicleScript?.vehicle ?? Array.Empty<Vehicle>();
        if (a < 0 || a >= list.Length)
        {
            // A caller fault (an index outside the list, a type missing from availableTypes): keep the current vehicle.
            World.Log.Error($"vehicle index {a} is not in the vehicle list of {list.Length}", Name);
            return;
        }
        bodyPart?.GameObject.SetActive(false);
        legsPart?.GameObject.SetActive(false);
        _vehicleIndex = a;
        vehicle = list[a];
        vehicleType = vehicle.vehicleType;
        bodyPart = vehicle.upperBody.Transform;
        legsPart = vehicle.lowerBody.Transform;

        bodyPart.GameObject.SetActive(true);
        bodyPart.TweenScale(Vector3.One, 0.3f).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();

        upperBody.SetParent(vehicle.upperBodyPos.Transform, worldPositionStays: true);
        upperBody.TweenLocalPosition(Vector3.Zero, 0.3f).SetEase(Ease.OutBack).SetRecyclable();
        upperBody.TweenLocalRotation(Vector3.Zero, 0.3f).SetEase(Ease.OutBack).SetRecyclable();

        legsPart.GameObject.SetActive(true);
        legsPart.TweenScale(Vector3.One, 0.3f).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();

        weaponAbilities.DisplayAdditionnalWeapons(vehicleType == VehicleType.Spider);
    }

    /// <summary>Applies the current vehicle: stats, move animation (player), four arms for the spider, the HUD's special button and the talent.</summary>
    internal void SetUpVehicle()
    {
        GetVehicleStats();
        _vehicleScript!.CurrentVehicle = _vehicleIndex;
        if (isPlayer)
            _vehicleScript.StartMoveAnim(VehicleScript.KEY_PLAYER);
        if (vehicleType == VehicleType.Spider)
            weaponAbilities.SetSpider();
        var hud = GAME.menuGame;
        if (vehicleType is VehicleType.Walker or VehicleType.Spider or VehicleType.Spinner)
            hud.DisplaySpecialButton();
        else
            hud.RemoveSpecialButton();
        talentScript?.SelectTalent();
    }

    /// <summary>Copies the current vehicle's stats into the drive, steering and gravity; the drone decides the hover-lane rule.</summary>
    internal void GetVehicleStats()
    {
        _vehicleScript = GetComponentInChildren<VehicleScript>();
        var stats = _vehicleScript!.GetVehicleStats(vehicleType);
        acceleration = stats.MOVE_SPEED;
        steering = stats.SIDEMOVE_SPEED;
        gravity = stats.GRAVITY;
        // One rule for the whole physics world: the fighter set up last decides it.
        World.Physics.IgnoreLayerCollision(LAYER_FIGHTER, LAYER_HOVER, vehicleType != VehicleType.Drone);
    }

    /// <summary>Stats of the vehicle type ridden now.</summary>
    private VehicleStats CurrentStats() => _vehicleScript?.GetVehicleStats(vehicleType) ?? default;

    private void OnStateChanged(Game.States state)
    {
        if (state != Game.States.Playing)
            return;
        if (Registry.TryGet(out Cam? cam))
            cam.SetRunnerCam(Transform);
        InvokeCallback(1f, static c => c.speed = c.acceleration, this);
        SetUpVehicle();
    }
}
