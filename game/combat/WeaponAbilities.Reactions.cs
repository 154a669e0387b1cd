namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Platform.Tweening;

// The reactions that interrupt an attack (the step back after a clash, the stun) and the full reset
// that brings arms and body back to rest.
public sealed partial class WeaponAbilities
{
    public const float STEP_BACK_TIME = 2f;
    public const float STUN_TIME = 4f;
    public const float STUN_PUSH = 30f;
    public const string VFX_STUN = "Stun";
    public const string SOUND_STEP_BACK = "Ve_Com_StepBack";
    public const string SOUND_STUNNED = "Ve_Com_Stunned";

    // Bumped by every step back and stun: only the latest reaction's end resets the arms, so an
    // earlier one's pending end cannot cut a later stun short.
    private int _reactionSerial;

    /// <summary>Stops every motion, brings arms and body back to rest, clears the attack state and lets the enemy pattern run again.</summary>
    public void AllReset()
    {
        KillMotions();
        body?.TweenLocalRotation(Vector3.Zero, 0.5f).SetEase(Ease.OutBack).SetRecyclable();
        currentLeftArm?.TweenLocalRotation(Vector3.Zero, 0.3f).SetEase(Ease.OutBack).SetRecyclable();
        currentRightArm?.TweenLocalRotation(Vector3.Zero, 0.3f).SetEase(Ease.OutBack).SetRecyclable();
        _isStunned = false;
        _canReset = true;
        _isAttacking = false;
        DeactivateWeapons();
        if (_character is not null)
        {
            _character.EndAttack();
            _character.StartEnemyPattern();
        }
    }

    /// <summary>The knock-back of a clash: the attack is cut off, the owner pushed back, and 2 seconds later all is at rest.</summary>
    public void StepBack(float stepBackForce)
    {
        if (_character is not null)
        {
            _character.CancelEnemyPattern();
            _character.balloonManager?.SetShockEyes();
        }
        else
        {
            _boss?.balloonManager?.SetShockEyes();
        }
        _canReset = false;
        _attackSerial++;
        KillMotions();
        DeactivateWeapons();
        Recoil(new Vector3(0f, 0f, 30f));
        _character?.StepBack(stepBackForce);
        int reaction = ++_reactionSerial;
        InvokeCallback(STEP_BACK_TIME, static r => r.Arms.EndReaction(r.Serial), new Reaction(this, reaction));
    }

    /// <summary>A stun: the owner is pushed back and dizzy for 4 seconds, refusing attacks; ignored while already stunned.</summary>
    public void Stunned()
    {
        if (_isStunned)
            return;
        if (_character is not null)
        {
            _character.CancelEnemyPattern();
            _character.balloonManager?.SetDizzyEyes();
        }
        else
        {
            _boss?.balloonManager?.SetDizzyEyes();
        }
        var sounds = Registry.TryGet(out KVManager? services) ? services.soundManager : null;
        sounds?.PlayEffect(SOUND_STEP_BACK, 0.8f, World.Random.Range(0.8f, 1f), "", 0.03f);
        if (sounds is not null && sounds.HasEffect(SOUND_STUNNED))
            sounds.StopEffect(SOUND_STUNNED);
        sounds?.PlayEffect(SOUND_STUNNED, 1f, 1f, "", 0.03f);
        _canReset = false;
        _attackSerial++;
        KillMotions();
        DeactivateWeapons();
        Recoil(new Vector3(0f, 0f, -10f));
        _isStunned = true;
        _character?.StepBack(STUN_PUSH);
        var owner = _character?.Transform ?? _boss?.Transform ?? Transform;
        var vfx = GAME.vfxManager;
        vfx.PlayVfxCustomParent(vfx.GetPrefab(VFX_STUN), owner.Position + Vector3.UnitY, Quaternion.Identity, owner, 1f);
        int reaction = ++_reactionSerial;
        InvokeCallback(STUN_TIME, static r => r.Arms.EndReaction(r.Serial), new Reaction(this, reaction));
    }

    /// <summary>A reaction's pending end: whose it is and its serial.</summary>
    private readonly record struct Reaction(WeaponAbilities Arms, int Serial);

    private void EndReaction(int reaction)
    {
        if (reaction != _reactionSerial)
            return;
        AllReset();
        var balloons = _character is not null ? _character.balloonManager : _boss?.balloonManager;
        balloons?.SetNormalEyes();
    }

    /// <summary>Arms thrown up about their own X axes and the body tilted to <paramref name="bodyTilt"/>.</summary>
    private void Recoil(Vector3 bodyTilt)
    {
        currentLeftArm?.TweenLocalRotation(new Vector3(60f, 0f, 0f), 0.3f, RotateMode.LocalAxisAdd).SetEase(Ease.OutBack).SetRecyclable();
        currentRightArm?.TweenLocalRotation(new Vector3(-60f, 0f, 0f), 0.3f, RotateMode.LocalAxisAdd).SetEase(Ease.OutBack).SetRecyclable();
        body?.TweenLocalRotation(bodyTilt, 1f).SetEase(Ease.OutBack).SetRecyclable();
    }

    /// <summary>Stops the arms' and body's tweens; their completions, the next steps of an attack, do not run.</summary>
    private void KillMotions()
    {
        var tweens = World.Tweens;
        if (currentLeftArm is not null)
        {
            tweens.Kill(currentLeftArm);
            TurnsKilled(currentLeftArm);
        }
        if (currentRightArm is not null)
        {
            tweens.Kill(currentRightArm);
            TurnsKilled(currentRightArm);
        }
        if (body is not null)
        {
            tweens.Kill(body);
            TurnsKilled(body);
        }
    }

    // Every hand, not only the first group's: a spider striking with its second pair must not keep
    // a live weapon through a knock-back or a stun.
    private void DeactivateWeapons()
    {
        foreach (var weapon in weaponList)
        {
            if (weapon is not null)
                weapon.activated = false;
        }
    }
}
