namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

// The way into the arena, falling into water, and the end of a fighter.
public sealed partial class Character : ITriggerReceiver
{
    /// <summary>Height of the sphere's centre where the carry into the arena sets it down.</summary>
    public const float ARENA_ENTRY_HEIGHT = 1.04f;

    /// <summary>How far past the barrier the carry takes the fighter, in 1 second.</summary>
    public const float ARENA_ENTRY_DISTANCE = 4f;

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        // The level being taken down lives on until the end of the frame that builds the next one in
        // the same place: its fighter must not close the new level's barrier or fall into its water.
        if (!isPlayer || !ReferenceEquals(GAME.map?.playerCharacter, this))
            return;
        var go = other.GameObject;
        if (go.CompareTag(TAG_BARRIER))
        {
            GAME.map?.SpawnBarrier();
            SwitchToCombat();
        }
        if (go.CompareTag(TAG_WATER))
            FallIntoWater();
    }

    /// <summary>Leaves the runner phase: controls swap to the arena's, and the sphere is carried onto the centre line.</summary>
    internal void SwitchToCombat()
    {
        if (!isPlayer || !_runnerMode)
            return;
        if (balloonManager is not null)
            balloonManager._canActivateButton = false;
        _runnerMode = false;
        canMove = false;
        if (Registry.TryGet(out Cam? cam))
            cam.SetCombatCam(Transform);
        var hud = GAME.menuGame;
        hud.RemoveBalloonButton();
        hud.RemoveSpecialButton();
        hud.RemoveSwitchButton();
        CancelRotation();
        if (hud.upgradeHands.IsAlive())
            hud.upgradeHands.UndisplayHands();
        JoystickStopMove();
        GAME.combatController.SpawnController();
        weaponAbilities.BackupWeapon();
        weaponAbilities.CheckAttackSpeed();
        var map = GAME.map;
        if (map is not null)
        {
            if (map.enemyCharacter.IsAlive())
                map.enemyCharacter!.weaponAbilities.CheckAttackSpeed();
            else if (map.bossCharacter.IsAlive() && map.bossCharacter!.weaponAbilities.IsAlive())
                map.bossCharacter.weaponAbilities.CheckAttackSpeed();
        }
        weaponAbilities.CheckWeaponSpawn();
        weaponAbilities.RemoveDoubleShield();
        StopSphereMovement();
        Transform.TweenLocalRotation(Vector3.Zero, 0.5f).SetRecyclable();
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect("Me_MG_ArenaEnter", 0.5f, "", 0.03f);
    }

    /// <summary>Carries the sphere, kinematic and without gravity, 4 units on and onto the centre line in 1 second.</summary>
    internal void StopSphereMovement()
    {
        var body = sphere;
        World.Tweens.Kill(body);
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        _isUsingGravity = false;
        var start = body.Position;
        World.Tweens.To(body, static b => b.Position, static (b, p) => b.MovePosition(p), new Vector3(0f, ARENA_ENTRY_HEIGHT, start.Z + ARENA_ENTRY_DISTANCE), 1f, body)
            .OnComplete(static c => ((Character)c).LandInArena(), this)
            .SetRecyclable();
    }

    // The carry ends: the sphere is a body again, held on the centre line, and the fighter drives.
    private void LandInArena()
    {
        var body = sphere;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.FreezePositionX;
        canMove = true;
        _isUsingGravity = true;
    }

    /// <summary>A combat move from the joystick's vertical push, mirrored by the panel's lever.</summary>
    internal void JoystickMove(float moveY)
    {
        StartCombatMove(moveY);
        GAME.combatController.MoveJoystick(-moveY);
    }

    /// <summary>End of a combat move; the lever returns to rest.</summary>
    internal void JoystickStopMove()
    {
        StopCombatMove();
        GAME.combatController.JoystickResetPos();
    }

    /// <summary>The fighter's last balloon burst: no more forces, the arms reset and the level ends half a second later.</summary>
    public void Die()
    {
        _isDead = true;
        speed = 0f;
        if (!isPlayer && _patternRoutine is not null)
        {
            StopRoutine(_patternRoutine);
            _patternRoutine = null;
        }
        weaponAbilities.AllReset();
        GAME.map?.EndGame(this);
    }

    /// <summary>Stops this fighter's looping vehicle sound.</summary>
    public void CancelAllSounds() => _vehicleScript?.CancelAllSounds(SoundKey);

    // The level is lost at once while it is being played. Only then: a sphere bobbing in the water
    // re-enters the trigger, and a level already won or lost must keep its outcome and its count.
    // What the player sees waits: the lose screen holds its panel back while the robot goes under.
    private void FallIntoWater()
    {
        if (GAME.state != Game.States.Playing)
            return;
        GAME.menuLose.NoteFallIntoWater();
        GAME.state = Game.States.Lose;
        if (Registry.TryGet(out KVManager? services))
            services.analyticsManager?.AddCustomEvent(1, 1);
        Sink();
    }

    /// <summary>Height of the levels' water surface (LevelBuilder.WATER_HEIGHT), where the splash rises.</summary>
    public const float WATER_SURFACE = -0.8f;

    /// <summary>How far below the surface the sphere's centre ends up: the robot and its balloons are under.</summary>
    public const float SINK_DEPTH = 4f;

    /// <summary>Game seconds the robot takes to go under, a little less than the lose screen waits.</summary>
    public const float SINK_TIME = 0.9f;

    /// <summary>Seconds of its speed at the moment of the fall that the robot still travels through the water.</summary>
    public const float SINK_GLIDE = 0.25f;

    /// <summary>Degrees the robot tips forward as it goes under.</summary>
    public const float SINK_TIP = 40f;

    public const string VFX_WATER_SPLASH = "WaterSplash";
    public const string SOUND_WATER_SPLASH = "Ve_Com_WaterSplash";

    private bool _sinking;
    private float _sunk;
    private Vector3 _sinkFrom;
    private Vector3 _sinkTo;

    /// <summary>The robot is going under after a fall into the water.</summary>
    public bool IsSinking => _sinking;

    // A splash where the robot meets the water; the drive stops, the camera stays where it was,
    // and the sphere, carried like the arena's entry carry, keeps a little of its speed and goes under.
    private void Sink()
    {
        _sinking = true;
        canMove = false;
        speed = 0f;
        _isUsingGravity = false;
        CancelAllSounds();
        if (Registry.TryGet(out Cam? cam))
            cam.HoldView();
        var body = sphere;
        var start = body.Position;
        var glide = body.Velocity * SINK_GLIDE;
        var surface = new Vector3(start.X, WATER_SURFACE, start.Z);
        GAME.vfxManager.GetNPlayVfx(VFX_WATER_SPLASH, surface, Quaternion.Identity);
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_WATER_SPLASH, 1f, "", 0.03f);
        World.Tweens.Kill(body);
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
        _sinkFrom = start;
        _sinkTo = new Vector3(start.X + glide.X, WATER_SURFACE - SINK_DEPTH, start.Z + glide.Z);
        World.Tweens.To(this, static c => c._sunk, static (c, t) => c.SinkTo(t), 1f, SINK_TIME, this)
            .SetEase(Ease.Linear)
            .SetRecyclable();
        var euler = Transform.LocalEulerAngles;
        TurnTo(new Vector3(euler.X, euler.Y, euler.Z - SINK_TIP));
    }

    // The water brakes the robot at once and then lets it go: the glide slows from the speed it fell
    // at while the drop starts slowly and gathers pace.
    private void SinkTo(float t)
    {
        _sunk = t;
        float glide = 1f - (1f - t) * (1f - t);
        var p = Vector3.Lerp(_sinkFrom, _sinkTo, glide);
        p.Y = _sinkFrom.Y + (_sinkTo.Y - _sinkFrom.Y) * t * t;
        sphere.MovePosition(p);
    }
}
