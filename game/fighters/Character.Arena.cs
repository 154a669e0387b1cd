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
    private void FallIntoWater()
    {
        if (GAME.state != Game.States.Playing)
            return;
        GAME.state = Game.States.Lose;
        if (Registry.TryGet(out KVManager? services))
            services.analyticsManager?.AddCustomEvent(1, 1);
    }
}
