namespace Popbot.Game.Combat;

using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

// The attack motions: one short choreography of the arm and the upper body per weapon kind, every
// duration a multiple of the attack factor, with the weapon live during its strike.
public sealed partial class WeaponAbilities
{
    /// <summary>Seconds the body takes back to rest at the end of an attack, whatever the attack factor.</summary>
    public const float RESET_BODY_TIME = 0.5f;

    /// <summary>Seconds the arm takes back to rest at the end of an attack, whatever the attack factor.</summary>
    public const float RESET_ARM_TIME = 0.3f;

    /// <summary>The driller always returns this many seconds after its start.</summary>
    public const float DRILLER_END = 1.5f;

    // Bumped by every attack that starts and by every step back or stun, so that the delayed end of
    // an interrupted attack never ends a later one, however slow the attacks are.
    private int _attackSerial;

    /// <summary>Starts an attack with the left or right hand of the active arm group, unless stunned or already attacking.</summary>
    public void SelectAttack(bool isLeft)
    {
        if (_isStunned || _isAttacking)
            return;
        _canReset = true;
        _isAttacking = true;
        _character?.StartAttack();
        int hand = (isLeft ? 0 : 1) + (_switchedToNewArms ? 2 : 0);
        var arm = isLeft ? currentLeftArm : currentRightArm;
        int d = isLeft ? -1 : 1;
        var weapon = weaponList[hand];
        var attack = new Attack(++_attackSerial, arm, d, weapon);
        switch ((WeaponScript.WeaponType)weaponIndex[hand])
        {
            case WeaponScript.WeaponType.Default:
                AllReset();
                break;
            case WeaponScript.WeaponType.SimpleShield:
                SimpleShield(attack);
                break;
            case WeaponScript.WeaponType.Sword:
                Sword(attack);
                break;
            case WeaponScript.WeaponType.Spear:
                Spear(attack);
                break;
            case WeaponScript.WeaponType.Katana:
                Katana(attack);
                break;
            case WeaponScript.WeaponType.Driller:
                Driller(attack);
                break;
            case WeaponScript.WeaponType.RoundShield:
                RoundShield(attack);
                break;
            case WeaponScript.WeaponType.Hookshot:
                Hookshot(arm, d, weapon);
                break;
            case WeaponScript.WeaponType.Boomerang:
                Boomerang(arm, d, weapon);
                break;
            case WeaponScript.WeaponType.Flail:
                Flail(arm, d, weapon);
                break;
        }
    }

    /// <summary>These kinds have no motion: the attack stays marked until the next full reset.</summary>
    public void Hookshot(Transform? arm, int direction, WeaponScript? weapon)
    {
    }

    /// <inheritdoc cref="Hookshot"/>
    public void Boomerang(Transform? arm, int direction, WeaponScript? weapon)
    {
    }

    /// <inheritdoc cref="Hookshot"/>
    public void Flail(Transform? arm, int direction, WeaponScript? weapon)
    {
    }

    /// <summary>
    /// The end of an attack: body and arm back to rest (in fixed times), the weapon no longer live and a
    /// new attack allowed at once. Does nothing while a step back or stun has taken over.
    /// </summary>
    public void ResetPosition(Transform? arm, WeaponScript? weapon)
    {
        if (!_canReset)
            return;
        // A strike that outlasts its end (a slow driller) must not carry on once the arm is on its way back.
        if (arm is not null)
            World.Tweens.Kill(arm);
        if (body is not null)
            World.Tweens.Kill(body);
        if (body is not null)
        {
            body.TweenLocalRotation(Vector3.Zero, RESET_BODY_TIME).SetEase(Ease.OutBack).OnComplete(() => _character?.EndAttack());
        }
        else
        {
            _character?.EndAttack();
        }
        arm?.TweenLocalRotation(Vector3.Zero, RESET_ARM_TIME).SetEase(Ease.OutBack);
        if (weapon is not null)
            weapon.activated = false;
        _isAttacking = false;
    }

    private void SimpleShield(Attack a)
    {
        float m = _attackMultiplier;
        Live(a);
        Turn(a.Arm, new Vector3(20f * a.D, 0f, 0f), 0.7f * m, Ease.OutBack);
        Sound("Wea_BS_Rise", 2f, 0.8f, 1.2f);
        Turn(body, new Vector3(0f, -70f * a.D, 0f), 0.5f * m, Ease.OutBack, fromRest: true);
        EndAfter(a, m);
    }

    private void Sword(Attack a)
    {
        float m = _attackMultiplier;
        Turn(body, new Vector3(0f, 50f * a.D, 0f), 0.5f * m, Ease.InBack, fromRest: true, then: () =>
        {
            Turn(a.Arm, new Vector3(40f * a.D, 0f, 0f), 0.7f * m, Ease.OutBack);
            Turn(body, new Vector3(0f, -80f * a.D, 0f), 0.5f * m, Ease.OutBack);
            Sound("Wea_Swo_Swing", 2f, 0.8f, 1.2f);
            Live(a);
        });
        EndAfter(a, 1.5f * m);
    }

    private void Spear(Attack a)
    {
        float m = _attackMultiplier;
        Turn(body, new Vector3(0f, 70f * a.D, 0f), 0.7f * m, Ease.InBack, fromRest: true, then: () =>
        {
            // The thrust pitches the arm forward for either hand: the arms are not mirrored, so
            // only the roll takes the hand's side (mirroring the pitch too sent the left spear down
            // past the opponent's knees).
            Turn(a.Arm, new Vector3(50f * a.D, 0f, 80f), 0.9f * m, Ease.OutBack);
            Sound("Wea_Spe_Swing", 2f, 0.6f, 1f);
            Turn(body, new Vector3(0f, -90f * a.D, 0f), 0.7f * m, Ease.OutBack);
            Live(a);
        });
        EndAfter(a, 2f * m);
    }

    private void Katana(Attack a)
    {
        float m = _attackMultiplier;
        Turn(a.Arm, new Vector3(40f * a.D, 40f * a.D, 0f), 0.3f * m, Ease.OutBack, then: () =>
            Turn(body, new Vector3(0f, 50f * a.D, 0f), 0.3f * m, Ease.InBack, then: () =>
            {
                Live(a);
                Turn(body, new Vector3(0f, -70f * a.D, 0f), 0.3f * m, Ease.InBack);
                Sound("Wea_Bla_Swing", 2f, 0.8f, 1.2f);
                Turn(a.Arm, new Vector3(0f, -40f * a.D, 0f), 0.5f * m, Ease.OutBack, then: () =>
                {
                    Turn(a.Arm, new Vector3(40f * a.D, -40f * a.D, 0f), 0.4f * m, Ease.OutBack);
                    // The second cut is its own delayed step: once scheduled, an interruption no longer stops it.
                    InvokeCallback(0.5f * m, () =>
                    {
                        Turn(a.Arm, new Vector3(-40f * a.D, 0f, 0f), 0.5f * m, Ease.OutBack);
                        Sound("Wea_Bla_Swing", 2f, 0.8f, 1.2f);
                        Turn(body, new Vector3(0f, 70f * a.D, 0f), 0.3f * m, Ease.OutBack);
                    });
                });
                EndAfter(a, 2f * m);
            }));
    }

    private void Driller(Attack a)
    {
        float m = _attackMultiplier;
        Turn(a.Arm, new Vector3(-20f * a.D, 0f, 0f), 0.4f * m, Ease.OutBack);
        Turn(body, new Vector3(0f, 50f * a.D, 0f), 0.5f * m, Ease.InBack, fromRest: true, then: () =>
        {
            Live(a);
            Sound("Wea_Dri_Rise", 2f, 0.8f, 1.2f);
            Turn(a.Arm, new Vector3(20f * a.D, 0f, 0f), 0.7f * m, Ease.OutBack);
            Turn(body, new Vector3(0f, -70f * a.D, 0f), 0.5f * m, Ease.OutBack);
        });
        EndAfter(a, DRILLER_END);
    }

    private void RoundShield(Attack a)
    {
        float m = _attackMultiplier;
        Turn(a.Arm, new Vector3(20f * a.D, 0f, 0f), 0.7f * m, Ease.OutBack);
        Turn(body, new Vector3(0f, -70f * a.D, 0f), 0.5f * m, Ease.OutBack, fromRest: true);
        Sound("Wea_BS_Rise", 1f, 0.8f, 1.2f);
        Live(a);
        EndAfter(a, m);
    }

    /// <summary>Schedules the attack's end; it does nothing if the attack was interrupted in the meantime.</summary>
    private void EndAfter(Attack a, float seconds) =>
        InvokeCallback(seconds, () =>
        {
            if (a.Serial == _attackSerial)
                ResetPosition(a.Arm, a.Weapon);
        });

    private static void Live(Attack a)
    {
        if (a.Weapon is not null)
            a.Weapon.activated = true;
    }

    /// <summary>Turns <paramref name="t"/> the shortest way to local Euler angles <paramref name="euler"/>, from rest when asked.</summary>
    private static void Turn(Transform? t, Vector3 euler, float duration, Ease ease, bool fromRest = false, Action? then = null)
    {
        if (t is null)
        {
            then?.Invoke();
            return;
        }
        if (fromRest)
            t.LocalRotation = Quaternion.Identity;
        var tween = t.TweenLocalRotation(euler, duration).SetEase(ease);
        if (then is not null)
            tween.OnComplete(then);
    }

    private void Sound(string name, float volume, float minPitch, float maxPitch) =>
        kvManager?.soundManager?.PlayEffect(name, volume, World.Random.Range(minPitch, maxPitch), "", 0.03f);

    /// <summary>What an attack's later steps need: its serial, the attacking arm, the direction and the weapon.</summary>
    private sealed record Attack(int Serial, Transform? Arm, int D, WeaponScript? Weapon);
}
