namespace Popbot.Gameplay.Fighters;

using System.Numerics;

// The three vehicle abilities: the walker's jump, the spider's arm switch and the spinner's rush.
public sealed partial class VehicleScript
{
    public const string VFX_GROUND_SHATTER = "GroundShatter";
    public const string VFX_SPINNER_CHARGE = "SpinnerCharge";
    public const string VFX_SPINNER_RUSH = "SpinnerRush";

    /// <summary>Seconds the spinner charges, then seconds it rushes, before the ability is ready again.</summary>
    public const float SPINNER_PHASE = 1f;

    /// <summary>The walker crouches for its jump; the jump clip's take-off event continues with <see cref="StartJump"/>.</summary>
    public void Jump()
    {
        Current.animator?.SetBool(PARAM_JUMP, true);
        PlaySound("Ve_Wal_JumpPrepare", 1f, RandomPitch(0.8f, 1.2f));
        Owner.StopMove();
    }

    /// <summary>Take-off: the fighter leaps with the vehicle's jump strength; a landing counts from 0.2 s on.</summary>
    public void StartJump()
    {
        _isJumping = true;
        Owner.Jump(Current.vehicleStats.JUMP_STRENGTH);
        PlaySound("Ve_Wal_JumpStart", 1f, RandomPitch(0.8f, 1.2f));
        InvokeCallback(LANDING_GRACE, static v => v._canTouchGround = true, this);
    }

    private Vehicle _rushVehicle;

    /// <summary>The walker is back on the ground: the ability is ready and a stun zone spreads around it.</summary>
    public void JumpLanding()
    {
        Current.animator?.SetBool(PARAM_JUMP, false);
        PlaySound("Ve_Wal_JumpLand", 1f, RandomPitch(0.6f, 1f));
        _isJumping = false;
        _isUsingAbility = false;
        _canTouchGround = false;
        var vfx = GAME.vfxManager;
        vfx.PlayVFXShatter(vfx.GetPrefab(VFX_GROUND_SHATTER), Owner.Transform.Position, Quaternion.Identity, 1f, Owner.isPlayer);
    }

    /// <summary>The spider puts one pair of arms away and brings out the other.</summary>
    public void SwitchArmGroup()
    {
        Arms?.SwitchArmGroup();
        PlaySound("Ve_Spid_ChangeWeapon", 1f, RandomPitch(0.8f, 1.2f));
    }

    /// <summary>The spinner stops, spins up for a second, rushes for a second, then is ready again.</summary>
    public void SpinnerRush()
    {
        var e = Current;
        var fighter = Owner;
        var t = fighter.Transform;
        fighter.StopMove();
        if (e.animator is not null)
            e.animator.Speed = 4f;
        PlaySound("Ve_Spin_ChargePrepare", 1f, RandomPitch(0.8f, 1.2f));
        var vfx = GAME.vfxManager;
        vfx.PlayVfxCooldown(
            vfx.GetPrefab(VFX_SPINNER_CHARGE), t.Position - 0.25f * Vector3.UnitY - 0.5f * t.Right, Quaternion.Identity, t, 1f, SPINNER_PHASE);
        // One rush at a time (the ability is blocked until it ends), so its vehicle waits in a field.
        _rushVehicle = e;
        InvokeCallback(SPINNER_PHASE, static v => v.RushLaunch(), this);
    }

    private void RushLaunch()
    {
        var fighter = Owner;
        var t = fighter.Transform;
        var vfx = GAME.vfxManager;
        fighter.SpinnerRush();
        vfx.PlayVfxSpinnerRush(
            vfx.GetPrefab(VFX_SPINNER_RUSH), t.Position + 1.5f * t.Right + 0.5f * t.Up, t.Rotation, t, 1f, SPINNER_PHASE, fighter.isPlayer);
        PlaySound("Ve_Spin_ChargeLaunch", 1f, RandomPitch(0.8f, 1.2f));
        InvokeCallback(SPINNER_PHASE, static v => v.RushDone(), this);
    }

    private void RushDone()
    {
        if (_rushVehicle.animator is not null)
            _rushVehicle.animator.Speed = 1f;
        _isUsingAbility = false;
    }
}
