namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// A fighter's vehicles: the list of lower bodies it can ride, the current one's move animation
/// and looping move sound, and the vehicle abilities (the walker's jump with its stunning landing,
/// the spider's arm switch, the spinner's charged rush).
/// </summary>
public sealed partial class VehicleScript : KVBehaviour
{
    public const string PARAM_MOVING = "Moving";
    public const string PARAM_JUMP = "Jump";
    public const string KEY_PLAYER = "Player";
    public const string KEY_ENEMY = "Enemy";

    /// <summary>Seconds after take-off before a ground contact counts as the landing.</summary>
    public const float LANDING_GRACE = 0.2f;

    /// <summary>The vehicle list; a fighter's vehicle index is an index into it.</summary>
    public Vehicle[] vehicle = Array.Empty<Vehicle>();

    private Character? _character;
    private WeaponAbilities? _weaponAbilities;
    private int _currentVehicle;
    private bool _isOnGround = true;
    private bool _isUsingAbility;
    private bool _canTouchGround;
    private bool _isJumping;
    private bool _startedMove;

    /// <summary>Index of the current vehicle; written by the fighter's set-up.</summary>
    public int CurrentVehicle
    {
        get => _currentVehicle;
        internal set => _currentVehicle = value;
    }

    /// <summary>The current vehicle entry.</summary>
    public Vehicle Current => vehicle[_currentVehicle];

    public bool IsOnGroundNow => _isOnGround;

    /// <summary>An ability runs and blocks the next one.</summary>
    public bool IsUsingAbility => _isUsingAbility;

    /// <summary>A walker jump is in the air.</summary>
    public bool IsJumping => _isJumping;

    /// <summary>The looping move sound was started by a combat move and not stopped since.</summary>
    public bool StartedMove => _startedMove;

    private Character Owner => _character ??= GetComponent<Character>()!;

    private WeaponAbilities? Arms => _weaponAbilities ??= GetComponent<WeaponAbilities>();

    protected override void Start()
    {
        _character = GetComponent<Character>();
        _weaponAbilities = GetComponent<WeaponAbilities>();
    }

    /// <summary>Stats of the first vehicle of type <paramref name="t"/>; all zero when the list has none.</summary>
    public VehicleStats GetVehicleStats(VehicleType t)
    {
        foreach (var v in vehicle)
        {
            if (v.vehicleType == t)
                return v.vehicleStats;
        }
        return default;
    }

    /// <summary>The current vehicle's animator speed (talents); vehicles animated by tweens ignore it.</summary>
    public void SetAnimSpeed(float multiplier)
    {
        var animator = Current.animator;
        if (animator is not null)
            animator.Speed = multiplier;
    }

    public void SetVehicleStats(int a) => _currentVehicle = a;

    private Tween<Vector3>? _tiltTween;

    // The tilt tween goes back to the engine with its vehicle, which a level's end takes away.
    protected override void OnDestroy()
    {
        _tiltTween?.LetGo();
        _tiltTween = null;
        base.OnDestroy();
    }

    /// <summary>Move animation on or off for a combat move of <paramref name="moveY"/>; the first move starts the loop sound.</summary>
    public void SetMoveAnim(bool isMoving, float moveY)
    {
        var e = Current;
        if (e.animator is null)
        {
            var body = e.upperBody.Transform;
            if (isMoving)
            {
                // Called every frame of a combat move: one tween restarted toward the new tilt, as
                // the newest of a pile of fresh ones would decide it anyway.
                var tilt = new Vector3(0f, 0f, -15f * moveY);
                if (_tiltTween is not null && ReferenceEquals(_tiltTween.Target, body))
                    _tiltTween.Restart(tilt);
                else
                    _tiltTween = body.TweenLocalRotation(tilt, 1f).SetEase(Ease.OutBack);
            }
            else
            {
                World.Tweens.Kill(body);
                body.TweenLocalRotation(Vector3.Zero, 0.5f).SetEase(Ease.OutBack).SetRecyclable();
                return;
            }
        }
        else
        {
            e.animator.SetBool(PARAM_MOVING, isMoving);
            if (!isMoving)
                return;
        }
        if (!_startedMove)
        {
            StartMoveAnim(Owner.isPlayer ? KEY_PLAYER : KEY_ENEMY);
            _startedMove = true;
        }
    }

    /// <summary>Starts the move animation and the vehicle's looping move sound under <paramref name="player"/>.</summary>
    public void StartMoveAnim(string player)
    {
        var e = Current;
        if (e.animator is not null)
            e.animator.SetBool(PARAM_MOVING, true);
        var (song, volume, pitch) = MoveSong(e);
        if (song is not null && Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(song, volume, pitch, true, player, 0.03f);
    }

    /// <summary>Stops the looping move sound kept under <paramref name="player"/>; the animator is left as it is.</summary>
    public void StopMoveAnim(string player)
    {
        var (song, _, _) = MoveSong(Current);
        var sounds = Registry.TryGet(out KVManager? services) ? services.soundManager : null;
        if (song is not null && sounds is not null && sounds.HasEffect(sounds.PoolKey(song, player)))
            sounds.StopEffect(sounds.PoolKey(song, player));
        _startedMove = false;
    }

    /// <summary>Runs the current vehicle's ability unless one is running.</summary>
    public void SelectAbility()
    {
        if (_isUsingAbility)
            return;
        switch (Current.vehicleType)
        {
            case VehicleType.Spinner:
                SpinnerRush();
                _isUsingAbility = true;
                break;
            case VehicleType.Spider:
                // The spider may switch at any time, so nothing is blocked.
                SwitchArmGroup();
                break;
            case VehicleType.Walker:
                Jump();
                _isUsingAbility = true;
                break;
        }
    }

    /// <summary>The body collider's ground contact began (true) or ended (false).</summary>
    public void IsOnGround(bool a)
    {
        // The landing is the first contact that begins after the fighter left the ground; an end of
        // contact with a second floor piece while airborne is not a landing.
        if (a && _isJumping && !_isOnGround && _canTouchGround)
            JumpLanding();
        _isOnGround = a;
    }

    /// <summary>A balloon float began: the fighter's gravity goes back to the vehicle's stat.</summary>
    public void HasInflated() => Owner.ResetGravity();

    /// <summary>Stops the looping move sound kept under <paramref name="player"/>.</summary>
    public void CancelAllSounds(string player) => StopMoveAnim(player);

    private static (string? Song, float Volume, float Pitch) MoveSong(Vehicle e)
    {
        if (e.animator is null)
        {
            return e.vehicleType switch
            {
                VehicleType.Drone => ("Ve_Ho_Float", 0.8f, 0.7f),
                VehicleType.Default => ("Ve_No_Run", 1f, 1f),
                _ => (null, 1f, 1f),
            };
        }
        return e.vehicleType == VehicleType.Spinner ? ("Ve_Spin_Spin", 1f, 1f) : (null, 1f, 1f);
    }

    private void PlaySound(string name, float volume, float pitch)
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(name, volume, pitch, false, "", 0.03f);
    }

    private float RandomPitch(float min, float max) => World.Random.Range(min, max);
}
