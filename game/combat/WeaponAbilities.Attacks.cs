namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Korvane.Toolbelt;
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
        var attack = RentAttack(++_attackSerial, arm, d, weapon);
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
        // The start's hold ends: an attack that scheduled nothing (a bare hand, a kind without motion) is done with at once.
        attack.Settle();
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
        {
            World.Tweens.Kill(arm);
            TurnsKilled(arm);
        }
        if (body is not null)
        {
            World.Tweens.Kill(body);
            TurnsKilled(body);
        }
        if (body is not null)
        {
            body.TweenLocalRotation(Vector3.Zero, RESET_BODY_TIME).SetEase(Ease.OutBack).OnComplete(static a => ((WeaponAbilities)a).EndCharacterAttack(), this).SetRecyclable();
        }
        else
        {
            _character?.EndAttack();
        }
        arm?.TweenLocalRotation(Vector3.Zero, RESET_ARM_TIME).SetEase(Ease.OutBack).SetRecyclable();
        if (weapon is not null)
            weapon.activated = false;
        _isAttacking = false;
    }

    private void EndCharacterAttack() => _character?.EndAttack();

    private void SimpleShield(Attack a)
    {
        float m = a.M;
        Live(a);
        Turn(a.Arm, new Vector3(20f * a.D, 0f, 0f), 0.7f * m, Ease.OutBack);
        Sound("Wea_BS_Rise", 2f, 0.8f, 1.2f);
        Turn(body, new Vector3(0f, -70f * a.D, 0f), 0.5f * m, Ease.OutBack, fromRest: true);
        EndAfter(a, m);
    }

    private void Sword(Attack a)
    {
        float m = a.M;
        Turn(body, new Vector3(0f, 50f * a.D, 0f), 0.5f * m, Ease.InBack, fromRest: true, then: static x => Attack.Of(x).SwordStrike(), a);
        EndAfter(a, 1.5f * m);
    }

    private void Spear(Attack a)
    {
        float m = a.M;
        Turn(body, new Vector3(0f, 70f * a.D, 0f), 0.7f * m, Ease.InBack, fromRest: true, then: static x => Attack.Of(x).SpearThrust(), a);
        EndAfter(a, 2f * m);
    }

    private void Katana(Attack a)
    {
        float m = a.M;
        Turn(a.Arm, new Vector3(40f * a.D, 40f * a.D, 0f), 0.3f * m, Ease.OutBack, then: static x => Attack.Of(x).KatanaWindUp(), a);
    }

    private void Driller(Attack a)
    {
        float m = a.M;
        Turn(a.Arm, new Vector3(-20f * a.D, 0f, 0f), 0.4f * m, Ease.OutBack);
        Turn(body, new Vector3(0f, 50f * a.D, 0f), 0.5f * m, Ease.InBack, fromRest: true, then: static x => Attack.Of(x).DrillerStrike(), a);
        EndAfter(a, DRILLER_END);
    }

    private void RoundShield(Attack a)
    {
        float m = a.M;
        Turn(a.Arm, new Vector3(20f * a.D, 0f, 0f), 0.7f * m, Ease.OutBack);
        Turn(body, new Vector3(0f, -70f * a.D, 0f), 0.5f * m, Ease.OutBack, fromRest: true);
        Sound("Wea_BS_Rise", 1f, 0.8f, 1.2f);
        Live(a);
        EndAfter(a, m);
    }

    /// <summary>Schedules the attack's end; it does nothing if the attack was interrupted in the meantime.</summary>
    private void EndAfter(Attack a, float seconds)
    {
        a.Pending++;
        InvokeCallback(seconds, static x => x.End(), a);
    }

    private static void Live(Attack a)
    {
        if (a.Weapon is not null)
            a.Weapon.activated = true;
    }

    /// <summary>Turns <paramref name="t"/> the shortest way to local Euler angles <paramref name="euler"/>, from rest when asked.</summary>
    private static void Turn(Transform? t, Vector3 euler, float duration, Ease ease, bool fromRest = false)
    {
        if (t is null)
            return;
        if (fromRest)
            t.LocalRotation = Quaternion.Identity;
        t.TweenLocalRotation(euler, duration).SetEase(ease).SetRecyclable();
    }

    /// <summary>
    /// As the other <see cref="Turn(Transform?, Vector3, float, Ease, bool)"/>, then <paramref name="then"/>
    /// on <paramref name="attack"/> once the turn completes (at once without a transform). A turn killed
    /// by a reaction never runs its next step.
    /// </summary>
    private static void Turn(Transform? t, Vector3 euler, float duration, Ease ease, bool fromRest, Action<object> then, Attack attack)
    {
        attack.Pending++;
        if (t is null)
        {
            then(attack);
            return;
        }
        if (fromRest)
            t.LocalRotation = Quaternion.Identity;
        t.TweenLocalRotation(euler, duration).SetEase(ease).OnComplete(then, attack).SetRecyclable();
        attack.Turning(t);
    }

    /// <summary>
    /// The tweens of <paramref name="t"/> were killed: a next step waiting on one of them will never
    /// come, so its attack stops waiting for it (and goes back to the pool when nothing else is due).
    /// </summary>
    private void TurnsKilled(Transform t)
    {
        for (int i = _turning.Count - 1; i >= 0; i--)
        {
            if (i < _turning.Count && ReferenceEquals(_turning[i].TurnTarget, t))
                _turning[i].TurnDropped();
        }
    }

    private static void Turn(Transform? t, Vector3 euler, float duration, Ease ease, Action<object> then, Attack attack) =>
        Turn(t, euler, duration, ease, false, then, attack);

    private void Sound(string name, float volume, float minPitch, float maxPitch)
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(name, volume, World.Random.Range(minPitch, maxPitch), "", 0.03f);
    }

    private Attack RentAttack(int serial, Transform? arm, int d, WeaponScript? weapon)
    {
        var a = _idleAttacks.Count > 0 ? _idleAttacks.Pop() : new Attack(this);
        a.Serial = serial;
        a.Arm = arm;
        a.D = d;
        a.Weapon = weapon;
        a.M = _attackMultiplier;
        // Held by the attack's start until it has scheduled its steps (see Settle).
        a.Pending = 1;
        return a;
    }

    private readonly Stack<Attack> _idleAttacks = new();

    // Attacks whose next step waits on the end of a turn: at most one turn each, as the steps follow one another.
    private readonly List<Attack> _turning = new();

    /// <summary>
    /// What an attack's later steps need: its serial, the attacking arm, the direction, the weapon
    /// and the attack factor it began with. One is used again once none of its steps is still to
    /// come: each step that runs counts off, and so does a turn killed under a waiting step (the
    /// owner kills its arms' and body's turns itself, and tells the attacks); a step lost some other
    /// way (its object destroyed) leaves the attack to the collector.
    /// </summary>
    private sealed class Attack
    {
        private readonly WeaponAbilities _owner;

        public Attack(WeaponAbilities owner) => _owner = owner;

        public int Serial;
        public Transform? Arm;
        public int D;
        public WeaponScript? Weapon;
        public float M;

        /// <summary>Steps scheduled and not yet run, and the start or step that is scheduling them.</summary>
        public int Pending;

        /// <summary>The transform whose turn the next step waits on, if it waits on one.</summary>
        public Transform? TurnTarget;

        /// <summary>Runs the step that waited on a turn; the turn has completed.</summary>
        public static Attack Of(object state)
        {
            var a = (Attack)state;
            a.Arrived();
            return a;
        }

        public void Turning(Transform t)
        {
            TurnTarget = t;
            _owner._turning.Add(this);
        }

        /// <summary>The turn the next step waited on was killed: that step is not coming.</summary>
        public void TurnDropped()
        {
            Arrived();
            Done();
        }

        private void Arrived()
        {
            if (TurnTarget is null)
                return;
            TurnTarget = null;
            _owner._turning.Remove(this);
        }

        public void SwordStrike()
        {
            float m = M;
            var body = _owner.body;
            Turn(Arm, new Vector3(40f * D, 0f, 0f), 0.7f * m, Ease.OutBack);
            Turn(body, new Vector3(0f, -80f * D, 0f), 0.5f * m, Ease.OutBack);
            _owner.Sound("Wea_Swo_Swing", 2f, 0.8f, 1.2f);
            Live(this);
            Done();
        }

        public void SpearThrust()
        {
            float m = M;
            // The thrust pitches the arm forward for either hand: the arms are not mirrored, so
            // only the roll takes the hand's side (mirroring the pitch too sent the left spear down
            // past the opponent's knees).
            Turn(Arm, new Vector3(50f * D, 0f, 80f), 0.9f * m, Ease.OutBack);
            _owner.Sound("Wea_Spe_Swing", 2f, 0.6f, 1f);
            Turn(_owner.body, new Vector3(0f, -90f * D, 0f), 0.7f * m, Ease.OutBack);
            Live(this);
            Done();
        }

        public void KatanaWindUp()
        {
            Turn(_owner.body, new Vector3(0f, 50f * D, 0f), 0.3f * M, Ease.InBack, then: static x => Of(x).KatanaCut(), this);
            Done();
        }

        public void KatanaCut()
        {
            float m = M;
            Live(this);
            Turn(_owner.body, new Vector3(0f, -70f * D, 0f), 0.3f * m, Ease.InBack);
            _owner.Sound("Wea_Bla_Swing", 2f, 0.8f, 1.2f);
            Turn(Arm, new Vector3(0f, -40f * D, 0f), 0.5f * m, Ease.OutBack, then: static x => Of(x).KatanaRecover(), this);
            _owner.EndAfter(this, 2f * m);
            Done();
        }

        public void KatanaRecover()
        {
            Turn(Arm, new Vector3(40f * D, -40f * D, 0f), 0.4f * M, Ease.OutBack);
            // The second cut is its own delayed step: once scheduled, an interruption no longer stops it.
            Pending++;
            _owner.InvokeCallback(0.5f * M, static a => a.KatanaSecondCut(), this);
            Done();
        }

        public void KatanaSecondCut()
        {
            float m = M;
            Turn(Arm, new Vector3(-40f * D, 0f, 0f), 0.5f * m, Ease.OutBack);
            _owner.Sound("Wea_Bla_Swing", 2f, 0.8f, 1.2f);
            Turn(_owner.body, new Vector3(0f, 70f * D, 0f), 0.3f * m, Ease.OutBack);
            Done();
        }

        public void DrillerStrike()
        {
            float m = M;
            Live(this);
            _owner.Sound("Wea_Dri_Rise", 2f, 0.8f, 1.2f);
            Turn(Arm, new Vector3(20f * D, 0f, 0f), 0.7f * m, Ease.OutBack);
            Turn(_owner.body, new Vector3(0f, -70f * D, 0f), 0.5f * m, Ease.OutBack);
            Done();
        }

        public void End()
        {
            if (Serial == _owner._attackSerial)
                _owner.ResetPosition(Arm, Weapon);
            Done();
        }

        /// <summary>The attack's start has scheduled its steps; it goes back once they have all run.</summary>
        public void Settle() => Done();

        // One step has run; the last one hands the attack back.
        private void Done()
        {
            if (--Pending == 0)
                Recycle();
        }

        private void Recycle()
        {
            Arm = null;
            Weapon = null;
            _owner._idleAttacks.Push(this);
        }
    }
}
